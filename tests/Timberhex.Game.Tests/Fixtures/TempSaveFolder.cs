namespace Timberhex.Game.Tests.Fixtures;

/// <summary>A save folder of its own for a test that quits and starts the game again; removed afterwards.</summary>
internal sealed class TempSaveFolder : IDisposable
{
    public TempSaveFolder(string? saveFile = null)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "timberhex-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (saveFile is not null) File.WriteAllText(System.IO.Path.Combine(Path, "save.json"), saveFile);
    }

    public string Path { get; }

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
