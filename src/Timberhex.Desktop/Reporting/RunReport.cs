using System.Text.Json;
using Timberhex.Game.Session;
using Timberhex.Platform.Diagnostics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Reporting;

/// <summary>
/// The run report written at exit with --report: what the run did, in a fixed field order, so that two
/// headless runs with the same seed, options and save produce the same text apart from wallSeconds.
/// </summary>
public sealed record RunReport
{
    public int Seed { get; init; }
    public double SimulatedSeconds { get; init; }
    public double WallSeconds { get; init; }
    public long Frames { get; init; }
    public long FixedSteps { get; init; }
    public GameStats Game { get; init; } = new();
    /// <summary>Game-event name → times sent, sorted by name.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Events { get; init; } = Array.Empty<KeyValuePair<string, int>>();
    public IReadOnlyList<SceneError> Errors { get; init; } = Array.Empty<SceneError>();
    /// <summary>Save files that reached the disk (a full save and the single values saved with it make one file).</summary>
    public int FilesWritten { get; init; }
    /// <summary>Writes of the save file that failed (read-only folder, full disk); the first of each kind is also in <see cref="Errors"/>.</summary>
    public int SavesFailed { get; init; }
    /// <summary>The game's version number (without the commit, so a rebuild of one release reports the same).</summary>
    public string Version { get; init; } = BuildVersion.Number;

    public static IReadOnlyList<KeyValuePair<string, int>> SortedEvents(IReadOnlyDictionary<string, int> counts)
    {
        var list = counts.ToList();
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void WriteTo(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Replaced whole: a link or a second name under the report's path is never written through.
        Timberhex.Platform.Saving.AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(ToJson()));
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", Seed);
            w.WriteNumber("simulatedSeconds", SimulatedSeconds);
            w.WriteNumber("wallSeconds", WallSeconds);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("fixedSteps", FixedSteps);
            w.WriteNumber("levelIndex", Game.LevelIndex);
            w.WriteNumber("levelsCompleted", Game.LevelsCompleted);
            w.WriteNumber("money", Game.Money);
            w.WriteNumber("lumberjacks", Game.Lumberjacks);
            w.WriteStartArray("classLevels");
            foreach (var level in Game.ClassLevels) w.WriteNumberValue(level);
            w.WriteEndArray();
            w.WriteNumber("tiles", Game.Tiles);
            w.WriteNumber("treesStanding", Game.TreesStanding);
            w.WriteNumber("logsCarried", Game.LogsCarried);
            w.WriteNumber("hires", Game.Hires);
            w.WriteNumber("merges", Game.Merges);
            w.WriteNumber("logsSold", Game.LogsSold);
            w.WriteNumber("saves", Game.Saves);
            w.WriteStartObject("events");
            foreach (var (name, count) in Events) w.WriteNumber(name, count);
            w.WriteEndObject();
            w.WriteStartArray("errors");
            foreach (var e in Errors)
            {
                w.WriteStartObject();
                w.WriteString("type", e.Type);
                w.WriteString("message", e.Message);
                w.WriteString("where", e.Where);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Fields added since the first report go after the first ones, in the order they came.
            w.WriteStartArray("levelSeconds");
            foreach (var seconds in Game.LevelSeconds) w.WriteNumberValue(seconds);
            w.WriteEndArray();
            w.WriteNumber("filesWritten", FilesWritten);
            w.WriteNumber("savesFailed", SavesFailed);
            w.WriteNumber("highestClassLevel", Game.HighestClassLevel);
            w.WriteStartObject("upgradeLevels");
            foreach (var (key, level) in Game.UpgradeLevels) w.WriteNumber(key, level);
            w.WriteEndObject();
            w.WriteNumber("stars", Game.Stars);
            // The version closes the report: fields added later go before it.
            w.WriteString("version", Version);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + Environment.NewLine;
    }
}
