/*
 * Checks what the save store holds for TotalMoney while the live counter lags behind, either
 * because a hire's price is still being counted off or because sold logs wait for
 * CurrencyCollectTime. Two tests restart: they run one TestGame on a TempSaveFolder, dispose it,
 * then open a second on the same folder, so the money can only come from what was saved. The
 * others read the SaveStore of a single running game. LoadInt is given -1 as its default, so an
 * entry that was never written fails the comparison instead of passing for a sum.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Events;

namespace Timberhex.Game.Tests.Flow;

/// <summary>A save stores the money as it will stand once what is on its way has arrived, never a value mid-count.</summary>
public sealed class SettledSaveTests
{
    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("focus lost")]
    // No hook at all (the process is killed): what the frames wrote is all there is.
    [InlineData("killed")]
    public void Ending_the_game_during_a_hires_count_down_keeps_the_lumberjack_and_its_full_price_paid(string how)
    {
        using var folder = new TempSaveFolder();
        // Declared outside the using block because the restarted game is held to the same figure.
        int expected;
        using (var game = new TestGame(new() { Screens = false, SaveFolder = folder.Path, LevelOverride = 3 }))
        {
            game.Send(GameEvents.LoadLevel);
            game.RunUntil(GameEvents.LoadingComplete);
            game.Clock.Run(1.5);
            var hiring = game.World.HiringHandler;
            game.World.TotalMoney.Value = 100;
            // The price is taken before the hire, so a cost that changes with hiring cannot shift
            // the expected sum.
            expected = 100 - hiring.HireCost.Value;

            hiring.HireNewLumberjack();
            // The run must be short enough to stop mid-count. The two assertions below prove it
            // did; with the count already finished, a save of the raw counter would pass too.
            game.Clock.Run(0.2);
            Assert.True(hiring.PerformingHire);
            Assert.True(game.World.TotalMoney.Value > expected, "the counter is still counting");
            // With "killed" no case matches and nothing is sent, so the store must already hold
            // the settled sum from the frames run so far.
            switch (how)
            {
                case "quit": game.Scene.SendApplicationQuit(); break;
                case "pause": game.Scene.SendApplicationPause(true); break;
                case "focus lost": game.Scene.SendApplicationFocus(false); break;
            }
            Assert.Equal(expected, game.Scene.SaveStore.LoadInt(SaveFormat.TotalMoney.Name, -1));
            // The run report tells the same money as the save.
            Assert.Equal(expected, game.Session.Stats().Money);
            // The game ends here, the count-down unfinished.
        }

        // No LevelOverride here: the second game has only the folder to go by.
        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        again.Send(GameEvents.LoadLevel);
        again.RunUntil(GameEvents.LoadingComplete);
        Assert.Equal(expected, again.World.TotalMoney.Value);
        Assert.Single(again.World.HiringHandler.Lumberjacks);
    }

    [Fact]
    public void A_save_while_sales_wait_for_their_collect_time_stores_them_as_credited()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var shop = w.Shop(new Vector3(30f, 0f, 30f));
        var manager = w.World.GameManager;
        w.World.TotalMoney.Value = 40;
        var logValue = w.World.LogValue.Value;

        shop.BuyLog(shop.SceneObject);
        shop.BuyLog(shop.SceneObject);
        w.Clock.Frame();
        // Shows that both sales are still pending. Were they credited already, the next check
        // could not tell a settled save from a plain copy of the counter. With a log value of 3,
        // the counter reads 40 here and the store must read 46.
        Assert.Equal(40, w.World.TotalMoney.Value);
        manager.SaveLevelState();
        Assert.Equal(40 + 2 * logValue, w.Scene.SaveStore.LoadInt(SaveFormat.TotalMoney.Name, -1));

        // When the coins arrive the money is what was stored, and so is the next save.
        w.Clock.Run(w.World.CurrencyCollectTime.Value + 0.2);
        Assert.Equal(40 + 2 * logValue, w.World.TotalMoney.Value);
        manager.SaveLevelState();
        Assert.Equal(40 + 2 * logValue, w.Scene.SaveStore.LoadInt(SaveFormat.TotalMoney.Name, -1));
    }

    [Fact]
    public void A_save_during_a_hires_count_down_stores_the_price_paid_and_what_was_earned_meanwhile()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var manager = w.World.GameManager;
        w.World.TotalMoney.Value = 50;
        w.Hiring.HireNewLumberjack(10);
        w.Clock.Run(0.2);
        // Earned on top of a half-counted value: if 4 of the 10 are off, the counter goes from 46
        // to 53 and 6 are still to come off, which settles at 47. A count-down that wrote fixed
        // values instead of taking amounts off would lose the 7.
        w.World.TotalMoney.Value += 7;
        manager.SaveLevelState();
        Assert.Equal(47, w.Scene.SaveStore.LoadInt(SaveFormat.TotalMoney.Name, -1));

        w.Clock.Run(0.5);
        Assert.Equal(47, w.World.TotalMoney.Value);
        Assert.Equal(47, w.Scene.SaveStore.LoadInt(SaveFormat.TotalMoney.Name, -1));
    }

    [Fact]
    public void A_credit_stores_the_money_it_leaves_not_the_credit_twice()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var shop = w.Shop(new Vector3(30f, 0f, 30f));
        w.World.TotalMoney.Value = 10;
        var logValue = w.World.LogValue.Value;
        var stored = new List<int>();
        // The handler reads the store inside the event, so it catches a save made when the counter
        // has the credit but the waiting amount still includes it, which would give 10 plus twice
        // the log value.
        w.Scene.Events.Subscribe(message =>
        {
            // What a kill at the moment of the credit would leave on the disk.
            if (message.Name == GameEvents.CurrencyEarnedEnd) stored.Add(w.Scene.SaveStore.LoadInt(SaveFormat.TotalMoney.Name, -1));
        });

        shop.BuyLog(shop.SceneObject);
        w.Clock.Run(w.World.CurrencyCollectTime.Value + 0.2);

        Assert.Equal(10 + logValue, w.World.TotalMoney.Value);
        // Assert.All passes on an empty list, so this makes sure the event was seen at all.
        Assert.NotEmpty(stored);
        Assert.All(stored, money => Assert.Equal(10 + logValue, money));
    }

    [Fact]
    public void Money_at_its_largest_stays_there_through_a_sale_a_save_and_a_restart()
    {
        using var folder = new TempSaveFolder();
        using (var w = new TestGame(new() { Screens = false, SaveFolder = folder.Path, LevelOverride = 3 }))
        {
            w.Send(GameEvents.LoadLevel);
            w.RunUntil(GameEvents.LoadingComplete);
            var shop = w.Scene.FindFirst<Timberhex.Game.Shop.ShopHandler>()!;
            w.World.TotalMoney.Value = int.MaxValue - 1;
            for (var i = 0; i < 3; i++) shop.BuyLog(shop.SceneObject);
            // Three sales on top of int.MaxValue - 1 would wrap to a negative number in plain int
            // addition, so the settled sum has to stop at the limit even before the coins arrive.
            Assert.Equal(int.MaxValue, w.World.GameManager.SettledMoney());
            w.Clock.Run(w.World.CurrencyCollectTime.Value + 0.2);
            Assert.Equal(int.MaxValue, w.World.TotalMoney.Value);
            w.Scene.SendApplicationQuit();
        }
        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        // Read without sending LoadLevel: the money is restored by the time the game is
        // constructed.
        Assert.Equal(int.MaxValue, again.World.TotalMoney.Value);
    }
}
