/*
 * Checks the hand that shows how to drag a lumberjack: when it appears, how it moves, when it
 * hides and where it ends. A test places a lumberjack, makes it the last draggable, enables one of
 * the authored hints and waits out its delay through SwitchOn. It then steps the game clock and
 * compares the hand's screen position with world points projected through the same camera. The
 * game and its camera are fields that the tests and helpers share.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>The authored drag hands on a small board, with the camera held still unless a test moves it.</summary>
public sealed class DragTutorialTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees another's board; Dispose ends
    /// the game afterwards.
    /// </summary>
    private readonly TestGame _w = new(TestGameOptions.Crew);
    private readonly Camera _camera;

    public DragTutorialTests()
    {
        _camera = _w.Scene.MainCamera()!;
        // A camera that reframes by itself would move the projected points between the moment a
        // test takes them and the moment it compares them.
        _camera.GetComponent<FramingCamera>()!.Enabled = false;
    }

    public void Dispose() => _w.Dispose();

    private DragTutorial ToTrees => _w.Scene.FindAll<DragTutorial>().Single(d => d.EndPointName == TutorialAuthoring.DragTargetName);
    /// <summary>
    /// Told apart by its flag, since it looks up its end point while running. Single fails if the
    /// scene holds none or several.
    /// </summary>
    private DragTutorial ToMerge => _w.Scene.FindAll<DragTutorial>().Single(d => d._autoFindEndPoint);
    private ScriptedPointer Pointer => (ScriptedPointer)_w.Scene.Pointer;

    /// <summary>
    /// Makes the unit the one the hand starts from and returns it, so placing and choosing fit in
    /// one line.
    /// </summary>
    private LumberjackController Last(LumberjackController unit)
    {
        _w.World.GameManager.LastDraggable = unit;
        return unit;
    }

    /// <summary>
    /// Drops the depth, because the hand's position on the canvas has only X and Y.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 HandAt(DragTutorial drag) => drag.Hand!.GetComponent<RectTransform>()!.ScreenPosition;
    private static float HandScale(DragTutorial drag) => drag.Hand!.Transform.LocalScale.X;

    /// <summary>Enables the hint and runs until it has switched on; returns the real time it did.</summary>
    private double SwitchOn(DragTutorial drag)
    {
        var enabledAt = _w.Scene.Time.RealTime;
        drag.Enable();
        Assert.True(_w.Clock.RunUntil(() => drag.IsEnabled, 2));
        // The lower slack absorbs rounding; the upper one leaves room for the frame in which the
        // delay runs out.
        Assert.InRange(_w.Scene.Time.RealTime - enabledAt, DragTutorial.EnableDelay - 1e-3, DragTutorial.EnableDelay + 0.02);
        return _w.Scene.Time.RealTime;
    }

    /// <summary>
    /// The cycle, as checked below: scale 0 until 0.25 s, full size from 0.5 s, departure at 0.75
    /// s, then the travel, then 0.25 s of shrinking over the tile. A travel of 1 s thus makes a
    /// cycle of 2 s.
    /// </summary>
    [Fact]
    public void The_hand_grows_over_the_last_moved_lumberjack_travels_to_the_free_tile_by_the_marker_and_starts_over()
    {
        var unit = Last(_w.Place(_w.TileAround(3f, 180f)));
        _w.Clock.Frame();
        Assert.False(unit.IsActing);
        var drag = ToTrees;
        var made = SwitchOn(drag);
        var sequence = drag.DragSequence!;

        var marker = _w.Scene.FindByName(TutorialAuthoring.DragTargetName)!.Transform.Position;
        var body = unit.Rigidbody.Transform.Position;
        var tile = _w.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(marker)!;
        // If the marker stood on the tile's centre, the test could not tell whether the hand goes
        // to the marker or to the tile.
        Assert.NotEqual(marker, tile.Transform.Position);
        var a = Screen(body);
        var b = Screen(tile.Transform.Position);
        // The travel is timed by the distance to the marker itself, the snapped tile only says where it ends.
        var travel = Vector3.Distance(body, marker) / DragTutorial.TravelSpeed;
        Assert.Equal(0.75f + travel + 0.25f, sequence.Duration, 3);

        Assert.True(drag.Hand!.ActiveSelf);
        Assert.Equal(0f, HandScale(drag));
        Assert.Equal(a, HandAt(drag));

        var cycle = 0.75 + travel + 0.25;
        var step = _w.Clock.FrameTime;
        var sawTravel = 0;
        while (_w.Scene.Time.RealTime - made < cycle + 0.2)
        {
            _w.Clock.Frame();
            var t = _w.Scene.Time.RealTime - made;
            // The loop runs 0.2 s into the next cycle, where the formulas for this one no longer
            // hold.
            if (t > cycle) continue;
            var hand = HandAt(drag);
            if (t < 0.25 - 1e-6) Assert.Equal(0f, HandScale(drag));
            if (t > 0.5 + 1e-3 && t < 0.75 + travel) Assert.Equal(1f, HandScale(drag), 3);
            if (t < 0.75 - 1e-6) Assert.True(Vector2.Distance(a, hand) < 0.01f, $"held over the start at {t:0.000}: {hand}");
            else if (t < 0.75 + travel - step)
            {
                // On the line from the lumberjack to the tile, as far along as the time says (linearly).
                var f = (float)((t - 0.75) / travel);
                // Position is linear in time: halfway through the travel the hand is halfway
                // between a and b, within one pixel.
                Assert.True(Vector2.Distance(a + (b - a) * f, hand) < 1f, $"travelling at {t:0.000}: {hand}, expected {a + (b - a) * f}");
                sawTravel++;
            }
            else if (t > 0.75 + travel + 1e-3)
            {
                Assert.True(Vector2.Distance(b, hand) < 0.01f, $"over the tile at {t:0.000}: {hand}");
                Assert.True(HandScale(drag) < 1f);
            }
        }
        // Guards against a travel so short that the checks in the loop hardly ran.
        Assert.True(sawTravel > 5);
        // The next cycle: back over the lumberjack, small again, the same animation going on.
        Assert.Same(sequence, drag.DragSequence);
        Assert.True(sequence.IsAlive);
        Assert.Equal(a, HandAt(drag));
        // Only about 0.2 s of the new cycle has passed, still inside the first 0.25 s at scale 0.
        Assert.Equal(0f, HandScale(drag));
    }

    [Fact]
    public void The_hand_follows_the_points_when_the_camera_moves()
    {
        var unit = Last(_w.Place(_w.TileAround(3f, 180f)));
        var drag = ToTrees;
        var made = SwitchOn(drag);
        // At 0.4 s the hand has not set off yet, so it belongs over the lumberjack, wherever the
        // camera now shows it. A screen point kept from the start of the cycle would miss.
        _w.Clock.RunUntil(() => _w.Scene.Time.RealTime - made > 0.4, 1);
        _camera.Transform.Position += new Vector3(2f, 0f, 1f);
        _w.Clock.Frame();
        Assert.True(Vector2.Distance(Screen(unit.Rigidbody.Transform.Position), HandAt(drag)) < 0.01f);
    }

    [Fact]
    public void The_hand_hides_while_the_pointer_is_held_or_the_lumberjack_is_busy_and_starts_over_after()
    {
        var unit = Last(_w.Place(_w.TileAround(3f, 180f)));
        var drag = ToTrees;
        SwitchOn(drag);
        _w.Clock.Run(1.0);
        Assert.True(drag.Hand!.ActiveSelf);
        // Kept to show that the hand begins a new animation after hiding and does not resume this
        // one.
        var first = drag.DragSequence;

        // A press in the sky lifts nothing, and hides the hand.
        Pointer.Press(new Vector2(270f, 950f));
        _w.Clock.Run(0.05);
        Assert.False(drag.Hand.ActiveSelf);
        Pointer.Release();
        _w.Clock.Run(0.05);
        Assert.True(drag.Hand.ActiveSelf);
        Assert.NotSame(first, drag.DragSequence);
        Assert.False(first!.IsAlive);
        Assert.True(HandScale(drag) < 0.1f, "a new cycle starts small");

        // Gliding down after a drop is busy.
        unit.Drop(_w.TileAround(3f, 120f));
        Assert.True(unit.IsActing);
        _w.Clock.Run(0.05);
        Assert.False(drag.Hand.ActiveSelf);
        Assert.True(_w.Clock.RunUntil(() => !unit.IsActing, 2));
        _w.Clock.Run(0.05);
        Assert.True(drag.Hand.ActiveSelf);
        // Hiding does not switch the hint off, which is why the hand returns without another
        // Enable.
        Assert.True(drag.IsEnabled);
    }

    [Fact]
    public void Without_a_lumberjack_the_hand_stays_hidden_while_on()
    {
        var drag = ToTrees;
        _w.World.GameManager.LastDraggable = null;
        drag.Enable();
        // Long enough for the delay to pass, so the hand is hidden for want of a start point and
        // not because the hint is still waiting.
        _w.Clock.Run(1.5);
        Assert.True(drag.IsEnabled);
        Assert.False(drag.Hand!.ActiveSelf);
    }

    [Fact]
    public void Switching_off_hides_the_hand_at_once_and_also_drops_a_switch_on_still_waiting()
    {
        var unit = Last(_w.Place(_w.TileAround(3f, 180f)));
        var drag = ToTrees;
        SwitchOn(drag);
        var sequence = drag.DragSequence!;
        drag.Disable();
        Assert.False(drag.Hand!.ActiveSelf);
        Assert.False(sequence.IsAlive);
        Assert.False(drag.IsEnabled);

        // A step that ends within the wait leaves no hand behind.
        drag.Enable();
        _w.Clock.Run(0.4);
        drag.Disable();
        // A delay that survived Disable would end within this time and bring the hand up after its
        // step was over.
        _w.Clock.Run(1.5);
        Assert.False(drag.IsEnabled);
        Assert.False(drag.Hand.ActiveSelf);
        Assert.Null(drag.DragSequence);
        Assert.False(unit.IsActing);
    }

    [Fact]
    public void The_merge_hand_goes_from_the_last_moved_lumberjack_to_the_other_one_and_waits_for_a_second()
    {
        var drag = ToMerge;
        var first = Last(_w.Place(_w.TileAround(3f, 180f)));
        SwitchOn(drag);
        // One lumberjack: no one to merge with, nothing shown.
        Assert.Null(drag.EndPoint);
        _w.Clock.Run(0.3);
        Assert.False(drag.Hand!.ActiveSelf);

        var second = _w.Place(_w.TileAround(3f, 60f));
        // The hint has been on since before the second lumberjack came, so it must find its end
        // point by itself and start then.
        _w.Clock.RunUntil(() => drag.DragSequence is not null, 1);
        Assert.Same(second.Rigidbody.Transform, drag.EndPoint);
        Assert.Same(first.Rigidbody.Transform, drag.StartPoint);
        var travel = Vector3.Distance(first.Rigidbody.Transform.Position, second.Rigidbody.Transform.Position) / DragTutorial.TravelSpeed;
        var made = _w.Scene.Time.RealTime;
        // Over the other lumberjack itself (its tile is taken: no free tile stands in for it).
        Assert.True(_w.Clock.RunUntil(() => _w.Scene.Time.RealTime - made > 0.75 + travel + 0.1, 3));
        Assert.True(Vector2.Distance(Screen(second.Rigidbody.Transform.Position), HandAt(drag)) < 0.01f);
    }

    [Fact]
    public void Points_at_one_place_give_no_travel_and_a_missing_point_is_the_origin_without_offset()
    {
        var anchor = new SceneObject(_w.Scene, "Hint Anchor");
        anchor.Transform.Position = new Vector3(1.5f, 0f, 0.87f);
        var hand = RectTransform.Create("Test Hand", _w.World.Canvas).SceneObject;
        var drag = new SceneObject(_w.Scene, "Test Drag Tutorial").AddComponent(new DragTutorial
        {
            _dragTutorialUI = hand,
            _hexGridSpawner = _w.World.HexGridSpawner,
            _dragTutorialOffset = new Vector2(10f, -20f),
            _startPointName = "Hint Anchor",
            _endPointName = "Hint Anchor",
            _autoFindStartPoint = false,
            // No other lumberjack: the named end point stays, unsnapped.
            _autoFindEndPoint = true,
        });
        // The last draggable is set on purpose: with _autoFindStartPoint off, the named anchor
        // must still win.
        Last(_w.Place(_w.TileAround(3f, 180f)));
        SwitchOn(drag);
        // Start and end are the same object, so the travel takes 0 s and 0.75 + 0 + 0.25 leaves 1
        // s.
        Assert.Equal(1f, drag.DragSequence!.Duration, 4);

        var p = _camera.WorldToScreenPoint(anchor.Transform.Position);
        // The offset moves X and Y only; the depth from the camera stays as it is.
        Assert.Equal(new Vector3(p.X + 10f, p.Y - 20f, p.Z), drag.GetScreenPoint(anchor.Transform, false));
        Assert.Equal(Vector3.Zero, drag.GetScreenPoint(null, true));
        _w.Clock.Run(0.9);
        Assert.True(Vector2.Distance(new Vector2(p.X + 10f, p.Y - 20f), HandAt(drag)) < 0.01f);
    }
}
