using Timberhex.Platform.Saving;

namespace Timberhex.Platform.Tests.Saving;

/// <summary>
/// The background writer replaces the save file about once a second for as long as the game runs: each write,
/// on the writing thread, may cost the file's handle and nothing more (no stream, no folder description, no names).
/// </summary>
public sealed class AtomicFileAllocationTests
{
    [Fact]
    public void A_write_to_a_target_worked_out_beforehand_allocates_no_more_than_opening_the_file()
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
        var write = AllocationMeter.Measure(() => AtomicFile.Write(path, temp, folder.Path, bytes, beforeRename: null));

        Assert.True(write <= handleOnly, $"a write allocated {write} B, opening the file alone {handleOnly} B");
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(temp));
    }
}
