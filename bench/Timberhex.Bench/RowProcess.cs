using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Timberhex.Bench;

/// <summary>
/// Runs one row in a fresh process of this benchmark, so that no row's figure depends on which rows ran before it
/// in the same process (code compiled, caches filled, the collector's state), and reads what it measured.
/// </summary>
public static class RowProcess
{
    private static readonly JsonSerializerOptions Json = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = false,
    };

    /// <summary>The kinds of row a process measures.</summary>
    public const string Frame = "frame";
    public const string Twin = "twin";
    public const string Render = "render";
    public const string Capped = "capped";
    public const string SaveLoad = "save";
    public const string Recording = "recording";

    /// <summary>What a row's process is told: its kind, its island and crew, where its save comes from.</summary>
    public sealed record Request(string Kind, Island Island, int Crew, string? From = null)
    {
        public double Seconds { get; init; }
        public int Frames { get; init; } = 600;
        public int Windows { get; init; } = 5;
        public string Size { get; init; } = "540x960";
        public bool Fullscreen { get; init; }
        public string? Pictures { get; init; }

        /// <summary>A held crew of <see cref="Crew"/>; 0 or less: the bot plays and its crew is what it makes.</summary>
        public bool Held => Crew > 0;
    }

    public static RowResult Run(Request request, Fixtures fixtures)
    {
        var output = Path.Combine(fixtures.EmptyFolder(), "row.json");
        var args = new List<string>
        {
            BenchCommandLine.RowOption, request.Kind, "--island", request.Island.Argument, "--crew", Whole(request.Crew),
            "--frames", Whole(request.Frames), "--windows", Whole(request.Windows), "--size", request.Size, "--out", output,
            "--fixtures", fixtures.Root,
        };
        if (request.From is not null) { args.Add("--from"); args.Add(request.From); }
        if (request.Seconds > 0) { args.Add("--seconds"); args.Add(request.Seconds.ToString(CultureInfo.InvariantCulture)); }
        if (request.Fullscreen) args.Add("--fullscreen");
        if (request.Pictures is not null) { args.Add("--pictures"); args.Add(request.Pictures); }
        var code = ProgramRunner.Run(args, TimeSpan.FromMinutes(15), SelfPath);
        if (code == BenchCommandLine.NoRoom) throw new NoRoomException(ProgramRunner.LastError.Trim());
        if (code != 0) throw new InvalidOperationException($"The row process ({request.Kind}, {request.Island.Argument}, crew {request.Crew}) failed ({code}): {ProgramRunner.LastError.Trim()}");
        return JsonSerializer.Deserialize<RowResult>(File.ReadAllText(output), Json) ?? throw new InvalidOperationException("The row process wrote no result.");
    }

    /// <summary>The child's side: writes what it measured where the parent reads it.</summary>
    public static void Write(string file, RowResult result) => File.WriteAllText(file, JsonSerializer.Serialize(result, Json));

    /// <summary>This benchmark's own executable (not `dotnet`, which would start it under `dotnet run`).</summary>
    public static string SelfPath => Path.Combine(AppContext.BaseDirectory, "Timberhex.Bench");

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);
}
