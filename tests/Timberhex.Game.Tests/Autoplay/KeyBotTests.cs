using Timberhex.Game.Autoplay;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Autoplay;

/// <summary>The bot at the keyboard: the whole game from its first island, driven through the key path only.</summary>
public sealed class KeyBotTests
{
    [Fact]
    public void From_the_first_island_it_plays_the_tutorial_the_upgrade_screen_and_the_next_islands_with_keys_and_never_a_pointer_event()
    {
        using var game = new TestGame(new() { Bot = true, Keys = true });
        var bot = game.Scene.FindFirst<AutoPlayer>()!;
        var pointerUsed = false;
        Assert.True(game.Clock.RunUntil(() =>
        {
            var p = game.Pointer;
            pointerUsed |= p.WentDown || p.Held || p.Released;
            return game.Count(GameEvents.LevelComplete) >= 5;
        }, 2400), $"{game.Count(GameEvents.LevelComplete)} islands in 2400 s; {bot.KeyPresses} keys, {bot.SellDrags} sells, {bot.TreeDrags} tree moves, {bot.MergeDrags} merges");

        Assert.False(pointerUsed);
        Assert.Equal(0, bot.Taps + bot.Drags);
        Assert.True(bot.KeyPresses > 0);
        Assert.True(game.Count(GameEvents.LumberjacksMerged) > 0, "no merge by keys");
        Assert.True(game.Count(GameEvents.CurrencyEarned) > 0, "nothing sold");
        Assert.False(game.World.TutorialEnabled.Value);
        // Between islands it bought on the upgrade screen, with Tab and Enter, and left it by its Back.
        Assert.True(bot.UpgradePresses > 0, "nothing bought");
        Assert.False(game.World.UpgradeScreen.IsShown);
        Assert.Empty(game.Scene.Errors);
    }
}
