using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Autoplay;

/// <summary>
/// The bot at the keyboard: the same decisions, carried out with key presses only (no pointer event at all). A tap
/// on a panel's button walks the panel's focus to it with Tab and presses Enter; the hire button is H; a drag
/// brings the board cursor to the lumberjack (Tab, then the arrows), lifts it with Space, walks the cursor to the
/// target tile with the arrows and drops it with Space. One key every other frame, so each is seen before the next.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Presses a drag may take before the bot gives it up (and puts back what it holds).</summary>
    private const int MaxKeySteps = 80;

    /// <summary>Plays through the keyboard instead of the pointer.</summary>
    internal bool _keysOnly;

    private KeyboardShortcuts? _shortcuts;
    private int _keyPhase;
    private int _keySteps;
    private int _keyWait;
    private Tile? _keyFrom;
    private int _keyTried;
    private readonly List<Tile> _wayTiles = new();
    private int[] _wayFrom = [];
    private int[] _wayQueue = [];

    /// <summary>Keys pressed by the bot at the keyboard.</summary>
    public int KeyPresses { get; private set; }

    private ScriptedKeyboard? KeyHand => _keysOnly ? Scene.Keyboard as ScriptedKeyboard : null;

    private void PlayKeys(ScriptedKeyboard keys)
    {
        // Every other frame: the last key has been taken by the game before the next is chosen.
        if (_keyWait-- > 0) return;
        if (!_shortcuts.IsPresent()) _shortcuts = Scene.FindFirst<KeyboardShortcuts>();
        var shortcuts = _shortcuts;
        if (shortcuts is null)
        {
            FinishKeys();
            return;
        }
        if (_gesture.IsTap) TapWithKeys(keys, shortcuts);
        else DragWithKeys(keys, shortcuts);
    }

    private void TapWithKeys(ScriptedKeyboard keys, KeyboardShortcuts shortcuts)
    {
        var button = _gesture.Button;
        var focus = shortcuts.Focus;
        // The start screen's tap anywhere, or a button the panel's focus is on: Enter.
        if (button is null || ReferenceEquals(focus?.Focused, button))
        {
            if (button is null || button.CanClick) Press(keys, Key.Enter);
            FinishKeys();
            return;
        }
        if (!button.CanClick || _keySteps++ > MaxKeySteps)
        {
            FinishKeys();
            return;
        }
        if (button.GetComponent<UpgradeView>() is not null || button.SceneObject.GetComponentInParent<UpgradeView>() is not null)
        {
            Press(keys, BoundKey(shortcuts, KeyAction.Hire));
            HirePressesByKeys++;
            FinishKeys();
            return;
        }
        // On a panel: Tab round to it. Nowhere to walk to: nothing to press.
        if (focus?.Focused is null)
        {
            FinishKeys();
            return;
        }
        Press(keys, BoundKey(shortcuts, KeyAction.NextLumberjack));
    }

    /// <summary>Hires asked for with the hire key.</summary>
    public int HirePressesByKeys { get; private set; }

    private void DragWithKeys(ScriptedKeyboard keys, KeyboardShortcuts shortcuts)
    {
        var cursor = shortcuts.Cursor;
        var unit = _gesture.Unit;
        var drag = cursor?.Drag;
        if (cursor is null || drag is null || unit is null || !unit.IsPresent() || _keySteps++ > MaxKeySteps)
        {
            if (drag is { HeldByKeys: true }) Press(keys, Key.Escape);
            FinishKeys();
            return;
        }
        var lift = BoundKey(shortcuts, KeyAction.LiftOrDrop);
        switch (_keyPhase)
        {
            case 0:
                {
                    // To the lumberjack: Tab while the crew is small enough to go round, then the arrows.
                    var home = Tile.GetTile(unit);
                    if (home is null || drag.CurrentDraggable is not null)
                    {
                        FinishKeys();
                        return;
                    }
                    if (cursor.IsShown && ReferenceEquals(cursor.Tile, home))
                    {
                        Press(keys, lift);
                        _keyPhase = 1;
                        return;
                    }
                    if (_keySteps <= _crew.Count) Press(keys, BoundKey(shortcuts, KeyAction.NextLumberjack));
                    else StepCursorTowards(keys, shortcuts, cursor, home);
                    return;
                }
            case 1:
                {
                    if (!ReferenceEquals(drag.CurrentDraggable, unit) || !drag.HeldByKeys)
                    {
                        // The lift did not take (the unit was busy landing): think again.
                        FinishKeys();
                        return;
                    }
                    var target = _gesture.Target.IsPresent() ? TargetTile(_gesture.Target!) : null;
                    if (target is null)
                    {
                        Press(keys, Key.Escape);
                        FinishKeys();
                        return;
                    }
                    if (ReferenceEquals(cursor.Tile, target))
                    {
                        Press(keys, lift);
                        if (_seen.TryGetValue(unit, out var w))
                        {
                            w.Dropped = Scene.Time.RealTime;
                            w.Since = Scene.Time.RealTime;
                            _seen[unit] = w;
                        }
                        FinishKeys();
                        return;
                    }
                    StepCursorTowards(keys, shortcuts, cursor, target);
                    return;
                }
        }
    }

    /// <summary>The tile a drag's target stands for: the tile itself, or the tile under a lumberjack's body.</summary>
    private static Tile? TargetTile(Transform target)
    {
        if (target.SceneObject.GetComponent<Tile>() is { } tile) return tile;
        return target.SceneObject.GetComponentInParent<Tile>();
    }

    /// <summary>The cursor key pointing most nearly at the tile on the screen; one that led nowhere last time is passed over.</summary>
    private void StepCursorTowards(ScriptedKeyboard keys, KeyboardShortcuts shortcuts, BoardCursor cursor, Tile target)
    {
        var camera = Scene.MainCamera();
        var from = cursor.Tile;
        if (camera is null || from is null)
        {
            Press(keys, BoundKey(shortcuts, KeyAction.CursorUp));
            return;
        }
        if (!ReferenceEquals(from, _keyFrom))
        {
            _keyFrom = from;
            _keyTried = 0;
        }
        // Towards the next tile on the shortest way over land, not straight at the target: a bay between them
        // would hold the cursor at its shore.
        var next = NextTileTowards(from, target) ?? target;
        var wanted = Screen(camera, next.Transform.Position) - Screen(camera, from.Transform.Position);
        if (wanted.LengthSquared() < 1e-6f) return;
        wanted = Vector2.Normalize(wanted);
        var best = KeyAction.CursorUp;
        var bestAlong = float.NegativeInfinity;
        for (var a = KeyAction.CursorUp; a <= KeyAction.CursorDownRight; a++)
        {
            if ((_keyTried & (1 << (int)a)) != 0) continue;
            var along = Vector2.Dot(Vector2.Normalize(KeyboardShortcuts.Direction(a)), wanted);
            if (along <= bestAlong) continue;
            bestAlong = along;
            best = a;
        }
        // Every way tried from here: start again.
        if (float.IsNegativeInfinity(bestAlong))
        {
            _keyTried = 0;
            return;
        }
        _keyTried |= 1 << (int)best;
        Press(keys, BoundKey(shortcuts, best));
    }

    /// <summary>
    /// The neighbour of <paramref name="from"/> on a shortest way to <paramref name="target"/> over tiles next to each
    /// other (as the cursor steps), by a search from the target; null when no way joins them. The lists are the
    /// bot's own, grown only for a larger board.
    /// </summary>
    private Tile? NextTileTowards(Tile from, Tile target)
    {
        var board = GameManager.Instance?.HexGridSpawner;
        if (board is null) return null;
        _wayTiles.Clear();
        foreach (var row in board.HexTiles)
            foreach (var tile in row)
                if (tile.IsPresent()) _wayTiles.Add(tile);
        var n = _wayTiles.Count;
        if (_wayFrom.Length < n)
        {
            _wayFrom = new int[n];
            _wayQueue = new int[n];
        }
        int start = -1, goal = -1;
        for (var i = 0; i < n; i++)
        {
            _wayFrom[i] = -2;
            if (ReferenceEquals(_wayTiles[i], from)) start = i;
            if (ReferenceEquals(_wayTiles[i], target)) goal = i;
        }
        if (start < 0 || goal < 0 || start == goal) return null;
        // Next door: the nearest spacing of the board, with room for the lattice's rounding.
        var spacing = float.PositiveInfinity;
        var at = from.Transform.Position;
        for (var i = 0; i < n; i++)
            if (i != start) spacing = MathF.Min(spacing, Vector3.Distance(_wayTiles[i].Transform.Position, at));
        var reach = spacing * 1.3f;
        var head = 0;
        var tail = 0;
        _wayQueue[tail++] = goal;
        _wayFrom[goal] = -1;
        while (head < tail)
        {
            var i = _wayQueue[head++];
            var p = _wayTiles[i].Transform.Position;
            for (var j = 0; j < n; j++)
            {
                if (_wayFrom[j] != -2 || Vector3.Distance(_wayTiles[j].Transform.Position, p) > reach) continue;
                _wayFrom[j] = i;
                if (j == start)
                {
                    var next = _wayTiles[i];
                    _wayTiles.Clear();
                    return next;
                }
                _wayQueue[tail++] = j;
            }
        }
        _wayTiles.Clear();
        return null;
    }

    private static Key BoundKey(KeyboardShortcuts shortcuts, KeyAction action) =>
        shortcuts.Bindings.Get(action, 0) ?? shortcuts.Bindings.Get(action, 1) ?? Key.Space;

    private void Press(ScriptedKeyboard keys, Key key)
    {
        keys.Press(key);
        KeyPresses++;
        _keyWait = 1;
    }

    private void FinishKeys()
    {
        _keyPhase = 0;
        _keySteps = 0;
        _keyFrom = null;
        _keyTried = 0;
        Finish();
    }
}
