/*
 * Takes a game with a temporary save folder through three phases: a level load whose writes
 * succeed, a blocked temporary path that makes them fail, and the path freed again. The order
 * matters: the first phase must have written at least once, and the blocker must be gone before
 * the last save.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Feedback;

public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void The_notice_shows_from_the_first_failed_write_until_one_succeeds_and_the_failure_is_one_error()
    {
        using var game = new TestGame(new() { Screens = false, TempSaveFolder = true });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Run(1.5);
        var store = game.Scene.SaveStore;
        var notice = game.World.SaveNotice;
        Assert.True(store.WriteCount > 0);
        Assert.False(notice.IsShown);

        // A folder where the temporary file goes: every write fails, as on a read-only folder.
        var blocker = Platform.Saving.SaveStore.TempPathFor(Path.Combine(game.SaveFolder!, "save.json"));
        Directory.CreateDirectory(blocker);
        // Two saves with a changed total between them, then a pause, give the store at least two
        // writes to fail.
        game.World.GameManager.SaveLevelState();
        game.World.TotalMoney.Value += 5;
        game.World.GameManager.SaveMoney(-1);
        game.Clock.Run(2);
        game.Scene.SendApplicationPause(true);
        Assert.True(notice.IsShown, $"failing {store.IsFailing} failed {store.FailedWriteCount} written {store.WriteCount} dirty {store.IsDirty}");
        Assert.True(store.FailedWriteCount >= 2);
        // Several writes failed but one error is logged, so a folder that stays unwritable does
        // not flood the log.
        var error = Assert.Single(game.Scene.Errors);
        Assert.Contains("save", error.Where);

        Directory.Delete(blocker);
        game.World.GameManager.SaveMoney(game.World.TotalMoney.Value + 1);
        game.Clock.Run(0.5);
        // The write's result is in once the disk is done with it; the notice goes at the next frame.
        store.WaitForWrites();
        game.Clock.Frame();
        Assert.False(notice.IsShown, $"failing {store.IsFailing} failed {store.FailedWriteCount} written {store.WriteCount} dirty {store.IsDirty} writing {store.IsWriting} {string.Join("|", game.Scene.Log.Lines.Where(l => l.Contains("Save store")))}");
        // The recovery logs no error of its own.
        Assert.Single(game.Scene.Errors);
    }
}
