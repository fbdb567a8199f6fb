// Passes the command line to BenchProgram.Run, whose result becomes the exit code.
return Timberhex.Bench.BenchProgram.Run(args);
