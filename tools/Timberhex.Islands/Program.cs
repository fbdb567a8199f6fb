using Timberhex.Game.Tuning;
using Timberhex.Islands;

// The island tool: draws the hundred levels' hand-made islands from a seed and writes them, with the level
// catalogue, into the game's data folder; or lists the catalogue as the game builds it and draws its contact
// sheet. The game only reads what it wrote: it never draws an island itself.
var (request, exitCode) = IslandsCommandLine.Parse(args, Console.Out, Console.Error);
if (request is not { } run) return exitCode;
var data = run.Data ?? Path.Combine(Repository.Root(), "src", "Timberhex.Game", "Authoring", "Data");

if (run.Command == "list") return Lister.List(data, run.Sheet, run.Strip);

Writer.Write(data, run.Seed.GetValueOrDefault(IslandsCommandLine.DefaultSeed));
// What was written must be what the game accepts.
GameData.Load(data);
Console.WriteLine($"islands: wrote {data}");
return 0;
