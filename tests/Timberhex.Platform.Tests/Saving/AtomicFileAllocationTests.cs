using Timberhex.Platform.Saving;

namespace Timberhex.Platform.Tests.Saving;

/// <summary>
/// The background writer replaces the save file about once a second for as long as the game runs: each write,
/// on the writing thread, costs nothing (no stream, no folder description, no names; on Windows, the file's handle
/// and nothing more).
/// </summary>
public sealed class AtomicFileAllocationTests
{
    [Fact]
    public void A_write_to_a_target_worked_out_beforehand_allocates_nothing_but_on_windows_the_files_handle()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Path);
        var path = folder.SaveFile;
        var temp = path + AtomicFile.TempSuffix;
        var probe = Path.Combine(folder.Path, "handle-only");
        var bytes = new byte[4096];
        Random.Shared.NextBytes(bytes);

        // The floor: a new file's handle opened, written, flushed and closed, then the file unlinked.
        var handleOnly = AllocationMeter.Measure(() =>
        {
            using (var handle = File.OpenHandle(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                RandomAccess.Write(handle, bytes, 0);
            File.Delete(probe);
        });
        var nativeTemp = AtomicFile.NativePath(temp);
        var write = AllocationMeter.Measure(() => AtomicFile.Write(path, temp, nativeTemp, folder.Path, bytes, beforeRename: null));

        Assert.True(write <= (OperatingSystem.IsWindows() ? handleOnly : 0), $"a write allocated {write} B, opening the file alone {handleOnly} B");
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(temp));
    }
}
