/*
 * Follows a lumberjack's chopping from the search for trees through target groups, swings and hits
 * to the logs it carries. Most tests place one unit in an open yard with stats made for the case,
 * add trees at known offsets and run the clock. Others call a single step directly, such as the
 * search, the strike or the collecting of logs, to check it apart from the timing. The level's own
 * rules are switched off throughout.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Lumberjacks;

/// <summary>
/// The numbers given to LumberjackStats are, in order, the damage per hit, the number of trees in a
/// group, the reach, the seconds between hits and the log capacity.
/// </summary>
public sealed class ChoppingTests
{
    /// <summary>
    /// Units stand here and trees are placed relative to it, so the distances in each test can be
    /// read straight from the offsets.
    /// </summary>
    private static readonly Vector3 Yard = new(30f, 0f, 30f);

    [Fact]
    public void The_search_finds_trees_in_reach_and_logs_what_it_found()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        // With a reach of 2, the tree at 1.5 is found and the one at 4 is not.
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(10, 1, 2f, 1f, 6)));
        var near = w.Tree(Yard + new Vector3(1.5f, 0f, 0f));
        w.Tree(Yard + new Vector3(4f, 0f, 0f));

        var found = unit.GetNeighboringTrees();

        Assert.Equal(new[] { near }, found);
        Assert.True(w.Scene.Log.Contains("Found 1 objects of type Timberhex.Game.Trees.DestructableTree"));
    }

    [Fact]
    public void A_tree_of_several_colliders_is_listed_once_per_collider()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(10, 1, 3f, 1f, 6)));
        var pine = w.World.TreeKinds[0].Template.Instantiate(w.Scene, Yard + new Vector3(1.5f, 0f, 0f), Quaternion.Identity, null, placeInWorld: true)
            .GetComponent<DestructableTree>()!;

        var found = unit.GetNeighboringTrees();

        // The search returns one entry per collider, so its count is not a count of trees, and
        // code that uses the list has to cope with repeats.
        Assert.True(found.Count > 1);
        Assert.All(found, t => Assert.Same(pine, t));
    }

    [Fact]
    public void Trees_are_chopped_in_groups_of_the_class_size_nearest_the_first_tree_first()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(10, 2, 8f, 0.4f, 20)));
        // Made in this order, so the search lists them so: the first one found is at one end of the row.
        var t0 = w.Tree(Yard + new Vector3(2f, 0f, 0f));
        var t3 = w.Tree(Yard + new Vector3(2f, 0f, 3f));
        var t1 = w.Tree(Yard + new Vector3(2f, 0f, 1f));
        var t2 = w.Tree(Yard + new Vector3(2f, 0f, 2f));

        // A snapshot is added only when the targets are not empty and differ from the last one, so
        // each group appears once however many frames it lasts.
        var groups = new List<DestructableTree[]>();
        w.Clock.RunUntil(() =>
        {
            var current = unit.TargetTrees.ToArray();
            if (current.Length > 0 && (groups.Count == 0 || !groups[^1].SequenceEqual(current))) groups.Add(current);
            return t3.IsCompletelyDestroyed;
        }, 5);

        Assert.Equal(2, groups.Count);
        // The first tree found, t0 at z 0, leads. The others are ranked by distance from it: t1 at
        // 1, t2 at 2, t3 at 3. Groups of two are therefore t0 with t1, then t2 with t3, although
        // t3 was made second.
        Assert.Equal(new[] { t0, t1 }, groups[0]);
        Assert.Equal(new[] { t2, t3 }, groups[1]);
        Assert.All(new[] { t0, t1, t2, t3 }, t => Assert.True(t.IsCompletelyDestroyed));
        // Each tree yields one log here, well below the capacity of 20, so the unit never has to
        // stop for want of room.
        Assert.Equal(4, unit.LogCount);
    }

    [Fact]
    public void A_lumberjack_with_only_felled_trees_in_reach_starts_nothing_and_is_free_to_be_sent_on()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(10, 1, 4f, 0.5f, 20)));
        var tree = w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 30);
        w.Clock.Frame();
        // The unit is taken off its work before the tree is felled, so that the restart below is
        // the only thing that could set it chopping.
        unit.PickUp();
        tree.ApplyDamage(tree.Health, tree.SceneObject);
        Assert.True(tree.IsCompletelyDestroyed);
        // Still in reach while its parts shrink away.
        Assert.Contains(tree, unit.GetNeighboringTrees());

        // Starts the unit again with nothing but a felled tree in reach; the search still returns
        // that tree, so the start itself must pass over it.
        unit.Init(0f);
        w.Clock.Frame();

        Assert.False(unit.IsChopping);
        Assert.False(unit.IsActing);
    }

    [Fact]
    public void The_lumberjack_turns_to_each_group_and_back_to_the_camera_when_the_walk_ends()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(10, 1, 4f, 0.5f, 20)));
        var tree = w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 30);
        var body = unit.Rigidbody.Transform;

        w.Clock.Run(0.6);
        // The tree lies along x, and a dot product above 0.99 means the unit faces it to within
        // about eight degrees.
        Assert.True(Vector3.Dot(body.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(w.Clock.RunUntil(() => tree.IsCompletelyDestroyed, 5));
        // Leaves time after the last hit for the walk to end and for the turn back to a yaw of 180
        // degrees.
        w.Clock.Run(1.2);

        Near.Equal(MathUtil.FromEuler(0f, 180f, 0f), body.Rotation, 0.5f);
        // Done with no shop in reach: idle, yet still counted as acting until it is picked up.
        Assert.True(unit.IsChopping);
        Assert.True(unit.IsActing);
        unit.PickUp();
        Assert.False(unit.IsActing);
    }

    [Fact]
    public void A_swing_lasts_exactly_the_time_between_hits_and_the_trail_shines_in_its_middle()
    {
        const float between = 0.4f;
        // Frames of a millisecond keep the error in the recorded times well below the two decimals
        // compared later.
        using var w = new TestGame(TestGameOptions.Crew with { FrameTime = 0.001f, LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(1, 1, 4f, between, 20)));
        w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 1000);

        var on = new List<float>();
        var off = new List<float>();
        var was = false;
        w.Clock.RunUntil(() =>
        {
            var now = unit.TrailRenderer!.Emitting;
            // Only changes are recorded, so on and off hold the moments at which the trail starts
            // and stops. The trail begins off, so the entries pair up by index.
            if (now != was) (now ? on : off).Add(w.Scene.Time.Time);
            was = now;
            return off.Count >= 4;
        }, 5);

        for (var i = 1; i < on.Count; i++) Assert.Equal(between, on[i] - on[i - 1], 2);
        // The trail shines for 0.375 of the interval, which is 0.15 seconds of the 0.4.
        for (var i = 0; i < off.Count; i++) Assert.Equal(0.375f * between, off[i] - on[i], 2);
        var clip = unit.Animator.CurrentClip!;
        Assert.Contains(clip, unit.LumberjackClass.attackAnimations);
        // The speed fits the clip into the interval with a tenth to spare. A clip of one second
        // gets 1.1 / 0.4 = 2.75 and plays out in about 0.36 seconds, before the next swing is due.
        Assert.Equal(clip.Length * 1.1f / between, unit.Animator.GetFloat(LumberjackController.AttackSpeedParameter), 4);
    }

    [Fact]
    public void Damage_lands_only_at_the_swing_clips_hit_event()
    {
        using var w = new TestGame(TestGameOptions.Crew with { FrameTime = 0.002f, LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(7, 1, 4f, 0.5f, 20)));
        var tree = w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 1000);
        var hits = 0;
        unit._animationEventHandler!.onHit += () => hits++;

        var lastHealth = tree.Health;
        var lastHits = hits;
        // The condition always returns false, so it serves as a check after each step and the
        // clock runs the full 2.2 seconds.
        w.Clock.RunUntil(() =>
        {
            // Health changes in exactly the frames in which the clip's hit event fired, by the class's damage.
            Assert.Equal(lastHealth - 7 * (hits - lastHits), tree.Health);
            lastHealth = tree.Health;
            lastHits = hits;
            return false;
        }, 2.2);
        // At one swing every 0.5 seconds, 2.2 seconds hold 4.4 intervals, so four or five hits
        // fit, depending on when the first one falls.
        Assert.InRange(hits, 4, 5);
        Assert.Equal(1000 - 7 * hits, tree.Health);
    }

    [Fact]
    public void Without_the_animation_the_swings_go_on_but_never_strike()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(7, 1, 4f, 0.5f, 20)));
        var tree = w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 1000);
        // With the animator off the clip's hit event never fires. The unit goes on chopping, but
        // the tree keeps all its health.
        unit.Animator.Enabled = false;

        w.Clock.Run(2);

        Assert.True(unit.IsChopping);
        Assert.Equal(1000, tree.Health);
    }

    /// <summary>
    /// The capacity is 6, so the rows stand exactly at the limit and one log above it. A full unit
    /// still strikes once more, taking the tree from 30 to 20; an overfull one does nothing.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void A_lumberjack_strikes_while_exactly_full_but_not_beyond(int logs, bool strikes)
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(10, 1, 4f, 1f, 6)), logs);
        var tree = w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 30, extraParts: 2);

        // The strike is called directly and no frame is run, so neither the swing nor the clip's
        // event plays a part.
        unit.AttemptApplyDamge(new List<DestructableTree> { tree });

        Assert.Equal(strikes ? 20 : 30, tree.Health);
        // The part that came off found no room: its log is lost.
        Assert.Equal(logs, unit.LogCount);
        Assert.Equal(logs, unit.LogContainer.ChildCount);
    }

    [Fact]
    public void A_lumberjack_that_fills_up_ends_its_walk_and_a_full_one_does_not_start()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.ClassWith(new LumberjackStats(10, 1, 4f, 0.4f, 3)));
        var first = w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 10, logs: 2);
        var far = w.Tree(Yard + new Vector3(-2f, 0f, 0f), health: 10, logs: 2);
        // Made last but chopped second: it is about 2.8 from the first tree, while the far one is
        // 4 away. The first tree gives two logs and this one fills the third place.
        var near = w.Tree(Yard + new Vector3(0f, 0f, 2f), health: 10, logs: 2);

        w.Clock.Run(3);

        // The second tree fills it with one of its two logs; the last one is never reached.
        Assert.Equal(3, unit.LogCount);
        Assert.True(first.IsCompletelyDestroyed);
        Assert.True(near.IsCompletelyDestroyed);
        Assert.False(far.IsCompletelyDestroyed);
        Assert.Equal(10, far.Health);
        Assert.Equal(1, w.Count(GameEvents.CapacityReached, unit));

        unit.StopChopping();
        // Starting while full is refused, and the refusal raises the capacity event again, which
        // brings the count to two.
        unit.StartChopping();
        Assert.False(unit.IsChopping);
        Assert.Equal(2, w.Count(GameEvents.CapacityReached, unit));
    }

    [Fact]
    public void Logs_beyond_the_room_left_are_lost()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.Classes[0], logs: w.Classes[0].stats.maxCapacity - 2);
        // Clears what was recorded while the unit was placed with its logs, so the counts below
        // cover only the call under test.
        w.Journal.Clear();

        // Five logs are offered with room for two: two are collected, with one event each, three
        // are lost, and reaching the limit is reported once.
        unit.CollectLogs(5, false);

        Assert.Equal(w.Classes[0].stats.maxCapacity, unit.LogCount);
        Assert.Equal(2, w.Count(GameEvents.TreePartCollected));
        Assert.Equal(1, w.Count(GameEvents.CapacityReached, unit));
    }

    [Fact]
    public void Forced_logs_stack_in_columns_of_six_each_further_back()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var unit = w.PlaceAt(Yard, w.Classes[0]);

        unit.CollectLogs(8, true);

        Assert.Equal(8, unit.LogCount);
        var expected = new List<Vector3>();
        // Log i sits at height 0.2 * (i % 6) and depth -0.2 * (i / 6). The last one, index 7, is
        // therefore second in the second column, at height 0.2 and depth -0.2.
        for (var n = 0; n < 6; n++) expected.Add(new Vector3(0f, 0.2f * n, 0f));
        for (var n = 0; n < 2; n++) expected.Add(new Vector3(0f, 0.2f * n, -0.2f));
        for (var i = 0; i < 8; i++)
        {
            var log = unit.LogContainer.GetChild(i);
            Near.Equal(expected[i], log.LocalPosition, 1e-5f);
            Assert.Equal(Quaternion.Identity, log.LocalRotation);
        }
        // A new log counts and has its place at once but starts at scale zero, and has grown to
        // full size within 0.35 seconds.
        Assert.Equal(Vector3.Zero, unit.LogContainer.GetChild(7).LocalScale);
        w.Clock.Run(0.35);
        Assert.Equal(Vector3.One, unit.LogContainer.GetChild(7).LocalScale);
    }
}
