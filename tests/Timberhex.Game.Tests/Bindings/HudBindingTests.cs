/*
 * Runs a loaded game and compares the HUD's texts and progress bar with the game state bound to
 * them. Changes to money and trees go through the game's own objects, so the bindings alone must
 * carry them to the screen.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Bindings;

/// <summary>The HUD of the authored game shows the money, the level's number and its progress through its bindings.</summary>
public sealed class HudBindingTests
{
    [Fact]
    public void The_hud_shows_the_level_number_the_money_and_the_share_of_trees_cut()
    {
        using var game = new TestGame(new() { LevelOverride = 4 });
        var screens = game.World.Screens;
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();

        // The override counts levels from zero and the title from one, so 4 reads as 5.
        Assert.Equal("Level 5", screens._levelText!.textComponent!.Value);
        Assert.Equal("Level 5", screens._startTitle!.textComponent!.Value);
        Assert.Equal(game.World.TotalMoney.Value.ToString(), screens._moneyText!.textComponent!.Value);

        game.World.TotalMoney.Value = 1234;
        Assert.Equal("1234", screens._moneyText.textComponent.Value);

        var trees = game.World.TreeSpawner.Trees;
        Assert.True(trees.Count >= 4);
        var bar = screens.GetComponentInChildren<Timberhex.Platform.UI.ProgressBar>()!;
        Assert.Equal(0f, bar.Value);
        // Half, rounded down: of 9 trees 4 fall, and the progress must be 4/9, about 0.4444.
        var cut = trees.Count / 2;
        foreach (var tree in trees.Take(cut)) tree.ApplyDamage(100000, tree.SceneObject);
        game.Clock.Frame();
        Assert.Equal((float)cut / trees.Count, game.World.LevelProgress.Value, 4);
        Assert.Equal(game.World.LevelProgress.Value, bar.Value);
        // The drawn value trails the bound one and must have caught up after a second.
        game.Clock.Run(1.0);
        Assert.Equal(bar.Value, bar.DisplayedValue);

        game.Send(GameEvents.LevelComplete);
        Assert.Equal("Level 5 complete!", screens._completeTitle!.textComponent!.Value);
    }
}
