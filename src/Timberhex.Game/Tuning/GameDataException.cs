namespace Timberhex.Game.Tuning;

/// <summary>A data file the game cannot use; the message is one line naming the file and the field.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string file, string field, string problem)
        : base(string.IsNullOrEmpty(field) ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
    }

    /// <summary>The data file's name, e.g. "classes.json".</summary>
    public string File { get; }
    /// <summary>The path of the field inside the file, e.g. "classes[2].hitRange"; empty for the whole file.</summary>
    public string Field { get; }
}
