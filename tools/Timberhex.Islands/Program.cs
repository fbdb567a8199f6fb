using System.Globalization;
using Timberhex.Game.Tuning;
using Timberhex.Islands;

// The island tool: draws the hundred levels' hand-made islands from a seed and writes them, with the level
// catalogue, into the game's data folder; or lists the catalogue as the game builds it and draws its contact
// sheet. The game only reads what it wrote: it never draws an island itself.
const string Usage = """
usage: dotnet run --project tools/Timberhex.Islands -c Release -- write [--seed N] [--data DIR]
       dotnet run --project tools/Timberhex.Islands -c Release -- list [--data DIR] [--sheet FILE] [--strip FILE]
  write    draws the islands (default seed 25) into DIR/Islands and writes DIR/levels.json
  list     loads each of the first hundred levels headless and prints its outline, tiles, trees, kinds and season;
           --sheet writes the contact sheet (a PNG of the hundred islands from above), --strip a strip of six
  --data   the game's data folder (default: src/Timberhex.Game/Authoring/Data of this repository)
""";

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.Write(Usage);
    return args.Length == 0 ? 2 : 0;
}
var command = args[0];
var seed = 25;
string? data = null;
string? sheet = null;
string? strip = null;
for (var i = 1; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--seed": seed = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
            case "--data": data = Next(); break;
            case "--sheet": sheet = Next(); break;
            case "--strip": strip = Next(); break;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine($"islands: {e.Message}");
        Console.Error.Write(Usage);
        return 2;
    }
}
data ??= Path.Combine(Repository.Root(), "src", "Timberhex.Game", "Authoring", "Data");

switch (command)
{
    case "write":
        Writer.Write(data, seed);
        // What was written must be what the game accepts.
        GameData.Load(data);
        Console.WriteLine($"islands: wrote {data}");
        return 0;
    case "list":
        return Lister.List(data, sheet, strip);
    default:
        Console.Error.WriteLine($"islands: unknown command {command}");
        Console.Error.Write(Usage);
        return 2;
}
