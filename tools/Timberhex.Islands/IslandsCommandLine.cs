/*
 * Declares the tool's two commands and their options, and turns the arguments into an
 * IslandsRequest. Parse builds the command tree, leaves the parsing to ToolCommandLine, and then
 * reads the values back through the same option objects. A null request carries the exit code that
 * the program returns at once.
 */
using System.CommandLine;
using Timberhex.Tools.Shared;

namespace Timberhex.Islands;

/// <summary>The island tool's command line: <c>write</c> or <c>list</c>, then its own options.</summary>
internal static class IslandsCommandLine
{
    public const string Tool = "islands";
    /// <summary>
    /// Used twice: as the seed option's default here, and by the program when a request has no
    /// seed.
    /// </summary>
    public const int DefaultSeed = 25;

    /// <summary>What to do, or null with the exit code when the command line was answered (help, or a bad option).</summary>
    public static (IslandsRequest? Request, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        // The option objects are kept in locals because they serve both to declare the commands
        // and to fetch the values below.
        var seed = ToolCommandLine.Seed(DefaultSeed);
        var data = ToolCommandLine.FileOrFolder("--data", "DIR", "folder",
            "The game's data folder [default: src/Timberhex.Game/Authoring/Data of this repository]");
        var sheet = ToolCommandLine.FileOrFolder("--sheet", "FILE", "file", "Write the contact sheet (a PNG of the hundred islands from above) to FILE");
        var strip = ToolCommandLine.FileOrFolder("--strip", "FILE", "file", "Write a strip of six islands (a PNG) to FILE");
        var root = new RootCommand("The island tool: draws the hundred levels' hand-made islands and writes them with the level catalogue, "
            + "or lists the catalogue as the game builds it.\n  dotnet run --project tools/Timberhex.Islands -c Release -- write|list [options]")
        {
            new Command("write", "Draws the islands into DIR/Islands and writes DIR/levels.json, then reads them back as the game does") { seed, data },
            new Command("list", "Loads each of the first hundred levels headless and prints its outline, tiles, trees, kinds and season") { data, sheet, strip },
        };

        var (result, code) = ToolCommandLine.Parse(root, Tool, args, output, error);
        if (result is null) return (null, code);
        var command = result.CommandResult.Command.Name;
        // Only write draws from a seed, so a list request carries null here.
        var drawnWith = command == "write" ? result.GetValue(seed) : (int?)null;
        return (new IslandsRequest(command, drawnWith, result.GetValue(data), result.GetValue(sheet), result.GetValue(strip)), 0);
    }
}
