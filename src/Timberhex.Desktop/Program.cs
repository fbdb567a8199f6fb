// Passes the command-line arguments and both console writers to the program's Run; its result
// becomes the exit code.
return Timberhex.Desktop.DesktopProgram.Run(args, Console.Out, Console.Error);
