using System.Reflection;
using Timberhex.Desktop.CommandLine;

namespace Timberhex.Desktop.Recording;

/// <summary>The header a new recording of a run starts from.</summary>
public static class RecordingHeaders
{
    /// <summary>This program's version, as its assembly states it.</summary>
    public static string ProgramVersion { get; } =
        typeof(RecordingHeaders).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The options of <paramref name="options"/> that shape the game, with the start files; the start environment comes when the game is built.</summary>
    public static RecordingHeader For(RunOptions options, IReadOnlyList<StartFile> startFiles) => new()
    {
        ProgramVersion = ProgramVersion,
        Seed = options.Seed,
        Bot = options.Bot,
        Debug = options.Debug,
        Person = options.Person,
        Windowed = !options.Headless,
        LevelOverride = options.LevelOverride,
        Size = options.Size,
        Seconds = options.Seconds,
        KeyNames = RunRecorder.KeyNames,
        PadButtonNames = RunRecorder.PadButtonNames,
        Keys = options.Keys,
        StartFiles = startFiles,
        Start = new StartEnvironment(options.Size, false, false, 1f),
    };
}
