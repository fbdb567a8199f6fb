/*
 * Checks the upgrades that outlive a level: buying them on the upgrade screen or directly, writing
 * them to the save file, loading them back, and their effect on hires, damage and log sales. The
 * save tests work in a temporary folder, either reading the file the game wrote or starting a game
 * from prepared JSON. Upgrades are addressed by their index in the list of effects, and the same
 * index serves for the price, the level and the buy button. Level 1 means nothing bought.
 */
using System.Text.Json;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Input;
using Timberhex.Platform.Saving;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

/// <summary>Coins that last: upgrades bought between islands, saved at once, in one piece, and felt in play.</summary>
public sealed class LastingUpgradeTests
{
    /// <summary>
    /// Reads money and one upgrade level from a single read of the file, so the pair belongs to one
    /// saved state. A missing level key counts as 1, the level of an upgrade never bought; a
    /// missing totalMoney throws.
    /// </summary>
    private static (int Money, int Level) OnDisk(string folder, string key)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, SaveStore.FileName)));
        var root = document.RootElement;
        var level = root.TryGetProperty(key, out var l) ? l.GetInt32() : 1;
        return (root.GetProperty("totalMoney").GetInt32(), level);
    }

    private static void Click(TestGame game, Button button) => game.Tap(button.RectTransform!.ScreenRect.Center);

    /// <summary>
    /// Gives -1 for an effect that is not in the list, which the callers do not expect.
    /// </summary>
    private static int IndexOf(LastingUpgrades upgrades, UpgradeEffect effect) => upgrades.Effects.ToList().IndexOf(effect);

    [Fact]
    public void A_purchase_reaches_the_disk_whole_and_a_kill_right_after_keeps_it()
    {
        using var folder = new TempSaveFolder();
        int price;
        using (var game = new TestGame(new() { SaveFolder = folder.Path }))
        {
            game.RunUntil(GameEvents.LoadingComplete);
            game.World.TotalMoney.Value = 1000;
            game.Manager.SaveMoney(-1);
            game.Clock.Frames(2);
            // Writes may still be on their way after the frames have run, so the store is waited
            // for before the file is opened.
            game.Scene.SaveStore.WaitForWrites();
            Assert.Equal((1000, 1), OnDisk(folder.Path, "logValueLevel"));

            var upgrades = game.World.LastingUpgrades;
            var trade = IndexOf(upgrades, UpgradeEffect.LogValue);
            // The price is taken while the upgrade is at level 1, because it is the sum this
            // purchase must cost.
            price = upgrades.PriceOf(trade);
            // Between islands, from the level-complete card.
            game.Send(GameEvents.LevelComplete);
            game.Clock.Frame();
            Click(game, game.World.Screens.UpgradesButton!);
            Assert.True(game.World.UpgradeScreen.IsShown);
            game.Clock.Frame();
            // The frames after this tap are run one by one in the loop below, so the file is
            // inspected from the first of them on.
            game.Pointer.Tap(game.World.UpgradeScreen.BuyButton(trade).RectTransform!.ScreenRect.Center);
            // Every state the disk shows from the press on is before the purchase or after it, never half of it.
            for (var frame = 0; frame < 30; frame++)
            {
                game.Clock.Frame();
                game.Scene.SaveStore.WaitForWrites();
                var seen = OnDisk(folder.Path, "logValueLevel");
                // Money and level must change together: (1000 - price, 1) or (1000, 2) would mean
                // that a kill at that moment lost the coins or gave the upgrade away.
                Assert.True(seen == (1000, 1) || seen == (1000 - price, 2), $"frame {frame}: {seen}");
            }
            // The loop would also pass if nothing had been bought, so the final state is pinned
            // here.
            Assert.Equal((1000 - price, 2), OnDisk(folder.Path, "logValueLevel"));

            // A kill now: the next start sees only the file as it is.
            var copy = Path.Combine(folder.Path, "killed");
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(folder.Path, SaveStore.FileName), Path.Combine(copy, SaveStore.FileName));
            // The second game starts from the copy while the first is still open, so nothing the
            // first one saves when it is disposed can help it.
            using var again = new TestGame(new() { SaveFolder = copy });
            again.RunUntil(GameEvents.LoadingComplete);
            Assert.Equal(1000 - price, again.World.TotalMoney.Value);
            Assert.Equal(2, again.World.LastingUpgrades.Upgrades[trade].CurrentLevel);
            // The log value is a whole number, so the calculated value is cut down to an int
            // before the comparison.
            Assert.Equal((int)again.World.LastingUpgrades.Upgrades[trade].CalculateValueAtUpgradeLevel(2), again.World.LogValue.Value);
        }
        // With a price of zero the money would be the same before and after, and the checks on it
        // would prove nothing.
        Assert.True(price > 0);
    }

    [Theory]
    [InlineData("")]                                 // a save from before the upgrades
    [InlineData(", \"logValueLevel\": -4, \"axeLevel\": \"x\", \"recruitLevel\": 1.5")]   // unusable levels
    public void A_save_without_usable_upgrade_levels_loads_as_a_player_with_nothing_bought(string extra)
    {
        // The extra text goes in before the closing brace and brings its own leading comma. The
        // second case has a negative number, a string and a fraction as levels; each must fall
        // back to level 1 while the valid fields beside them still load.
        using var folder = new TempSaveFolder("{ \"currentLevelIndex\": 4, \"totalMoney\": 321, \"hireLevel\": 1" + extra + " }");
        using var game = new TestGame(new() { SaveFolder = folder.Path });
        game.RunUntil(GameEvents.LoadingComplete);

        Assert.Equal(4, game.Manager.CurrentLevelIndex);
        Assert.Equal(321, game.World.TotalMoney.Value);
        Assert.All(game.World.LastingUpgrades.Upgrades, u => Assert.Equal(1, u.CurrentLevel));
        // These are the values at level 1: one coin a log, no added chop damage, and the first
        // class for recruits.
        Assert.Equal(1, game.World.LogValue.Value);
        Assert.Equal(0f, game.World.ChopBonus.Value);
        Assert.Same(game.Classes[0], game.Hiring.RecruitClass);
    }

    [Fact]
    public void A_level_saved_past_the_last_is_at_its_best_and_cannot_be_bought_again()
    {
        // The saved level still fits an int, whose largest value is 2147483647, so it is read as a
        // number and has to be limited to the last level. The large sum of money rules out a
        // refusal for lack of coins.
        using var folder = new TempSaveFolder("{ \"totalMoney\": 99999999, \"recruitLevel\": 2000000000 }");
        using var game = new TestGame(new() { SaveFolder = folder.Path });
        game.RunUntil(GameEvents.LoadingComplete);
        var screen = game.World.UpgradeScreen;
        var recruit = IndexOf(game.World.LastingUpgrades, UpgradeEffect.RecruitClass);
        screen.Open();
        game.Clock.Frame();

        Assert.Same(game.Classes[4], game.Hiring.RecruitClass);
        Assert.Equal(UpgradeScreen.AtBestStatus, screen.StatusOf(recruit));
        Assert.False(screen.BuyButton(recruit).CanClick);
        // The click goes to a button that refuses it, and the untouched money proves that nothing
        // was charged.
        Click(game, screen.BuyButton(recruit));
        Assert.Equal(99999999, game.World.TotalMoney.Value);
    }

    [Fact]
    public void The_screen_shows_what_the_next_level_gives_and_says_why_it_cannot_be_bought()
    {
        using var game = new TestGame();
        game.RunUntil(GameEvents.LoadingComplete);
        var screen = game.World.UpgradeScreen;
        var upgrades = game.World.LastingUpgrades;
        var axes = IndexOf(upgrades, UpgradeEffect.ChopStrength);
        var price = upgrades.PriceOf(axes);
        // One coin short is the closest case that must still be refused.
        game.World.TotalMoney.Value = price - 1;
        screen.Open();
        game.Clock.Frame();

        Assert.Equal(UpgradeScreen.TooDearStatus, screen.StatusOf(axes));
        Click(game, screen.BuyButton(axes));
        Assert.Equal(1, upgrades.Upgrades[axes].CurrentLevel);
        Assert.Equal(price - 1, game.World.TotalMoney.Value);

        // A coin more (the shop's credit arriving while the screen is up) opens it.
        game.World.TotalMoney.Value += 1;
        game.Clock.Frame();
        Assert.Equal(UpgradeScreen.ReadyStatus, screen.StatusOf(axes));
        Assert.Equal("+0% chop damage\nnext: +" + (int)upgrades.NextValueOf(axes) + "% chop damage", screen.GivesOf(axes));
        Click(game, screen.BuyButton(axes));
        Assert.Equal(2, upgrades.Upgrades[axes].CurrentLevel);
        // The money was raised to exactly the price, so the purchase leaves zero.
        Assert.Equal(0, game.World.TotalMoney.Value);
        Assert.StartsWith("+" + (int)upgrades.Upgrades[axes].CurrentValue + "% chop damage\nnext:", screen.GivesOf(axes));

        // Escape leaves the screen, not the game: it does not pause.
        game.Press(Key.Escape);
        Assert.False(screen.IsShown);
        Assert.False(game.World.Pause.IsPaused);
    }

    [Fact]
    public void Bought_upgrades_change_the_hires_the_swings_and_the_sales()
    {
        using var game = new TestGame(TestGameOptions.Crew);
        var upgrades = game.World.LastingUpgrades;
        game.World.TotalMoney.Value = 1_000_000;
        // Buy is called directly, without the screen, and the million coins cover all three
        // purchases.
        Assert.True(upgrades.Buy(IndexOf(upgrades, UpgradeEffect.RecruitClass)));
        Assert.True(upgrades.Buy(IndexOf(upgrades, UpgradeEffect.ChopStrength)));
        Assert.True(upgrades.Buy(IndexOf(upgrades, UpgradeEffect.LogValue)));
        var bonus = upgrades.Upgrades[IndexOf(upgrades, UpgradeEffect.ChopStrength)].CurrentValue;
        Assert.True(bonus > 0f);

        game.World.TotalMoney.Value = 100;
        game.Hiring.HireNewLumberjack();
        var hired = Assert.Single(game.Hiring.Lumberjacks);
        Assert.Same(game.Classes[1], hired.LumberjackClass);
        // The bonus is a percentage on top of the class's damage, rounded to a whole number.
        // Math.Round takes halves to the even neighbour: a damage of 10 with a bonus of 25 gives
        // 12.5, which becomes 12.
        Assert.Equal((int)Math.Round(hired.LumberjackClass.stats.damagePerHit * (1 + bonus / 100f)), game.Hiring.Damage(hired.LumberjackClass.stats.damagePerHit));

        var logValue = game.World.LogValue.Value;
        Assert.Equal((int)upgrades.Upgrades[IndexOf(upgrades, UpgradeEffect.LogValue)].CurrentValue, logValue);
        Assert.True(logValue > 1);
        var shop = game.Shop(game.TileAround(0f).Transform.Position);
        game.Run(1.0);
        // The hire's price is counted down over time, so the money is read only after a second has
        // passed; otherwise the rest of the countdown would blur the sale.
        var before = game.World.TotalMoney.Value;
        shop.BuyLog(hired.SceneObject);
        game.Run(2.0);
        // One log was sold, so the gain is exactly one log value.
        Assert.Equal(before + logValue, game.World.TotalMoney.Value);
    }

    [Fact]
    public void The_bot_buys_on_the_level_complete_card_and_goes_on_to_the_next_island()
    {
        using var game = new TestGame(new() { Bot = true });
        game.RunUntil(GameEvents.PlayLevel, 20);
        // Enough coins are handed over for the bot to have something to buy when the card appears.
        game.World.TotalMoney.Value = 5000;
        game.Send(GameEvents.LevelComplete);
        game.Clock.Frame();
        // Taken after the completion event, so that one more finished loading means the bot has
        // left the card for the next island.
        var loads = game.Count(GameEvents.LoadingComplete);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LoadingComplete) > loads, 60));

        // Reaching the next island is not enough: the bot must also have bought something, closed
        // the screen and stayed out of debt.
        Assert.Contains(game.World.LastingUpgrades.Upgrades, u => u.CurrentLevel > 1);
        Assert.True(game.World.LastingUpgrades.Purchases > 0);
        Assert.False(game.World.UpgradeScreen.IsShown);
        Assert.True(game.World.TotalMoney.Value >= 0);
    }
}
