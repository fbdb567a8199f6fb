using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>A tree that has lost parts but stands wears a bar of what is left of it, so a bare trunk never reads as a stump.</summary>
public sealed class ChopProgressTests
{
    [Fact]
    public void A_struck_tree_shows_what_is_left_of_it_until_it_falls_and_a_whole_one_shows_nothing()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var struck = w.Tree(new Vector3(0f, 0f, 1.7f), health: 30, extraParts: 2);
        var whole = w.Tree(new Vector3(1.5f, 0f, 0.9f), health: 30, extraParts: 2);
        w.World.TreeSpawner.Trees.Add(struck);
        w.World.TreeSpawner.Trees.Add(whole);
        var bars = w.Scene.FindFirst<ChopProgressHandler>()!;
        var blow = new SceneObject(w.Scene, "Blow");
        w.Clock.Frame();
        Assert.Null(bars.Shown(struck));

        struck.ApplyDamage(12, blow);
        w.Clock.Frame();
        Assert.Equal(2f / 3f, bars.Shown(struck)!.Value, 3);
        Assert.Null(bars.Shown(whole));
        struck.ApplyDamage(10, blow);
        w.Clock.Frame();
        Assert.Equal(1f / 3f, bars.Shown(struck)!.Value, 3);

        // Felled, it is no longer a tree left, and wears nothing.
        struck.ApplyDamage(10, blow);
        w.Clock.Frame();
        Assert.True(struck.IsCompletelyDestroyed);
        Assert.Null(bars.Shown(struck));
    }
}
