using System.Numerics;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

/// <summary>
/// Random pointer input over many levels (taps anywhere, drags, quick presses of Next and hire) while the
/// forest is cut down now and then: every level is completed once, in order, and counted once.
/// </summary>
public abstract class RandomInputLevelsTests(int seed)
{
    // Each seed plays for seconds: a class of its own per seed lets the three run side by side.
    public sealed class Seed1() : RandomInputLevelsTests(1);
    public sealed class Seed2() : RandomInputLevelsTests(2);
    public sealed class Seed3() : RandomInputLevelsTests(3);

    [Fact]
    public void Levels_played_with_random_input_complete_once_each_in_order()
    {
        using var game = new TestGame(new() { Seed = seed });
        var random = new Random(seed);
        var screen = new Vector2(540f, 960f);
        Vector2 Anywhere() => new((float)random.NextDouble() * screen.X, (float)random.NextDouble() * screen.Y);
        var manager = game.World.GameManager;
        var screens = game.World.Screens;
        var nextCut = 6.0;

        while (game.Scene.Time.RealTime < 240 && manager.LevelsCompleted < 8)
        {
            var roll = random.Next(10);
            if (roll < 3)
            {
                game.Pointer.Tap(Anywhere());
            }
            else if (roll < 5)
            {
                // A drag from somewhere to somewhere, a few frames long.
                var from = Anywhere();
                var to = Anywhere();
                game.Pointer.Press(from);
                var steps = random.Next(1, 8);
                for (var i = 1; i <= steps; i++)
                {
                    game.Clock.Frame();
                    game.Pointer.Move(Vector2.Lerp(from, to, i / (float)steps));
                }
                game.Pointer.Release(to);
            }
            else if (roll < 7)
            {
                // The buttons a player goes for, pressed quickly: start, next, hire.
                var button = screens.IsCompleteShown ? screens.NextButton
                    : screens.IsStartShown ? screens.StartButton
                    : game.Scene.FindFirst<Timberhex.Game.Lumberjacks.UpgradeView>()?.GetComponent<Button>();
                if (button?.RectTransform is { } rect) game.Pointer.Tap(rect.ScreenRect.Center);
            }
            game.Clock.Frames(random.Next(1, 20));

            if (game.Scene.Time.RealTime >= nextCut)
            {
                nextCut = game.Scene.Time.RealTime + 4 + random.NextDouble() * 6;
                foreach (var tree in game.World.TreeSpawner.Trees.ToList())
                    if (tree.IsPresent() && !tree.IsCompletelyDestroyed && random.Next(3) > 0) tree.ApplyDamage(tree.Health, tree.SceneObject);
            }
        }

        var names = game.Analytics.Events.Select(e => e.Name).ToList();
        Assert.True(manager.LevelsCompleted >= 5, $"only {manager.LevelsCompleted} levels in the time");
        Assert.Equal(Enumerable.Range(1, names.Count).Select(i => i.ToString()), names);
        Assert.Equal(names.Count, manager.LevelsCompleted);
        Assert.InRange(manager.CurrentLevelIndex, names.Count - 1, names.Count);
        Assert.Empty(game.Scene.Errors);
    }
}
