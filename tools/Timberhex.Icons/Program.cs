/*
 * Writes the theme's PNG files before the .ico, which is built by reading them back, and exits
 * with 0, the parser's own code, or 1 on a file error.
 */
using Timberhex.Icons;

var (folder, exitCode) = IconsCommandLine.Parse(args, Console.Out, Console.Error);
if (folder is null) return exitCode;
try
{
    var theme = Path.Combine(folder, "hicolor");
    foreach (var file in IconWriter.WriteTheme(theme, "timberhex")) Console.WriteLine(file);
    var ico = Path.Combine(folder, "timberhex.ico");
    IconWriter.WriteWindowsIcon(theme, "timberhex", ico);
    Console.WriteLine(ico);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{IconsCommandLine.Tool}: {e.Message}");
    return 1;
}
