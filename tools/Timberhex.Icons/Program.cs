using Timberhex.Icons;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Timberhex.Icons THEME_FOLDER   (writes NxN/apps/timberhex.png for each size)");
    return 2;
}
try
{
    foreach (var file in IconWriter.Write(args[0], "timberhex")) Console.WriteLine(file);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Timberhex.Icons: {e.Message}");
    return 1;
}
