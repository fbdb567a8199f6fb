using Timberhex.Platform.Input;

namespace Timberhex.Game.Input;

/// <summary>
/// The keys bound to each play action, two at most each. Escape, Enter, Shift, Alt and F11 keep their fixed
/// meanings (back and pause, press, the other way, fullscreen) and cannot be bound, so a player can never lock
/// themself out of the panels. A key bound to two actions is refused: <see cref="TryBind"/> says which one has it.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;
    private static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();
    private readonly Key?[,] _keys = new Key?[Actions.Length, SlotsPerAction];

    public KeyBindings() => Reset();

    public static IReadOnlyList<KeyAction> AllActions => Actions;

    /// <summary>Keys a player may not bind: they keep their own meaning everywhere.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.Enter or Key.Shift or Key.Alt or Key.F11;

    /// <summary>Raised after any change, for the settings to be kept.</summary>
    public event Action? Changed;

    public Key? Get(KeyAction action, int slot) => _keys[(int)action, slot];

    public bool WentDown(IKeyboardInput keys, KeyAction action)
    {
        for (var slot = 0; slot < SlotsPerAction; slot++)
            if (_keys[(int)action, slot] is { } key && keys.WentDown(key)) return true;
        return false;
    }

    public bool IsDown(IKeyboardInput keys, KeyAction action)
    {
        for (var slot = 0; slot < SlotsPerAction; slot++)
            if (_keys[(int)action, slot] is { } key && keys.IsDown(key)) return true;
        return false;
    }

    /// <summary>The action a key is bound to, or null.</summary>
    public KeyAction? ActionOf(Key key)
    {
        foreach (var action in Actions)
            for (var slot = 0; slot < SlotsPerAction; slot++)
                if (_keys[(int)action, slot] == key) return action;
        return null;
    }

    /// <summary>
    /// Binds the key to the action's slot. Refused, with the reason in <paramref name="refusal"/>, when the key is
    /// reserved or already does something else; binding a key its own action has already moves nothing.
    /// </summary>
    public bool TryBind(KeyAction action, int slot, Key key, out string refusal)
    {
        refusal = "";
        if (slot is < 0 or >= SlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot));
        if (IsReserved(key))
        {
            refusal = $"{Name(key)} keeps its own meaning and cannot be bound";
            return false;
        }
        if (ActionOf(key) is { } owner && owner != action)
        {
            refusal = $"{Name(key)} already does {Describe(owner)}";
            return false;
        }
        for (var other = 0; other < SlotsPerAction; other++)
            if (other != slot && _keys[(int)action, other] == key) _keys[(int)action, other] = null;
        _keys[(int)action, slot] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The keys the game ships with.</summary>
    public void Reset()
    {
        Array.Clear(_keys);
        Set(KeyAction.CursorUp, Key.Up, Key.W);
        Set(KeyAction.CursorDown, Key.Down, Key.S);
        Set(KeyAction.CursorLeft, Key.Left, Key.A);
        Set(KeyAction.CursorRight, Key.Right, Key.D);
        Set(KeyAction.CursorUpLeft, Key.Q, null);
        Set(KeyAction.CursorUpRight, Key.E, null);
        Set(KeyAction.CursorDownLeft, Key.Z, null);
        Set(KeyAction.CursorDownRight, Key.C, null);
        Set(KeyAction.LiftOrDrop, Key.Space, null);
        Set(KeyAction.NextLumberjack, Key.Tab, null);
        Set(KeyAction.Hire, Key.H, null);
        Set(KeyAction.Pause, Key.P, null);
        Set(KeyAction.Mute, Key.M, null);
        Changed?.Invoke();
    }

    public static string Describe(KeyAction action) => action switch
    {
        KeyAction.CursorUp => "cursor up",
        KeyAction.CursorDown => "cursor down",
        KeyAction.CursorLeft => "cursor left",
        KeyAction.CursorRight => "cursor right",
        KeyAction.CursorUpLeft => "cursor up-left",
        KeyAction.CursorUpRight => "cursor up-right",
        KeyAction.CursorDownLeft => "cursor down-left",
        KeyAction.CursorDownRight => "cursor down-right",
        KeyAction.LiftOrDrop => "lift / drop",
        KeyAction.NextLumberjack => "next lumberjack",
        KeyAction.Hire => "hire",
        KeyAction.Pause => "pause",
        KeyAction.Mute => "sound on/off",
        _ => action.ToString(),
    };

    public static string Name(Key key) => key switch
    {
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    /// <summary>The action's name as kept in the settings ("cursorUp", "liftOrDrop" …).</summary>
    public static string SettingName(KeyAction action)
    {
        var name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>Every action's keys as one line for the settings: "cursorUp=Up,W;cursorDown=Down,S;…".</summary>
    public string ToText()
    {
        var parts = new List<string>(Actions.Length);
        foreach (var action in Actions)
        {
            var keys = new List<string>(SlotsPerAction);
            for (var slot = 0; slot < SlotsPerAction; slot++)
                if (_keys[(int)action, slot] is { } key) keys.Add(key.ToString());
            parts.Add(SettingName(action) + "=" + string.Join(",", keys));
        }
        return string.Join(";", parts);
    }

    /// <summary>
    /// Takes the keys kept in the settings (<see cref="ToText"/>'s form) over the ones the game ships with. The line
    /// is outside input: an entry naming no action, a key that does not exist or keeps its own meaning, or a key
    /// another action already has is left out and said in <paramref name="refused"/>; the rest is taken. An action
    /// left with no key gets its own keys back where they are free.
    /// </summary>
    public void Load(string text, List<string> refused)
    {
        Reset();
        var given = new List<(KeyAction Action, string[] Keys)>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            var name = eq < 0 ? entry : entry[..eq].Trim();
            KeyAction? action = null;
            foreach (var a in Actions)
                if (string.Equals(SettingName(a), name, StringComparison.Ordinal)) action = a;
            if (action is null || eq < 0)
            {
                refused.Add($"\"{Clip(entry)}\" (no such action)");
                continue;
            }
            given.Add((action.Value, entry[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        }
        foreach (var (action, _) in given)
            for (var slot = 0; slot < SlotsPerAction; slot++) _keys[(int)action, slot] = null;
        foreach (var (action, keys) in given)
        {
            var slot = 0;
            foreach (var name in keys)
            {
                if (slot >= SlotsPerAction)
                {
                    refused.Add($"{SettingName(action)}: more than {SlotsPerAction} keys");
                    break;
                }
                if (!TryParseKey(name, out var key))
                {
                    refused.Add($"{SettingName(action)}: \"{Clip(name)}\" (no such key)");
                    continue;
                }
                if (IsReserved(key) || ActionOf(key) is { } owner && owner != action)
                {
                    refused.Add($"{SettingName(action)}: {Name(key)} ({(IsReserved(key) ? "keeps its own meaning" : "already does " + Describe(ActionOf(key)!.Value))})");
                    continue;
                }
                _keys[(int)action, slot++] = key;
            }
        }
        // No action is left without a key.
        var fresh = new KeyBindings();
        foreach (var action in Actions)
        {
            if (_keys[(int)action, 0] is not null || _keys[(int)action, 1] is not null) continue;
            var slot = 0;
            for (var s = 0; s < SlotsPerAction; s++)
                if (fresh._keys[(int)action, s] is { } key && ActionOf(key) is null) _keys[(int)action, slot++] = key;
        }
        Changed?.Invoke();
    }

    private static bool TryParseKey(string name, out Key key)
    {
        key = default;
        // Names only: Enum.TryParse would take a number too.
        if (name.Length == 0 || !name.All(char.IsAsciiLetterOrDigit) || char.IsAsciiDigit(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key);
    }

    private static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "…";

    private void Set(KeyAction action, Key first, Key? second)
    {
        _keys[(int)action, 0] = first;
        _keys[(int)action, 1] = second;
    }
}
