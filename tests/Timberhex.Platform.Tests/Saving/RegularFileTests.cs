/*
 * Checks how file kinds are told apart and how files are opened for writing, using real links,
 * folders, pipes and devices in a temporary folder that is deleted after each test. Reading the
 * kind follows a link to what it points at, whereas writing replaces the link itself. Tests that
 * need pipes or devices return early on other systems than Linux.
 */
using System.Diagnostics;
using Timberhex.Platform.Saving;

namespace Timberhex.Platform.Tests.Saving;

/// <summary>The program's files are reached only as regular files under their own names.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("timberhex-regular-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string In(string name) => Path.Combine(_folder, name);

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        // The pipe must exist before the test goes on to use its path.
        p.WaitForExit();
    }

    [Theory]
    [InlineData("regular", RegularFile.Kind.Regular)]
    [InlineData("link to a regular file", RegularFile.Kind.Regular)]
    [InlineData("folder", RegularFile.Kind.Directory)]
    [InlineData("missing", RegularFile.Kind.Missing)]
    [InlineData("fifo", RegularFile.Kind.Special)]
    [InlineData("/dev/null", RegularFile.Kind.Special)]
    [InlineData("/dev/zero", RegularFile.Kind.Special)]
    [InlineData("link to /dev/full", RegularFile.Kind.Special)]
    public void Each_kind_of_file_is_told_without_opening_anything_that_could_block(string what, RegularFile.Kind expected)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and devices in the file system: Linux here
        var path = what.StartsWith('/') ? what : In("x");
        // "missing" and the plain device paths match no case: nothing is created for them.
        switch (what)
        {
            case "regular": File.WriteAllText(path, "x"); break;
            case "link to a regular file": File.WriteAllText(In("y"), "x"); File.CreateSymbolicLink(path, In("y")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": MakeFifo(path); break;
            case "link to /dev/full": File.CreateSymbolicLink(path, "/dev/full"); break;
        }
        Assert.Equal(expected, RegularFile.Of(path));
        // Anything but a regular file must fail with an IOException, not hang or return bytes.
        // /dev/zero, for one, would never come to an end.
        if (expected != RegularFile.Kind.Regular) Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(path, 100));
    }

    [Fact]
    public void Writing_never_goes_through_a_link_the_link_is_replaced_by_a_file_of_our_own()
    {
        var target = In("someone-elses");
        File.WriteAllText(target, "keep me");
        var path = In("timberhex.log");
        File.CreateSymbolicLink(path, target);

        foreach (var append in new[] { false, true })
        {
            using (var stream = RegularFile.OpenWrite(path, append)) stream.Write("ours\n"u8);
            // The target's text is unchanged and the name is no longer a link, so the bytes went
            // into a new file.
            Assert.Equal("keep me", File.ReadAllText(target));
            Assert.False(RegularFile.IsLink(path));
            // Puts the link back, so that the appending pass starts from the same state as the
            // first.
            File.Delete(path);
            File.CreateSymbolicLink(path, target);
        }
        // A link to nothing is no different.
        File.Delete(path);
        File.CreateSymbolicLink(path, In("nowhere"));
        // Following a dangling link would create its target, so the target must still be missing
        // afterwards.
        using (var stream = RegularFile.OpenWrite(path, append: true)) stream.Write("ours\n"u8);
        Assert.False(File.Exists(In("nowhere")));
        Assert.Equal("ours\n", File.ReadAllText(path));
    }

    [Fact]
    public async Task Writing_to_a_pipe_under_the_name_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = In("analytics.jsonl");
        MakeFifo(path);
        // On Linux a plain open of a pipe for writing waits until someone reads. Running it as a
        // task with a time limit turns such a hang into a failed test.
        var open = Task.Run(() => Assert.ThrowsAny<IOException>(() => RegularFile.OpenWrite(path, append: true)));
        var first = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(first == open, "the open waited for a reader");
        // Brings out a failed assertion from inside the task, which WhenAny alone would not throw.
        await open;
    }

    [Fact]
    public void Appending_keeps_what_is_there_and_writing_anew_empties_it()
    {
        var path = In("file");
        File.WriteAllText(path, "one\n");
        using (var s = RegularFile.OpenWrite(path, append: true)) s.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
        using (var s = RegularFile.OpenWrite(path, append: false)) s.Write("three\n"u8);
        Assert.Equal("three\n", File.ReadAllText(path));
    }
}
