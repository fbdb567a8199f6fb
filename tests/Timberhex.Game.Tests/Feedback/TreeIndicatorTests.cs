/*
 * Plants trees around the camera and checks the markers that point at those out of view. Each test
 * builds its own game, plants or moves trees and runs the clock, which lets the handler collect
 * the trees out of view, group them by side and move a pooled marker for each group. Two results
 * are read: Markers, which holds the current groups, and the pool, where a marker counts as out
 * until it has shrunk away. A group can therefore be gone while its marker is still on screen.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using static Timberhex.Game.Feedback.TreeIndicatorHandler;

namespace Timberhex.Game.Tests.Feedback;

public sealed class TreeIndicatorTests
{
    /// <summary>
    /// Degrees in a radian: the cases are written in degrees, while GetDirectionFromAngle takes
    /// radians.
    /// </summary>
    private const float Rad2Deg = 57.29578f;

    /// <summary>
    /// The borders are tried exactly and one degree beyond: 45 and -45 stay East, 135 stays North
    /// and -135 stays South. West lies across the jump from 180 to -180, so both ends are listed.
    /// </summary>
    [Theory]
    [InlineData(0f, IndicatorDirection.East)]
    [InlineData(45f, IndicatorDirection.East)]
    [InlineData(-45f, IndicatorDirection.East)]
    [InlineData(46f, IndicatorDirection.North)]
    [InlineData(135f, IndicatorDirection.North)]
    [InlineData(136f, IndicatorDirection.West)]
    [InlineData(180f, IndicatorDirection.West)]
    [InlineData(-180f, IndicatorDirection.West)]
    [InlineData(-136f, IndicatorDirection.West)]
    [InlineData(-135f, IndicatorDirection.South)]
    [InlineData(-46f, IndicatorDirection.South)]
    public void A_screen_angle_picks_its_side_with_borders_going_to_the_earlier_test(float degrees, IndicatorDirection expected) =>
        Assert.Equal(expected, GetDirectionFromAngle(degrees / Rad2Deg));

    [Fact]
    public void Out_of_view_trees_are_grouped_by_the_side_of_the_screen_they_lie_towards()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        var inView = w.Indicators.Plant(new Vector3(1f, 0f, 2f));
        var east = w.Indicators.Plant(new Vector3(15f, 0f, 1f));
        var north = w.Indicators.Plant(new Vector3(1f, 0f, 25f));
        var east2 = w.Indicators.Plant(new Vector3(14f, 0f, -2f));
        var west = w.Indicators.Plant(new Vector3(-15f, 0f, 0f));
        var south = w.Indicators.Plant(new Vector3(-1f, 0f, -25f));

        w.Clock.Frame();

        // The lists are compared in order: trees out of view stand in the order they were planted.
        Assert.Equal(Transforms(east, north, east2, west, south), w.Indicators.Handler.TreesOutOfView);
        Assert.DoesNotContain(inView.Transform, w.Indicators.Handler.TreesOutOfView);
        Assert.Equal(Transforms(east, east2), w.Indicators.Markers[IndicatorDirection.East].trees);
        Assert.Equal(Transforms(north), w.Indicators.Markers[IndicatorDirection.North].trees);
        Assert.Equal(Transforms(south), w.Indicators.Markers[IndicatorDirection.South].trees);
        Assert.Equal(Transforms(west), w.Indicators.Markers[IndicatorDirection.West].trees);
        // One pooled marker per side, each a child of the handler's layer.
        var markers = w.Indicators.Markers.Values.Select(m => m.indicatorObject).ToList();
        Assert.Equal(4, markers.Distinct().Count());
        Assert.All(markers, m => Assert.Same(w.Indicators.Handler.Transform, m.Transform.Parent));
        Assert.All(markers, m => Assert.True(w.Indicators.Pool.IsActive(m)));

        // A tree that moves to another side changes group at the next fixed step.
        east2.Transform.Position = new Vector3(-14f, 0f, -2f);
        w.Clock.Frame();
        Assert.Equal(Transforms(east), w.Indicators.Markers[IndicatorDirection.East].trees);
        // The moved tree comes second although it was planted before the western one, so a tree
        // that changes sides joins the end of its new group.
        Assert.Equal(Transforms(west, east2), w.Indicators.Markers[IndicatorDirection.West].trees);
    }

    /// <summary>
    /// The trees of a row lie towards one side, because the test expects a single marker. For
    /// example (40, 60) lies at about 56 degrees and (30, 70) at about 67, both beyond 45 and so
    /// North.
    /// </summary>
    public static TheoryData<Vector3[], IndicatorDirection> Groups => new()
    {
        { [new(14f, 0f, 2f), new(16f, 0f, 6f)], IndicatorDirection.East },
        { [new(-20f, 0f, 1f)], IndicatorDirection.West },
        // Far beyond a corner: the target sits in the frame's corner, the arrow still points at the group.
        { [new(40f, 0f, 60f), new(30f, 0f, 70f)], IndicatorDirection.North },
        { [new(-40f, 0f, -60f)], IndicatorDirection.South },
        { [new(1f, 0f, -12f), new(-2f, 0f, -14f)], IndicatorDirection.South },
    };

    [Fact]
    public void The_authored_paddings_grow_with_the_interface_so_markers_stay_clear_of_the_hud()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        w.Indicators.Handler._indicatorPaddingX = TreeIndicatorAuthoring.PaddingX;
        w.Indicators.Handler._indicatorPaddingTop = TreeIndicatorAuthoring.PaddingTop;
        w.Indicators.Handler._indicatorPaddingBottom = TreeIndicatorAuthoring.PaddingBottom;
        // The handler takes the interface's scale from this canvas, and the paddings are
        // multiplied by it.
        w.Indicators.Handler._paddingCanvas = w.World.Canvas.SceneObject.GetComponentInParent<Canvas>();
        // Far down and to the left, so the target is held by the side and bottom paddings at once.
        w.Indicators.Plant(new Vector3(-60f, 0f, -80f));

        w.Clock.Frame();

        // 1080 x 1920 is the 540 x 960 layout at twice the size.
        var target = Assert.Single(w.Indicators.Markers).Value.targetPosition;
        Assert.Equal(2f * TreeIndicatorAuthoring.PaddingX, target.X, 0.01f);
        Assert.Equal(2f * TreeIndicatorAuthoring.PaddingBottom, target.Y, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_marker_aims_at_its_groups_mean_on_the_padded_frame_and_glides_there(Vector3[] positions, IndicatorDirection side)
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        foreach (var p in positions) w.Indicators.Plant(p);
        var first = w.Camera.WorldToScreenPoint(positions[0]);

        w.Clock.Frame();

        var marker = Assert.Single(w.Indicators.Markers);
        Assert.Equal(side, marker.Key);
        var indicator = marker.Value;
        var mean = positions.Aggregate(Vector3.Zero, (s, p) => s + p) / positions.Length;
        var screen = w.Camera.WorldToScreenPoint(mean);
        // The frame on a 1080 x 1920 screen with this fixture's paddings: 95 at the sides (1080 -
        // 95 = 985), 500 at the bottom and 300 at the top (1920 - 300 = 1620). Each axis is
        // clamped by itself, which is how a far group ends in a corner.
        var expected = new Vector3(Math.Clamp(screen.X, 95f, 985f), Math.Clamp(screen.Y, 500f, 1620f), 0f);
        Near.Equal(expected, indicator.targetPosition, 0.01f);
        // Measured from the screen's centre to the mean before clamping. Taken from the clamped
        // point, the arrow of a marker in a corner would point into the corner and not at its
        // trees.
        var angle = MathF.Atan2(screen.Y - 960f, screen.X - 540f) * Rad2Deg;
        Assert.Equal(angle, indicator.targetAngle, 0.01f);

        // A new marker starts at its first tree's screen point (off the frame, even off the screen) and has
        // come 2.5 × 0.02 of the way by the end of its first frame.
        var t = indicator.indicatorObject.Transform;
        Near.Equal(Vector3.Lerp(first, indicator.targetPosition, 0.05f), t.Position, 0.05f);

        w.Run(4);
        Near.Equal(expected, t.Position, 0.5f);
        var arrow = t.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        // The target angle is negative below the centre while the arrow's rotation is compared
        // within 0 to 360: the group at (-40, -60) has about -124, which wraps to 236.
        Assert.Equal(MathUtil.Wrap360(angle), arrow.Rotation, 0.5f);
    }

    [Fact]
    public void A_marker_grows_in_and_shrinks_away_into_the_pool_once_its_group_is_back_in_view()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        var a = w.Indicators.Plant(new Vector3(15f, 0f, 0f));
        var b = w.Indicators.Plant(new Vector3(16f, 0f, 3f));
        w.Clock.Frame();
        var marker = w.Indicators.Markers[IndicatorDirection.East].indicatorObject;
        var t = marker.Transform;
        // The marker is already out on its first frame, at no size.
        Assert.Equal(Vector3.Zero, t.LocalScale);
        w.Run(0.4);
        // The range goes above 1 to allow for growth that overshoots before it settles at exactly
        // full size.
        Assert.InRange(t.LocalScale.X, 0.3f, 1.2f);
        w.Run(0.7);
        Assert.Equal(Vector3.One, t.LocalScale);

        // Back in view: it leaves its group at the next fixed step; the marker stays while one tree is left.
        a.Transform.Position = new Vector3(1f, 0f, 0f);
        w.Clock.Frame();
        Assert.Equal(Transforms(b), w.Indicators.Markers[IndicatorDirection.East].trees);
        Assert.DoesNotContain(a.Transform, w.Indicators.Handler.TreesOutOfView);

        // The last one back in view: the marker is off the map at once and shrinks away within 0.25 s.
        b.Transform.Position = new Vector3(-1f, 0f, 0f);
        w.Clock.Frame();
        Assert.Empty(w.Indicators.Markers);
        Assert.True(marker.ActiveSelf);
        w.Run(0.2);
        Assert.True(marker.ActiveSelf);
        Assert.InRange(t.LocalScale.X, 0.01f, 0.99f);
        w.Run(0.1);
        Assert.False(marker.ActiveSelf);
        Assert.False(w.Indicators.Pool.IsActive(marker));
        // Going back to the pool also moves the marker from the handler's layer to the pool's own
        // transform.
        Assert.Same(w.Indicators.Pool.Transform, t.Parent);
        Assert.Equal(0, w.Indicators.MarkersOut);
    }

    /// <summary>
    /// The angles of each pair are 15 apart, short of the 20 at which both markers stay, and lie on
    /// either side of a border: 40 is East and 55 is North.
    /// </summary>
    [Theory]
    // North (visited first) goes; East stays.
    [InlineData(40f, 55f, IndicatorDirection.East)]
    // South before East.
    [InlineData(-40f, -55f, IndicatorDirection.East)]
    // North before West, South before West.
    [InlineData(125f, 140f, IndicatorDirection.West)]
    [InlineData(-140f, -125f, IndicatorDirection.West)]
    public void Of_two_groups_pointing_nearly_the_same_way_the_one_visited_first_is_dropped(float angleA, float angleB, IndicatorDirection survivor)
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        var a = w.Indicators.PlantAt(30f, angleA);
        var b = w.Indicators.PlantAt(30f, angleB);
        // The survivor is the first angle in three rows but the second in the row 125, 140, so the
        // kept tree is found by its side.
        var kept = GetDirectionFromAngle(angleA / Rad2Deg) == survivor ? a : b;

        // The same side has to win at every step; a choice that alternated would make the markers
        // flicker.
        for (var i = 0; i < 30; i++)
        {
            w.Clock.Frame();
            var only = Assert.Single(w.Indicators.Markers);
            Assert.Equal(survivor, only.Key);
            // The dropped group's tree is not handed over.
            Assert.Equal(Transforms(kept), only.Value.trees);
        }

        // The dropped side's marker is made again and dropped again every step; none of them is lost.
        a.Transform.Position = Vector3.Zero;
        // Both trees are now in view, so the last marker goes too. Half a second outlasts the
        // shrink, and a marker still out after it would be a lost one.
        b.Transform.Position = new Vector3(1f, 0f, 1f);
        w.Run(0.5);
        Assert.Empty(w.Indicators.Markers);
        Assert.Equal(0, w.Indicators.MarkersOut);
    }

    [Fact]
    public void Groups_twenty_degrees_apart_or_more_both_keep_their_markers()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        w.Indicators.PlantAt(30f, 30f);
        // 30 is East and 52 is North, 22 degrees apart and so just over the limit.
        w.Indicators.PlantAt(30f, 52f);
        w.Run(0.2);
        // Sorted by enum value, so the order in which the markers were made does not matter.
        Assert.Equal([IndicatorDirection.North, IndicatorDirection.East], w.Indicators.Markers.Keys.OrderBy(k => k));
        Assert.True(Math.Abs(w.Indicators.Markers[IndicatorDirection.North].targetAngle - w.Indicators.Markers[IndicatorDirection.East].targetAngle) >= 20f);
    }

    /// <summary>
    /// The box reaches 1 unit each way from the tree. Sideways 5.8 - 1 = 4.8 is within 5.25 but 7.2
    /// - 1 = 6.2 is not; upwards 9.9 - 1 = 8.9 is within 9.3 but 11 - 1 = 10 is not.
    /// </summary>
    [Theory]
    // Half a screen is 5.25 units wide and 9.3 high at the ground; a tree counts as seen while the 2-unit box
    // around it reaches into the view.
    [InlineData(0f, 0f, false)]
    [InlineData(5.8f, 0f, false)]
    [InlineData(-5.8f, 0f, false)]
    [InlineData(0f, 9.9f, false)]
    [InlineData(0f, -9.9f, false)]
    [InlineData(7.2f, 0f, true)]
    [InlineData(0f, -11f, true)]
    public void Trees_the_camera_shows_even_in_part_get_no_marker(float x, float z, bool marked)
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        // In view throughout, so it adds nothing to the counts below.
        w.Indicators.Plant(new Vector3(-1f, 0f, 1f));
        var tree = w.Indicators.Plant(new Vector3(x, 0f, z));
        w.Run(0.5);
        Assert.Equal(marked, w.Indicators.Handler.TreesOutOfView.Contains(tree.Transform));
        Assert.Equal(marked ? 1 : 0, w.Indicators.Markers.Count);
        Assert.Equal(marked ? 1 : 0, w.Indicators.MarkersOut);
    }

    [Fact]
    public void A_cut_down_tree_counts_until_it_deactivates_and_then_its_marker_goes()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        // A tree left standing in view, so the level does not end.
        w.Indicators.Plant(Vector3.Zero);
        var tree = w.Indicators.Plant(new Vector3(15f, 0f, 0f));
        w.Run(0.1);
        var marker = w.Indicators.Markers[IndicatorDirection.East].indicatorObject;

        tree.ApplyDamage(100000, new SceneObject(w.Scene, "Axe"));
        Assert.True(tree.IsCompletelyDestroyed);
        w.Run(1);
        // The felled tree stays active for a while, and the handler goes by that and not by
        // IsCompletelyDestroyed, so the marker keeps pointing at it.
        Assert.True(tree.SceneObject.ActiveSelf);
        Assert.Equal(Transforms(tree), w.Indicators.Markers[IndicatorDirection.East].trees);

        Assert.True(w.Clock.RunUntil(() => !tree.SceneObject.ActiveInHierarchy, 5));
        // One frame lets the handler notice that the tree is inactive; the 0.3 s further down then
        // covers the marker's shrink.
        w.Clock.Frame();
        Assert.Empty(w.Indicators.Handler.TreesOutOfView);
        Assert.Empty(w.Indicators.Markers);
        w.Run(0.3);
        Assert.False(w.Indicators.Pool.IsActive(marker));
    }

    [Fact]
    public void Trees_cleared_with_the_board_leave_no_marker_and_are_forgotten()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        w.Indicators.Plant(new Vector3(15f, 0f, 0f));
        w.Indicators.Plant(new Vector3(0f, 0f, 25f));
        w.Run(0.1);
        Assert.Equal(2, w.Indicators.Markers.Count);

        // These trees vanish without being cut down, so the handler has to drop them from its list
        // as well as from the groups.
        w.World.TreeSpawner.ClearTrees();
        w.Clock.Frame();
        Assert.Empty(w.Indicators.Markers);
        Assert.Empty(w.Indicators.Handler.TreesOutOfView);
        w.Run(0.3);
        Assert.Equal(0, w.Indicators.MarkersOut);
    }

    [Fact]
    public void The_step_and_frame_passes_allocate_nothing_once_the_markers_are_up()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        // Forty trees 9 degrees apart close the full circle, and at 20 to 26 units they are all
        // out of view, so each side has a group.
        for (var i = 0; i < 40; i++) w.Indicators.PlantAt(20f + i % 7, i * 9f);
        // Long enough for the markers to finish growing in, so their start-up work is not
        // measured.
        w.Run(1.5);
        Assert.Equal(4, w.Indicators.Markers.Count);
        var h = w.Indicators.Handler;
        // Warm-up rounds, so that what is allocated once on first use falls outside the
        // measurement.
        for (var i = 0; i < 3; i++) { h.GetTreesOutOfView(); h.CalculateTreeIndicators(); h.PositionTreeIndicators(); }

        // The three passes run in the same order as in the warm-up, and 200 rounds let even an
        // occasional allocation show.
        var allocated = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                h.GetTreesOutOfView();
                h.CalculateTreeIndicators();
                h.PositionTreeIndicators();
            }
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Keeps the order of its arguments, which matters because the expected lists are compared in
    /// order.
    /// </summary>
    private static List<Transform> Transforms(params DestructableTree[] trees) => trees.Select(t => t.Transform).ToList();

    [Fact]
    public void On_the_right_edge_a_marker_keeps_below_the_buttons_and_near_a_held_lumberjack_it_all_but_fades()
    {
        using var w = new TestGame(TestGameOptions.Indicators);
        // A deeper top padding for the right edge: the marker has to stop at 1920 - 700 = 1220,
        // where the ordinary 300 would let it rise to 1620.
        w.Indicators.Handler._indicatorPaddingTopRight = 700f;
        // Far off up and to the right: the frame's top right corner, pulled down the right edge.
        w.Indicators.PlantAt(60f, 25f);
        w.Run(3);
        var marker = Assert.Single(w.Indicators.Markers).Value;
        Assert.Equal(985f, marker.targetPosition.X, 0.01f);
        Assert.Equal(1920f - 700f, marker.targetPosition.Y, 0.01f);
        var graphic = marker.indicatorObject.GetComponentInChildren<Graphic>()!;
        // The resting opacity, kept to compare with after the release.
        var alpha = graphic.Tint.A;
        Assert.True(alpha > 0.5f);

        // A lumberjack lifted and held by the marker: the marker makes way; let go elsewhere, it is back.
        var u = TestIndicators.UnitsPerPixel;
        var at = marker.targetPosition;
        // Turns the marker's pixels back into a point on the ground: the offset from the screen's
        // centre times the units per pixel, 50 pixels lower. For a marker at (985, 1220) that is
        // 445 pixels right and 210 up.
        var unit = w.PlaceAt(new Vector3((at.X - 540f) * u, 0f, (at.Y - 960f - 50f) * u), w.Classes[0]);
        w.Clock.Frames(2);
        var grab = w.Camera.WorldToScreenPoint(unit.OverHead(-0.4f));
        w.Pointer.Press(new Vector2(grab.X, grab.Y));
        w.Clock.Frames(3);
        // Makes sure the press took hold of this unit; without that, the opacity below would say
        // nothing about a held lumberjack.
        Assert.Same(unit, w.Scene.FindFirst<Timberhex.Game.Input.DragInputHandler>()!.CurrentDraggable);
        Assert.True(graphic.Tint.A < 0.2f, $"a marker at {graphic.Tint.A} over the held lumberjack");
        // The centre of the screen is 445 pixels to the side of the marker, so the opacity has to
        // return to its resting value and not just rise.
        w.Pointer.Release(new Vector2(540f, 960f));
        w.Run(1);
        Assert.Equal(alpha, graphic.Tint.A, 0.01f);
    }
}
