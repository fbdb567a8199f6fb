using System.CommandLine;
using Timberhex.Tools.Shared;

namespace Timberhex.Icons;

/// <summary>The icon tool's command line: the one folder to write into.</summary>
internal static class IconsCommandLine
{
    public const string Tool = "icons";

    /// <summary>The folder, or null with the exit code when the command line was answered (help, or a bad option).</summary>
    public static (string? Folder, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var folder = new Argument<string>("FOLDER")
        {
            Description = "Where to write: FOLDER/hicolor/NxN/apps/timberhex.png for each size and FOLDER/timberhex.ico",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (string.IsNullOrWhiteSpace(text)) r.AddError("FOLDER must name a folder (got an empty value).");
                return text;
            },
        };
        var root = new RootCommand("The game's icon, drawn by its own code, at every size of the Linux menu and as the Windows .ico.") { folder };
        var (result, code) = ToolCommandLine.Parse(root, Tool, args, output, error);
        return result is null ? (null, code) : (result.GetValue(folder), 0);
    }
}
