/*
 * Pins what a strike does to a tree: which parts come off, who is credited, how the loose parts
 * and their effects disappear, how the rest of the stack drops, and when the tree counts as cut
 * down. Most tests plant a tree of a made-up kind with 100 health and one threshold per part, hit
 * it through ApplyDamage and read the result from the parts, the event counts and the effect pool.
 * A part comes off when the new health is at or below its threshold. Effects that take time are
 * seen by running the world's clock between checks. The last tests cover the idle sway of an
 * undamaged tree.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Events;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Tests.Trees;

public sealed class DestructableTreeTests
{
    /// <summary>
    /// Indexes of the parts that are off, in ascending order; it does not tell in which order they
    /// went, which is why the strike test takes a snapshot at each event.
    /// </summary>
    private static int[] Detached(DestructableTree tree) =>
        Enumerable.Range(0, tree.TreeParts.Count).Where(i => tree.TreeParts[i].IsDetached).ToArray();

    /// <summary>
    /// In the first case 100 - 30 leaves 70, which reaches 90, 80 and also 70, since an equal
    /// threshold counts; 50 and 20 hold. The thresholds are out of order on purpose: the parts go
    /// by their place in the list, 0, 2, 3, and not by height of threshold.
    /// </summary>
    [Theory]
    // thresholds, damage from 100 → parts knocked off in list order
    [InlineData(new float[] { 90, 50, 70, 80, 20 }, 30, new[] { 0, 2, 3 })]
    [InlineData(new float[] { 75, 50, 25 }, 0, new int[0])]
    [InlineData(new float[] { 75, 50, 25 }, 60, new[] { 0, 1 })]
    public void A_strike_knocks_off_in_list_order_every_attached_part_its_new_health_reaches_and_shakes_the_rest(
        float[] thresholds, int damage, int[] knockedOff)
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, false, thresholds), world.Trees.AddTile(Vector3.Zero));
        var seenAtEachEvent = new List<int[]>();
        // Runs while the strike is being handled, so each entry shows the tree just as that part's
        // event was raised.
        world.Scene.Events.Subscribe(e => { if (e.Name == GameEvents.TreePartDetatched) seenAtEachEvent.Add(Detached(tree)); });

        tree.ApplyDamage(damage, world.Trees.Striker(new Vector3(1, 0.5f, 0)));

        Assert.Equal(100 - damage, tree.Health);
        Assert.Equal(knockedOff, Detached(tree));
        // The k-th event comes when exactly the first k of them are off: one event per part, in list order.
        Assert.Equal(knockedOff.Length, seenAtEachEvent.Count);
        for (var k = 0; k < seenAtEachEvent.Count; k++) Assert.Equal(knockedOff[..(k + 1)], seenAtEachEvent[k]);
        // Each part knocked off takes one impact effect from the pool.
        Assert.Equal(knockedOff.Length, world.Trees.Pool.ActiveObjects.Count);
        // Holds for the strike of zero damage too: it knocks nothing off, yet all three parts
        // shake.
        for (var i = 0; i < thresholds.Length; i++)
            if (!knockedOff.Contains(i)) Assert.True(tree.TreeParts[i].rigidbody!.Transform.IsTweening());
        Assert.Equal(0, world.Count(GameEvents.TreeDestroyed));
        Assert.False(tree.IsCompletelyDestroyed);
    }

    [Fact]
    public void The_lumberjack_whose_model_struck_is_credited_with_the_logs_of_each_part_knocked_off()
    {
        using var crew = new TestGame(TestGameOptions.Crew);
        // Far apart, so the lumberjack does not start chopping this tree by itself.
        var unit = crew.Place(crew.TileAround(3.5f, 0f));
        var pine = crew.World.TreeKinds[0];
        var tree = pine.Template.Instantiate(crew.Scene, pine.Template.Position, Quaternion.Identity, null, placeInWorld: true)
            .GetComponent<DestructableTree>()!;
        tree.Transform.Position = crew.TileAround(3.5f, 180f).Transform.Position;
        tree.PlaceOnTileBelow();
        crew.Clock.Frame();
        // Placing the unit and the tree may have left events behind; only those of the strike
        // should be counted.
        crew.Journal.Clear();
        var health = tree.Health;
        // The striker is the object carrying the animator, not the unit, so the credit has to find
        // its way from the model to the lumberjack it belongs to.
        var model = unit.GetComponentInChildren<Animator>()!.SceneObject;
        // Worked out before the strike, from the same rule the tree follows. The check below it
        // keeps the test from passing with nothing to collect.
        var expected = tree.TreeParts.Where(p => health - 70 <= p.healthThreshold).Sum(p => p.logCount);
        Assert.True(expected > 0);

        tree.ApplyDamage(70, model);

        Assert.Equal(expected, unit.LogCount);
        // One collected event for each log, but one detached event for each part, so the two
        // counts differ when a part holds several logs.
        Assert.Equal(expected, crew.Count(GameEvents.TreePartCollected));
        Assert.Equal(tree.TreeParts.Count(p => p.IsDetached), crew.Count(GameEvents.TreePartDetatched));
    }

    [Fact]
    public void A_knocked_off_part_pops_away_as_a_body_shrinks_to_nothing_and_its_impact_effect_goes_back_after_a_while()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        // A strike of 30 leaves 70, which reaches 75 but not 0: just the first part comes off.
        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, false, 75, 0), world.Trees.AddTile(Vector3.Zero));
        // Ground all around, wherever the pop sends the part.
        var ground = new SceneObject(world.Scene, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit high and centred at -0.5, so its upper face lies at y = 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        var part = tree.TreeParts[0].rigidbody!.Transform;
        var start = part.Position;
        var striker = world.Trees.Striker(new Vector3(2, 0, 0));

        tree.ApplyDamage(30, striker);

        var effect = Assert.Single(world.Trees.Pool.ActiveObjects);
        // The effect appears halfway between the striker and the place the part had before it flew
        // off, hence the position saved earlier.
        Assert.Equal((striker.Transform.Position + start) * 0.5f, effect.Transform.Position);
        world.Clock.Run(0.5);
        Assert.True(Vector3.Distance(start, part.Position) > 0.05f, "the part flies off");
        Assert.True(part.LocalScale.X is > 0f and < 1f, "and shrinks");
        world.Clock.Run(1.3);
        Assert.Empty(world.Trees.Pool.ActiveObjects);
        world.Clock.Run(1.3);
        Assert.Equal(Vector3.Zero, part.LocalScale);
        // The part must come to rest near the ground, even once shrunk to nothing, and not fall
        // through it; the second look two seconds later would catch a slow fall.
        Assert.InRange(part.Position.Y, -0.6f, 0.6f);
        world.Clock.Run(2);
        Assert.InRange(part.Position.Y, -0.6f, 0.6f);
    }

    [Fact]
    public void A_part_still_shrinking_vanishes_at_once_when_the_tree_is_struck_again()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, false, 75, 0), world.Trees.AddTile(Vector3.Zero));
        var striker = world.Trees.Striker(new Vector3(1, 0, 0));
        tree.ApplyDamage(30, striker);
        world.Clock.Run(0.3);
        Assert.NotEqual(Vector3.Zero, tree.TreeParts[0].rigidbody!.Transform.LocalScale);

        // Zero damage still counts as a strike. Health stays at 70, still under the first part's
        // 75, but a part already off only has its shrinking finished and raises no second event.
        tree.ApplyDamage(0, striker);

        Assert.Equal(Vector3.Zero, tree.TreeParts[0].rigidbody!.Transform.LocalScale);
        Assert.Equal(1, world.Count(GameEvents.TreePartDetatched));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_drop_the_stack_lands_on_the_ground_and_without_it_nothing_moves_down(bool shiftDown)
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, shiftDown, 75, 50, 0), world.Trees.AddTile(Vector3.Zero));
        var second = tree.TreeParts[1].rigidbody!.Transform;
        var third = tree.TreeParts[2].rigidbody!.Transform;

        tree.ApplyDamage(30, world.Trees.Striker(new Vector3(1, 0, 0)));
        world.Clock.Run(1.0);

        // With the first part gone, the second should land at 0 and the third one part height up;
        // without the drop they stay at one and two heights. The tree's lowest point follows the
        // lowest part still attached.
        var drop = shiftDown ? TestTrees.PartHeight : 0f;
        Assert.Equal(TestTrees.PartHeight - drop, second.Position.Y, 3);
        Assert.Equal(2 * TestTrees.PartHeight - drop, third.Position.Y, 3);
        Assert.Equal(TestTrees.PartHeight - drop, tree.GetLowestY(), 3);
        // A position shake always settles back where it started.
        Assert.Equal(0f, second.Position.X, 3);
    }

    [Fact]
    public void The_lowest_point_is_the_largest_float_when_no_part_is_attached()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, false, 75, 50), world.Trees.AddTile(Vector3.Zero));
        Assert.Equal(0f, tree.GetLowestY(), 4);
        // Leaves 40 health, under both thresholds, so no part remains to measure. Callers must
        // expect float.MaxValue and not use it as a height.
        tree.ApplyDamage(60, world.Trees.Striker(Vector3.UnitX));
        Assert.Equal(float.MaxValue, tree.GetLowestY());
    }

    [Fact]
    public void Health_reaching_zero_cuts_the_tree_down_once_frees_its_tile_and_deactivates_it_later()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var tile = world.Trees.AddTile(Vector3.Zero);
        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, false, 75, 0), tile);
        var striker = world.Trees.Striker(new Vector3(1, 0, 0));
        Assert.Same(tree, tile.OccupyingObject);

        // 40 health is left, which takes off the part at 75 but not the one at 0. The next 40
        // bring health to exactly 0, which both frees the last part and cuts the tree down.
        tree.ApplyDamage(60, striker);
        Assert.False(tree.IsCompletelyDestroyed);
        tree.ApplyDamage(40, striker);

        Assert.True(tree.IsCompletelyDestroyed);
        Assert.Equal(0, tree.Health);
        Assert.Equal(1, world.Count(GameEvents.TreeDestroyed));
        // The tile is free at once, while the tree object itself stays active for some time yet.
        Assert.Null(tile.OccupyingObject);

        tree.ApplyDamage(10, striker);
        // Health is not held at zero. Strikes on a felled tree still count down but raise no
        // further events.
        Assert.Equal(-10, tree.Health);
        Assert.Equal(1, world.Count(GameEvents.TreeDestroyed));
        Assert.Equal(2, world.Count(GameEvents.TreePartDetatched));

        world.Clock.Run(2.5);
        Assert.True(tree.SceneObject.ActiveSelf);
        // Between 2.5 and 3.1 seconds after the fall the object is switched off. It is not
        // destroyed, so references to it stay usable.
        world.Clock.Run(0.6);
        Assert.False(tree.SceneObject.ActiveSelf);
        Assert.False(tree.SceneObject.IsDestroyed);
        Assert.Equal(1, world.Count(GameEvents.TreeDestroyed));
    }

    [Fact]
    public void A_tree_is_an_occupant_that_never_merges_so_its_tile_refuses_everything_else()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var kind = world.Trees.Kind("Test", 100, false, 0);
        var tile = world.Trees.AddTile(Vector3.Zero);
        var tree = world.Trees.Plant(kind, tile);
        var other = world.Trees.Plant(kind, at: new Vector3(5, 0, 0));

        Assert.False(tree.CanMerge(other));
        // The refusal must leave the tile as it was, with the first tree still its occupant and
        // child.
        Assert.False(tile.Occupy(other, setAsChild: true));
        Assert.Same(tree, tile.OccupyingObject);
        Assert.Same(tile.Transform, tree.Transform.Parent);
    }

    [Theory]
    // horizontal distance as a share of the sway radius → share of the full sway; the parts' meshes on children of their own or not
    [InlineData(0f, 1f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(1.05f, 0f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.05f, 0f, true)]
    public void A_whole_tree_sways_most_at_the_central_point_and_not_at_all_beyond_the_radius(float share, float expected, bool meshOnChild)
    {
        using var world = new TestGame(TestGameOptions.Trees with { TreeMeshOnChild = meshOnChild });
        world.Clock.FrameTime = 0.02f;
        var cameraHeight = 20f;
        // With the camera 20 up the radius is 9. A share of 0.5 puts the tree 4.5 away and halves
        // the sway; 1.05 puts it at 9.45, outside. The tree is moved along x only, and the height
        // of the central point does not count.
        var radius = 0.45f * cameraHeight;
        var camera = new SceneObject(world.Scene, "Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, cameraHeight, -10);
        camera.AddComponent<Camera>();
        var central = new SceneObject(world.Scene, "Central Point");
        central.Transform.Position = new Vector3(1, 3, 1);
        // Kept inactive until its central point is set, so that the manager already has it when it
        // wakes.
        var managerObject = new SceneObject(world.Scene, "Game Manager", active: false);
        managerObject.AddComponent<GameManager>()._centralPoint = central.Transform;
        managerObject.SetActive(true);

        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, false, 50, 0), at: new Vector3(1 + share * radius, 0, 1));
        var top = tree.TreeParts[^1];
        var topAt = top.rigidbody!.Transform.Position;
        var foot = tree.Transform.Position;
        var largest = 0f;
        // 120 frames of 0.02 s are 2.4 s, or 4.8 radians of the sine below. That is more than half
        // a turn, so the sway passes a peak whatever its offset, and the check on the largest
        // angle can rely on it.
        for (var i = 0; i < 120; i++)
        {
            world.Clock.Frame();
            // What the player sees turn: the whole tree, or with the meshes apart, each part's mesh about the foot.
            var seen = meshOnChild ? top.meshRenderer!.Transform : tree.Transform;
            var q = seen.Rotation;
            Assert.Equal(0f, q.X, 5);
            Assert.Equal(0f, q.Y, 5);
            // With x and y at zero the rotation is purely about z, so its angle is twice the
            // arctangent of z over w, turned here into degrees.
            var roll = 2f * MathF.Atan2(q.Z, q.W) / MathUtil.Deg2Rad;
            var wanted = expected * MathF.Sin(2f * world.Scene.Time.Time + tree._swayOffset) * tree.SwayAmount;
            Assert.Equal(wanted, roll, 3);
            largest = MathF.Max(largest, MathF.Abs(roll));
            if (!meshOnChild) continue;
            // The mesh sits where the turned tree would put it, while the part and its collider never move.
            Near.Equal(foot + Vector3.Transform(topAt - foot, q), top.meshRenderer!.Transform.Position, 1e-4f);
            Assert.Equal(topAt, top.rigidbody.Transform.Position);
            Assert.Equal(Quaternion.Identity, top.rigidbody.Transform.Rotation);
        }
        if (expected > 0f) Assert.True(largest > 0.9f * expected * tree.SwayAmount);

        // A damaged tree stands still.
        tree.ApplyDamage(60, world.Trees.Striker(tree.Transform.Position + Vector3.UnitX));
        world.Clock.Frame();
        Assert.Equal(Quaternion.Identity, tree.Transform.Rotation);
        if (meshOnChild) Assert.All(tree.TreeParts, p => Assert.Equal(Quaternion.Identity, p.meshRenderer!.Transform.LocalRotation));
    }

    [Fact]
    public void A_reset_redraws_the_sway_within_its_ranges()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var tree = world.Trees.Plant(world.Trees.Kind("Test", 100, false, 0));
        // The values are drawn at random, so one reset would prove little; fifty give a wrong
        // range a fair chance to show.
        for (var i = 0; i < 50; i++)
        {
            tree.ResetTreeParts();
            Assert.InRange(tree.SwayAmount, 1.25f, 3.5f);
            Assert.InRange(tree._swayOffset, -1f, 1f);
        }
    }
}
