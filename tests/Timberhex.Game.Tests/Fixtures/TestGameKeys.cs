using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Platform.Input;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>Playing a <see cref="TestGame"/> with the keys only, as a person at the keyboard would.</summary>
internal static class TestGameKeys
{
    public static BoardCursor Cursor(this TestGame game) => game.World.BoardCursor!;

    public static DragInputHandler Drag(this TestGame game) => game.Scene.FindFirst<DragInputHandler>()!;

    /// <summary>The default key of an action (the first one bound).</summary>
    public static Key KeyOf(KeyAction action) => new KeyBindings().Get(action, 0)!.Value;

    /// <summary>
    /// Walks the board cursor to <paramref name="target"/> with the cursor keys, each time the one pointing most
    /// nearly at it on the screen (the other slants when that one leads nowhere). Fails after 60 presses.
    /// </summary>
    public static void WalkCursorTo(this TestGame game, Tile target)
    {
        var cursor = game.Cursor();
        for (var presses = 0; presses < 60; presses++)
        {
            if (ReferenceEquals(cursor.Tile, target)) return;
            var from = game.ScreenOf(cursor.Tile!);
            var wanted = Vector2.Normalize(game.ScreenOf(target) - from);
            var tried = cursor.Tile;
            foreach (var action in Enumerable.Range((int)KeyAction.CursorUp, 8).Select(a => (KeyAction)a)
                         .OrderByDescending(a => Vector2.Dot(Vector2.Normalize(KeyboardShortcuts.Direction(a)), wanted)))
            {
                game.Press(KeyOf(action));
                if (!ReferenceEquals(cursor.Tile, tried)) break;
            }
        }
        Assert.Fail($"the cursor did not reach {target.Transform.Position} in 60 presses; it is at {cursor.Tile?.Transform.Position}");
    }
}
