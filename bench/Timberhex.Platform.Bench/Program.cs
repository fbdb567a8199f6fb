// Hands over the process's arguments; Run's result becomes the exit code.
return Timberhex.Platform.Bench.MicroBenchProgram.Run(args);
