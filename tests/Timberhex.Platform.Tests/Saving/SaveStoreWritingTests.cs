/*
 * Drives a SaveStore against a real temporary folder and checks what reaches the disk, when it
 * gets there and what survives a failure. Most tests open a SaveFolder, change values through the
 * store, then open a second store on the same folder, so that what they read back has come from
 * the file and not from memory. Tests of timing let a scene on a simulated clock hand changes over
 * at frame ends. That hand-over goes to a background writer, so WaitForWrites has to come before a
 * write count or the file is checked; FlushNow and the application hooks finish their write before
 * they return.
 */
using System.Numerics;
using System.Text.Json;
using Timberhex.Platform.Saving;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Saving;

public sealed class SaveStoreWritingTests
{
    /// <summary>
    /// Builds a new board on each call, so a test may change one and still compare against a fresh
    /// one. The values are hard on a text format: 1/3 has no short decimal form, -3.25e-5 needs an
    /// exponent or many digits, MaxValue and Epsilon are the ends of the float range, and the name
    /// holds quotes and a non-ASCII letter. The second piece leaves tileIndex at its default of -1.
    /// </summary>
    private static SavedBoard SampleBoard() => new()
    {
        levelIndex = 4,
        shopPosition = new Vector3(0.1f, -3.25e-5f, 1234.5f),
        pieces =
        {
            new SavedPiece { kind = "Pine", position = new Vector3(1f / 3f, 0, -2), tileIndex = 7 },
            new SavedPiece { kind = "Oak \"old\" é", position = new Vector3(float.MaxValue, float.Epsilon, -0f) },
        },
    };

    /// <summary>
    /// Compares field by field because the record classes define no equality of their own. Floats
    /// are compared without tolerance, so a value that lost its last digit on the way fails.
    /// </summary>
    private static void AssertSameBoard(SavedBoard expected, SavedBoard actual)
    {
        Assert.Equal(expected.levelIndex, actual.levelIndex);
        Assert.Equal(expected.shopPosition, actual.shopPosition);
        // The count comes first: the loop below indexes both lists by the expected length, and it
        // would not notice extra pieces in the actual one.
        Assert.Equal(expected.pieces.Count, actual.pieces.Count);
        for (var i = 0; i < expected.pieces.Count; i++)
        {
            Assert.Equal(expected.pieces[i].kind, actual.pieces[i].kind);
            Assert.Equal(expected.pieces[i].position, actual.pieces[i].position);
            Assert.Equal(expected.pieces[i].tileIndex, actual.pieces[i].tileIndex);
        }
    }

    [Fact]
    public void Ints_and_records_come_back_exactly_in_a_new_store_on_the_same_folder()
    {
        using var folder = new SaveFolder();
        var first = folder.Open();
        first.SaveInt("totalMoney", 12345);
        first.SaveInt("currentLevelIndex", int.MinValue);
        first.Save("levelStateData", SampleBoard());
        // Stored and deleted before the flush, so the key should leave no trace in the file.
        first.SaveInt("gone", 1);
        Assert.True(first.DeleteKey("gone"));
        first.FlushNow();

        // Shares nothing with the first store but the folder, so the values below come from the
        // file.
        var second = folder.Open();
        Assert.Equal(12345, second.LoadInt("totalMoney", 12));
        Assert.Equal(int.MinValue, second.LoadInt("currentLevelIndex", 0));
        Assert.False(second.HasKey("gone"));
        // The fallback differs from the 1 once stored, which shows that the deleted value is gone.
        Assert.Equal(7, second.LoadInt("gone", 7));
        Assert.True(second.HasKey("levelStateData"));
        AssertSameBoard(SampleBoard(), second.Load<SavedBoard>("levelStateData", new SavedBoard()));

        // The file's shape is a contract: exact field names, vectors as lower-case x, y, z.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.SaveFile));
        var board = doc.RootElement.GetProperty("levelStateData");
        Assert.Equal(4, board.GetProperty("levelIndex").GetInt32());
        Assert.Equal(1234.5f, board.GetProperty("shopPosition").GetProperty("z").GetSingle());
        Assert.Equal(7, board.GetProperty("pieces")[0].GetProperty("tileIndex").GetInt32());
        // Compares the sequence of names, so an extra member or another order fails as well.
        Assert.Equal(["x", "y", "z"], board.GetProperty("shopPosition").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_loaded_record_is_a_copy_the_caller_may_change()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        var board = SampleBoard();
        store.Save("levelStateData", board);
        // The first change hits the object that was saved, the second a list that was loaded.
        // Neither may reach the store, so it has to keep its own form of the record instead of a
        // reference.
        board.levelIndex = 99;
        store.Load("levelStateData", new SavedBoard()).pieces.Clear();

        AssertSameBoard(SampleBoard(), store.Load("levelStateData", new SavedBoard()));
    }

    [Fact]
    public void A_file_written_by_hand_reads_leniently_where_nothing_is_lost()
    {
        using var folder = new SaveFolder();
        // Byte order mark, members in any order, an unknown member and a vector missing a component.
        folder.WriteSaveFile([0xEF, 0xBB, 0xBF, .. """
            { "levelStateData": { "extra": [1, {"a": 2}], "levelIndex": 2,
                                  "shopPosition": { "z": 3, "w": 9, "x": 1 } },
              "totalMoney": 40 }
            """u8.ToArray()]);
        var log = new DebugLog();
        var store = folder.Open(log);

        var board = store.Load("levelStateData", new SavedBoard());
        Assert.Equal(2, board.levelIndex);
        // The missing y reads as 0 and the unknown w is passed over.
        Assert.Equal(new Vector3(1, 0, 3), board.shopPosition);
        // The file has no pieces member, so the list is the empty one that SavedBoard creates for
        // itself, not null.
        Assert.Empty(board.pieces);
        Assert.Equal(40, store.LoadInt("totalMoney", 12));
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void A_value_read_from_the_file_takes_a_longer_one_without_a_new_buffer()
    {
        using var folder = new SaveFolder();
        // 999 takes three characters and 1000 takes four, so the new value does not fit into the
        // exact space of the old one.
        folder.WriteSaveFile("{\"money\": 999, \"other\": 1}"u8.ToArray());
        var store = folder.Open();
        // The same path once on another key first, so that the measure holds no first compilation.
        store.SaveInt("other", 1000);

        // Counts this thread's allocations only, so work on the background writer's thread does
        // not disturb the measure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.SaveInt("money", 1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, store.LoadInt("money", 0));
    }

    [Fact]
    public void A_burst_of_saves_within_a_frame_costs_one_write_and_a_quiet_frame_none()
    {
        using var folder = new SaveFolder();
        using var scene = folder.OpenScene(out _);
        var store = scene.SaveStore;
        var clock = new SimulatedClock(scene);

        // Nothing has been saved yet, so thirty frame ends find a clean store.
        clock.Frames(30);
        Assert.Equal(0, store.WriteCount);

        for (var i = 0; i < 50; i++)
        {
            store.SaveInt("totalMoney", i);
            store.Save("levelStateData", SampleBoard());
        }
        // Saving only marks the store dirty. No frame has ended since the loop began, so the
        // hundred saves have cost no write.
        Assert.Equal(0, store.WriteCount);
        clock.Frame();
        // Handed to the background writer at that frame end; waiting shows what it did.
        Assert.False(store.IsDirty);
        store.WaitForWrites();
        Assert.Equal(1, store.WriteCount);
        // The one write carries the last value of the loop, i = 49, not the first.
        Assert.Equal(49, folder.Open().LoadInt("totalMoney", 0));

        // Saving what is already stored changes nothing, so nothing is written.
        store.SaveInt("totalMoney", 49);
        store.Save("levelStateData", SampleBoard());
        // Many frames, so that a write merely held back by the throttle would still show up.
        clock.Frames(30);
        store.WaitForWrites();
        Assert.Equal(1, store.WriteCount);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.1f)]
    public void Saves_every_frame_write_at_most_four_times_a_second_and_never_wait_longer(float frameTime)
    {
        using var folder = new SaveFolder();
        using var scene = folder.OpenScene(out _);
        var store = scene.SaveStore;
        var clock = new SimulatedClock(scene, frameTime);
        var writeTimes = new List<double>();

        // A new value each frame keeps the store dirty throughout, which leaves the throttle as
        // the only thing that spaces the writes.
        for (var frame = 0; scene.Time.RealTime < 3.0; frame++)
        {
            store.SaveInt("tick", frame);
            var before = store.WriteCount;
            clock.Frame();
            // Waiting in every frame makes a write count in the frame that handed it over;
            // otherwise the recorded time could be a frame or more late.
            store.WaitForWrites();
            if (store.WriteCount != before) writeTimes.Add(scene.Time.RealTime);
        }

        // The first write has no earlier one to wait for, so it goes out at the end of the first
        // frame.
        Assert.Equal(frameTime, writeTimes[0], 5);
        for (var i = 1; i < writeTimes.Count; i++)
        {
            // With an interval of 0.25 s and frames of 0.1 s, writes fall at 0.1, 0.4 and 0.7: the
            // gap of 0.3 is the interval rounded up to a whole frame. The small margin absorbs
            // float rounding in the summed time.
            var gap = writeTimes[i] - writeTimes[i - 1];
            // Throttled, and a dirty store writes at the first frame end the throttle allows.
            Assert.InRange(gap, SaveStore.MinWriteInterval - 1e-5, SaveStore.MinWriteInterval + frameTime + 1e-5);
        }
    }

    [Fact]
    public void A_save_just_after_a_write_waits_for_the_interval_then_goes_out_at_that_frame_end()
    {
        using var folder = new SaveFolder();
        using var scene = folder.OpenScene(out _);
        var store = scene.SaveStore;
        var clock = new SimulatedClock(scene, 0.05f);

        store.SaveInt("a", 1);
        clock.Frame();
        // The first value went out at the frame end at 0.05, so this change starts inside the
        // throttle interval.
        store.SaveInt("a", 2);
        clock.Frames(4); // 0.10 .. 0.25: 0.20 s since the write
        store.WaitForWrites();
        Assert.Equal(1, store.WriteCount);
        // Still pending, not lost: the throttle delays a change and keeps the store dirty.
        Assert.True(store.IsDirty);
        clock.Frame(); // 0.30: 0.25 s since the write
        store.WaitForWrites();
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, folder.Open().LoadInt("a", 0));
    }

    /// <summary>
    /// The names are matched by the switch in the test below, where "flush" takes the default
    /// branch.
    /// </summary>
    public static TheoryData<string> ApplicationHooks => new() { "pause", "focus loss", "quit", "flush" };

    [Theory]
    [MemberData(nameof(ApplicationHooks))]
    public void Pause_focus_loss_and_quit_write_at_once_even_when_throttled(string hook)
    {
        using var folder = new SaveFolder();
        using var scene = folder.OpenScene(out _);
        var store = scene.SaveStore;
        store.SaveInt("a", 1);
        // This frame end writes the first value and starts the interval. The second value, saved
        // right after it, could not go out at a normal frame end yet.
        scene.RunFrame(1f / 60f);
        store.SaveInt("a", 2);

        switch (hook)
        {
            case "pause": scene.SendApplicationPause(true); break;
            case "focus loss": scene.SendApplicationFocus(false); break;
            case "quit": scene.SendApplicationQuit(); break;
            default: store.FlushNow(); break;
        }

        // No WaitForWrites here on purpose: the program may be gone once a hook returns, so the
        // write must be complete by then. The count of 2 includes the frame's write of the first
        // value.
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, folder.Open().LoadInt("a", 0));
        store.FlushNow(); // nothing new: no write
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void Resume_and_focus_gain_do_not_write()
    {
        using var folder = new SaveFolder();
        using var scene = folder.OpenScene(out _);
        // Leaves something to write, so a count of 0 means that the calls held back and not that
        // the store was clean.
        scene.SaveStore.SaveInt("a", 1);
        scene.SendApplicationPause(false);
        scene.SendApplicationFocus(true);
        Assert.Equal(0, scene.SaveStore.WriteCount);
    }

    [Fact]
    public void Before_initialise_values_are_kept_in_memory_then_win_over_the_file_and_reach_it()
    {
        using var folder = new SaveFolder();
        // Puts three keys in the file, one for each case of the later merge: overwritten in
        // memory, left alone, and deleted in memory.
        var old = folder.Open();
        old.SaveInt("totalMoney", 5);
        old.SaveInt("hireLevel", 3);
        old.SaveInt("tutorialStepIndex", 2);
        old.FlushNow();

        using var scene = new Scene();
        var store = scene.SaveStore;
        store.SaveInt("totalMoney", 50);
        store.DeleteKey("tutorialStepIndex");
        // Neither quitting nor twenty frame ends may write while the store has no folder, and the
        // values have to stay readable.
        scene.SendApplicationQuit();
        new SimulatedClock(scene).Frames(20);
        Assert.Equal(0, store.WriteCount);
        Assert.Equal(50, store.LoadInt("totalMoney", 0));
        Assert.False(store.IsInitialised);

        // Binding to the folder merges: 50 set in memory beats the file's 5, hireLevel comes in
        // from the file, and the earlier deletion hides the file's tutorialStepIndex.
        store.Initialise(folder.Path);
        Assert.Equal(50, store.LoadInt("totalMoney", 0));
        Assert.Equal(3, store.LoadInt("hireLevel", 0));
        Assert.False(store.HasKey("tutorialStepIndex"));
        // The merged state counts as a change, so an ordinary frame end carries it to the file
        // without another save.
        scene.RunFrame(1f / 60f);
        store.WaitForWrites();

        var reopened = folder.Open();
        Assert.Equal(50, reopened.LoadInt("totalMoney", 0));
        Assert.Equal(3, reopened.LoadInt("hireLevel", 0));
        Assert.False(reopened.HasKey("tutorialStepIndex"));
        Assert.Equal(System.IO.Path.GetFullPath(folder.Path), store.Folder);
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws, which wants the exact type, cannot be satisfied by
    /// a real I/O error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_whole_and_the_store_recovers()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        store.SaveInt("totalMoney", 1);
        store.Save("levelStateData", SampleBoard());
        store.FlushNow();
        var oldBytes = File.ReadAllBytes(folder.SaveFile);

        store.SaveInt("totalMoney", 2);
        // The hook runs once the temporary file is written and before it takes the save file's
        // place, as the checks below show.
        store.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.FlushNow);

        Assert.Equal(oldBytes, File.ReadAllBytes(folder.SaveFile));
        Assert.True(File.Exists(folder.TempFile));

        // The next start reads the old save and drops the unfinished temporary file.
        var log = new DebugLog();
        // Opened while the first store still exists. This also deletes the temporary file, so the
        // flush further down has to write a new one.
        var restarted = folder.Open(log);
        Assert.Equal(1, restarted.LoadInt("totalMoney", 0));
        AssertSameBoard(SampleBoard(), restarted.Load("levelStateData", new SavedBoard()));
        Assert.False(File.Exists(folder.TempFile));
        Assert.False(File.Exists(folder.CorruptFile));
        Assert.Equal(0, log.WarningCount);

        // Had the process lived on, the unsaved change is still pending and goes out at the next flush.
        Assert.True(store.IsDirty);
        // Cleared first, or the flush would throw again.
        store.BeforeRename = null;
        store.FlushNow();
        Assert.Equal(2, folder.Open().LoadInt("totalMoney", 0));
    }

    [Fact]
    public void A_write_never_touches_another_writers_temporary_file_and_a_start_removes_those_left_by_dead_ones()
    {
        using var folder = new SaveFolder();
        var store = folder.Open();
        // Another process mid-write, under its own name and under the fixed name older versions used.
        var other = folder.SaveFile + ".999999.tmp";
        var older = folder.SaveFile + SaveStore.TempSuffix;
        File.WriteAllText(other, "another writer's half");
        File.WriteAllText(older, "an older writer's half");

        store.SaveInt("totalMoney", 5);
        // Writes through this process's own temporary file, whose name carries the process id, so
        // neither of the two foreign files is replaced.
        store.FlushNow();

        Assert.NotEqual(folder.SaveFile + SaveStore.TempSuffix, folder.TempFile);
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), Path.GetFileName(folder.TempFile));
        // Both contents are checked before the folder is opened again, because opening is what
        // removes them.
        Assert.Equal("another writer's half", File.ReadAllText(other));
        Assert.Equal("an older writer's half", File.ReadAllText(older));
        Assert.Equal(5, folder.Open().LoadInt("totalMoney", 0));

        // The next start holds the folder: what dead writers left is removed.
        Assert.False(File.Exists(other));
        Assert.False(File.Exists(older));
    }

    [Fact]
    public void A_failed_write_is_logged_once_not_thrown_and_retried_until_it_succeeds()
    {
        using var folder = new SaveFolder();
        using var scene = folder.OpenScene(out var log);
        var store = scene.SaveStore;
        var clock = new SimulatedClock(scene);
        // A folder where the temporary file has to go: opening it for writing fails as a full disk would.
        Directory.CreateDirectory(folder.TempFile);

        store.SaveInt("totalMoney", 30);
        // A second of frames plus a flush gives room for repeated attempts, yet the log holds a
        // single message.
        clock.Run(1.0);
        store.FlushNow();
        Assert.Equal(0, store.WriteCount);
        Assert.True(store.IsDirty);
        Assert.Equal(1, log.Count("cannot write"));
        Assert.False(File.Exists(folder.SaveFile));

        // Removes the obstacle. The delete is not recursive, so it also requires that the failed
        // attempts left nothing inside.
        Directory.Delete(folder.TempFile);
        // Longer than the 0.25 s interval, so a retry falls due without any new save.
        clock.Run(0.3);
        store.WaitForWrites();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(30, folder.Open().LoadInt("totalMoney", 0));
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_refused_and_the_previous_value_stays()
    {
        using var folder = new SaveFolder();
        var log = new DebugLog();
        var store = folder.Open(log);
        store.Save("levelStateData", SampleBoard());
        store.FlushNow();

        var broken = SampleBoard();
        // JSON has no number for NaN, so this record cannot be written.
        broken.pieces[1].position = new Vector3(float.NaN, 0, 0);
        store.Save("levelStateData", broken);
        store.Save("other", new SavedPiece { kind = null! });

        // One error for each refused record: the NaN position and the null kind.
        Assert.Equal(2, log.ErrorCount);
        // A refused save changes nothing, so the store stays as clean as the flush left it, and
        // the key that never had a value stays absent.
        Assert.False(store.IsDirty);
        Assert.False(store.HasKey("other"));
        AssertSameBoard(SampleBoard(), store.Load("levelStateData", new SavedBoard()));
    }
}
