/*
 * Drives the drag and drop of units with a scripted pointer and reads back what the
 * DragInputHandler exposes after each frame. xUnit makes a new instance of the class for each test
 * case, so each case has its own field, built in the constructor and released in Dispose. Lift
 * presses on a unit and leaves the pointer down; MoveTo then carries it, and the test itself
 * releases. Input reaches the handler only when the clock runs a frame, so a pointer call has to
 * be followed by one before anything is asserted.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Input;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Input;

public sealed class DragInputHandlerTests : IDisposable
{
    private readonly TestGame _field = new(TestGameOptions.Field);
    private readonly DragInputHandler _drag;

    public DragInputHandlerTests()
    {
        // The lookup on the next line finds the handler in the scene, so the input objects have to
        // be built first.
        InputAuthoring.Build(_field.World);
        _drag = _field.Scene.FindFirst<DragInputHandler>()!;
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// A tile without a highlight effect throws here instead of passing for unlit.
    /// </summary>
    private static bool Lit(Tile tile) => tile._highlightEffect!.Highlighted;

    /// <summary>
    /// Adds its own unit, so the tile must be free and a unit that already stands there cannot be
    /// lifted this way. The pointer is still pressed on return. The assertion inside stops a test
    /// at the lift if the press did not take hold.
    /// </summary>
    private TestUnit Lift(Tile from)
    {
        var unit = _field.AddUnit(from);
        _field.Pointer.Press(_field.ScreenOf(from));
        _field.Clock.Frame();
        Assert.Same(unit, _drag.CurrentDraggable);
        return unit;
    }

    /// <summary>
    /// Gives the handler two frames at the new position before the caller looks at its target or
    /// highlight.
    /// </summary>
    private void MoveTo(Vector2 screen)
    {
        _field.Pointer.Move(screen);
        _field.Clock.Frames(2);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("water")]
    [InlineData("tree")]
    [InlineData("free tile")]
    public void A_press_on_anything_but_a_unit_or_its_tile_lifts_nothing(string where)
    {
        Vector2 point;
        switch (where)
        {
            case "nothing":
                // The same point serves the water case, so the two cases differ only in whether
                // water has been added under it.
                point = _field.ScreenOf(new Vector3(12f, 0f, 0f));
                break;
            case "water":
                _field.AddWater();
                point = _field.ScreenOf(new Vector3(12f, 0f, 0f));
                break;
            case "tree":
                var wooded = _field.TileNearest(1.5f, -0.2f);
                _field.AddTree(wooded);
                // Aiming two units above the tile's position puts the press on the tree instead of
                // on the ground of its tile.
                point = _field.ScreenOf(wooded.Transform.Position + new Vector3(0f, 2f, 0f));
                break;
            default:
                point = _field.ScreenOf(_field.TileNearest(1.5f, -0.2f));
                break;
        }
        _field.Pointer.Press(point);
        _field.Clock.Frame();
        Assert.Null(_drag.CurrentDraggable);
        Assert.Equal(0, _field.Count(GameEvents.UnitPickedUp));
    }

    [Fact]
    public void A_press_on_a_unit_lifts_it_off_its_tile_out_of_the_rays()
    {
        var home = _field.TileNearest(0f, 0.65f);
        var unit = Lift(home);
        Assert.Equal(new[] { "pick up" }, unit.Journal);
        Assert.False(home.IsOccupied);
        Assert.Same(home, _drag.PreviousTile);
        // The layer is changed only while the unit is held; the release has to restore the "Unit"
        // layer, which the free tile test checks.
        Assert.Equal(Layers.IgnoreRaycast, unit.Body.SceneObject.Layer);
        Assert.Same(unit, _field.Manager.LastDraggable);
        Assert.Equal(1, _field.Count(GameEvents.UnitPickedUp));
    }

    [Fact]
    public void A_press_over_the_interface_lifts_nothing()
    {
        var home = _field.TileNearest(0f, 0.65f);
        _field.AddUnit(home);
        var point = _field.ScreenOf(home);
        var button = UiFactory.Button("Over", _field.World.Canvas, Vector2.Zero, Vector2.Zero, new Vector2(80f, 80f), "", UiFactory.Accent);
        // The button is centred on the very point that hits the unit in other tests, so only the
        // interface in front can account for the unit staying on its tile.
        button.GetComponent<RectTransform>()!.SetScreenPosition(point);
        _field.Pointer.Press(point);
        _field.Clock.Frame();
        Assert.Null(_drag.CurrentDraggable);
        Assert.True(home.IsOccupied);
    }

    [Fact]
    public void A_drag_to_a_free_tile_highlights_it_and_the_release_puts_the_unit_there()
    {
        var home = _field.TileNearest(0f, 0.65f);
        var first = _field.TileNearest(3f, 0.65f);
        var second = _field.TileNearest(-3f, 0.65f);
        var unit = Lift(home);

        MoveTo(_field.ScreenOf(first));
        Assert.Same(first, _drag.TileUnderDraggable);
        Assert.True(Lit(first));
        // Moving on from one free tile to another must put out the first highlight as well as
        // light the second.
        MoveTo(_field.ScreenOf(second));
        Assert.False(Lit(first));
        Assert.True(Lit(second));

        _field.Pointer.Release();
        _field.Clock.Frame();
        // The placement is checked from the unit, from the tile and through the static lookup,
        // since all three have to agree after a drop.
        Assert.Same(second, unit.DroppedOn);
        Assert.Same(unit, second.OccupyingObject);
        Assert.Same(second, Tile.GetTile(unit));
        Assert.False(home.IsOccupied);
        Assert.False(Lit(second));
        Assert.Null(_drag.CurrentDraggable);
        Assert.Equal(_field.Scene.Layers.NameToLayer("Unit"), unit.Body.SceneObject.Layer);
        Assert.Equal(1, _field.Count(GameEvents.UnitDropped));
    }

    [Theory]
    [InlineData("tree")]
    [InlineData("resident of another rank")]
    [InlineData("water")]
    public void A_target_that_cannot_take_the_unit_gives_way_to_the_free_tile_nearest_to_the_hit(string what)
    {
        var home = _field.TileNearest(-3f, 0.65f);
        var blocked = _field.TileNearest(1.5f, -0.2f);
        // Off the centre, so that one neighbour is nearest.
        var aim = blocked.Transform.Position + new Vector3(0.35f, 0f, 0.15f);
        switch (what)
        {
            case "tree":
                _field.AddTree(blocked);
                break;
            case "resident of another rank":
                // Rank 3 differs from the rank of the lifted unit, which is added without one, so
                // the tile holds a unit that cannot be merged with.
                _field.AddUnit(blocked, rank: 3);
                break;
            default:
                _field.AddWater();
                // Here nothing is put on the tile; the aim itself moves out to x 6.5, over the
                // water, and the nearest free tile is sought from there.
                aim = new Vector3(6.5f, 0f, -0.2f);
                break;
        }
        var unit = Lift(home);
        MoveTo(_field.ScreenOf(aim));

        // This has to be asked while the unit is held: its home tile already counts as free, and
        // the expected tile is not yet taken by the drop.
        var expected = _field.Spawner.GetClosestUnoccupiedTileToPosition(aim)!;
        Assert.NotSame(blocked, expected);
        Assert.Same(expected, _drag.TileUnderDraggable);
        _field.Pointer.Release();
        _field.Clock.Frame();
        Assert.Same(unit, expected.OccupyingObject);
    }

    [Fact]
    public void A_release_onto_a_unit_that_can_merge_merges_through_the_tile()
    {
        var home = _field.TileNearest(-3f, 0.65f);
        var resident = _field.AddUnit(_field.TileNearest(3f, 0.65f));
        var unit = Lift(home);
        MoveTo(_field.ScreenOf(resident.Transform.Position));
        // An occupant is parented to its tile, so the resident's parent gives the tile the handler
        // should have found through the unit.
        Assert.Same(resident.Transform.Parent!.SceneObject.GetComponent<Tile>(), _drag.TileUnderDraggable);

        _field.Pointer.Release();
        _field.Clock.Frame();
        Assert.Equal(new[] { unit }, resident.Merged);
        Assert.Equal(1, _field.Count(GameEvents.UnitDropped));
    }

    [Fact]
    public void A_release_over_nothing_sends_the_unit_home_and_so_does_a_target_taken_meanwhile()
    {
        var home = _field.TileNearest(0f, 0.65f);
        var unit = Lift(home);
        // The point at z 10 has no tile for the handler to choose, so the target is null and the
        // release falls back to the previous tile.
        MoveTo(_field.ScreenOf(new Vector3(6f, 0f, 10f)));
        Assert.Null(_drag.TileUnderDraggable);
        _field.Pointer.Release();
        _field.Clock.Frame();
        Assert.Same(home, unit.DroppedOn);
        Assert.Same(unit, home.OccupyingObject);

        var target = _field.TileNearest(3f, 0.65f);
        // The unit is back on its home tile from the first half, so it is pressed directly; Lift
        // would add a second unit there.
        _field.Pointer.Press(_field.ScreenOf(home));
        _field.Clock.Frame();
        MoveTo(_field.ScreenOf(target));
        Assert.Same(target, _drag.TileUnderDraggable);
        // The tile is taken after the handler has chosen it and with no frame in between, so the
        // release has to check the target again instead of relying on the earlier choice.
        _field.AddUnit(target, rank: 5);
        _field.Pointer.Release();
        _field.Clock.Frame();
        Assert.Same(home, unit.DroppedOn);
        Assert.Same(unit, home.OccupyingObject);
    }

    [Fact]
    public void A_tap_lifts_and_puts_back_in_the_same_frame()
    {
        var home = _field.TileNearest(0f, 0.65f);
        var unit = _field.AddUnit(home);
        // Press and release both fall within the single frame run below, so the handler must deal
        // with the lift before the drop, as the journal's order shows.
        _field.Pointer.Tap(_field.ScreenOf(home));
        _field.Clock.Frame();
        Assert.Equal(new[] { "pick up", "drop" }, unit.Journal);
        Assert.Same(unit, home.OccupyingObject);
        Assert.Null(_drag.CurrentDraggable);
    }

    [Fact]
    public void Off_the_screen_the_target_freezes_while_the_unit_follows_and_the_release_lands_on_the_frozen_target()
    {
        var home = _field.TileNearest(0f, 0.65f);
        var target = _field.TileNearest(3f, 0.65f);
        var unit = Lift(home);
        MoveTo(_field.ScreenOf(target));
        var before = _drag.DragPosition;

        // A negative x lies left of the screen. The target and its highlight stay as they were,
        // while the drag position goes on changing at its height of 3.
        MoveTo(new Vector2(-40f, 480f));
        Assert.Same(target, _drag.TileUnderDraggable);
        Assert.True(Lit(target));
        Assert.NotEqual(before, _drag.DragPosition);
        Assert.Equal(3f, _drag.DragPosition.Y, 3);

        _field.Pointer.Release();
        _field.Clock.Frame();
        Assert.Same(unit, target.OccupyingObject);
    }

    [Fact]
    public void The_held_unit_is_steered_to_where_the_pointer_meets_the_drag_plane()
    {
        var unit = Lift(_field.TileNearest(0f, 0.65f));
        var aim = new Vector3(3f, 0f, 3f);
        _field.Pointer.Move(_field.ScreenOf(aim));
        // The drag position follows the pointer at once, but the body needs time to catch up,
        // hence the 1.5 seconds and the wider tolerance for the body below.
        _field.Clock.Run(1.5);
        // On the camera's line through the aim, at the height of the plane.
        var eye = _field.Camera.Transform.Position;
        // The aim is at height 0, so the fraction of the line above the plane is (eye.Y - 3) /
        // eye.Y. With an eye at height 12 that is 0.75: three quarters of the way down, at height
        // 3.
        var expected = eye + (aim - eye) * ((eye.Y - 3f) / eye.Y);
        Near.Equal(expected, _drag.DragPosition, 0.01f);
        Near.Equal(expected, unit.Body.Position, 0.05f);
    }
}
