namespace Timberhex.Game.Tuning;

/// <summary>A data file the game cannot use; the message is one line naming the file and the field.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string file, string field, string problem)
        : base(string.IsNullOrEmpty(field) ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
    }

    /// <summary>The data file's name, e.g. "classes.json".</summary>
    public string File { get; }
}
