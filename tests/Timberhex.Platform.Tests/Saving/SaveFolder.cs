using Timberhex.Platform.Saving;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Platform.Tests.Saving;

/// <summary>A fresh save folder under the temp path, removed afterwards, with helpers to open stores on it.</summary>
internal sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "timberhex-save-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>Not created up front: the store has to create it.</summary>
    public string Path { get; }
    public string SaveFile => System.IO.Path.Combine(Path, SaveStore.FileName);
    public string CorruptFile => SaveFile + SaveStore.CorruptSuffix;
    /// <summary>The temporary file this process's store writes through.</summary>
    public string TempFile => SaveStore.TempPathFor(SaveFile);

    /// <summary>A store as a new start of the program sees it: bound to this folder, reading what is there.</summary>
    public SaveStore Open(DebugLog? log = null)
    {
        var store = new SaveStore(log ?? new DebugLog());
        store.Initialise(Path);
        return store;
    }

    public Scene OpenScene(out DebugLog log)
    {
        log = new DebugLog();
        var scene = new Scene(new SceneServices { Log = log });
        scene.SaveStore.Initialise(Path);
        return scene;
    }

    public void WriteSaveFile(byte[] bytes)
    {
        Directory.CreateDirectory(Path);
        File.WriteAllBytes(SaveFile, bytes);
    }

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
