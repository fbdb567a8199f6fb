using Timberhex.Icons;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Timberhex.Icons FOLDER   (writes FOLDER/hicolor/NxN/apps/timberhex.png for each size and FOLDER/timberhex.ico)");
    return 2;
}
try
{
    var theme = Path.Combine(args[0], "hicolor");
    foreach (var file in IconWriter.WriteTheme(theme, "timberhex")) Console.WriteLine(file);
    var ico = Path.Combine(args[0], "timberhex.ico");
    IconWriter.WriteWindowsIcon(theme, "timberhex", ico);
    Console.WriteLine(ico);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Timberhex.Icons: {e.Message}");
    return 1;
}
