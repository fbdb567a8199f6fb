/*
 * Presses on single parts of a lumberjack's figure and checks that this lumberjack is lifted, even
 * with another one standing where the pointer's ray reaches the ground. Part finds the piece to
 * press, Screen turns its centre into a pointer position, and Ground follows the ray on to choose
 * the tile for the second lumberjack.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;
using Plane = Timberhex.Platform.Geometry.Plane;

namespace Timberhex.Game.Tests.Input;

/// <summary>A press anywhere on a lumberjack's figure lifts that lumberjack, whatever its class and whatever stands behind it.</summary>
public sealed class FigurePickTests
{
    /// <summary>
    /// Drops the depth that the camera returns along with the screen position.
    /// </summary>
    private static Vector2 Screen(TestGame w, Vector3 world)
    {
        var p = w.Scene.MainCamera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static MeshRenderer Part(LumberjackController unit, string name) =>
        unit.SceneObject.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == name);

    /// <summary>Where the pointer ray through <paramref name="screen"/> meets the ground.</summary>
    private static Vector3 Ground(TestGame w, Vector2 screen)
    {
        var ray = w.Scene.MainCamera()!.ScreenPointToRay(screen);
        // The ground is the plane through the origin at height 0; enter is the distance along the
        // ray at which it is met.
        Assert.True(new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out var enter));
        return ray.GetPoint(enter);
    }

    /// <summary>
    /// Seven rows press the bobble of classes 0 to 6; one presses a carried log and one a hand of
    /// class 6, nine in all.
    /// </summary>
    public static TheoryData<int, string> Presses()
    {
        var data = new TheoryData<int, string>();
        for (var level = 0; level < 7; level++) data.Add(level, "Bobble");
        data.Add(0, "log");
        data.Add(6, "Hand.R");
        return data;
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_any_part_of_a_figure_lifts_it_and_not_the_one_behind(int classLevel, string part)
    {
        using var w = new TestGame(TestGameOptions.Crew with { BoardRadius = 6f });
        // Fails plainly if the game has fewer classes than the rows assume.
        Assert.True(classLevel < w.Classes.Count);
        var home = w.TileAround(0f);
        // For the log row the unit is filled to its capacity, so that there is a pile whose last
        // child can be pressed.
        var unit = w.Place(home, classLevel, logs: part == "log" ? w.Classes[classLevel].stats.maxCapacity : 0);
        w.Clock.Frames(2);
        var target = part == "log"
            ? unit.LogContainer.GetChild(unit.LogContainer.ChildCount - 1).SceneObject.GetComponentInChildren<MeshRenderer>()!.WorldBounds.Center
            : Part(unit, part).WorldBounds.Center;
        var press = Screen(w, target);

        // Another lumberjack where the ray through that point meets the ground, when that is another tile.
        var behindTile = w.TileNearest(Ground(w, press));
        LumberjackController? behind = null;
        // When the ray ends on the figure's own tile or on a taken one, nobody is placed behind,
        // and the row checks the lift alone.
        if (!ReferenceEquals(behindTile, home) && !behindTile.IsOccupied) behind = w.Place(behindTile);
        w.Clock.Frames(2);

        // The cast reaches the scripted pointer's own methods, such as Press.
        var pointer = (Timberhex.Platform.Input.ScriptedPointer)w.Scene.Pointer;
        pointer.Press(press);
        w.Clock.Frame();

        var drag = w.Scene.FindFirst<DragInputHandler>()!;
        Assert.Same(unit, drag.CurrentDraggable);
        Assert.False(home.IsOccupied);
        if (behind is not null) Assert.Same(behindTile, Tile.GetTile(behind));
    }
}
