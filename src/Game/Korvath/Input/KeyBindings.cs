namespace DorivIriver.Korvath;

/// <summary>
/// Which keys do which action: up to <see cref="SlotsPerAction"/> keys each, a key doing at most one action. It
/// knows the defaults, refuses a key already taken, and reads and writes the text kept in the preference store
/// ("A,Left"). It never reads the keyboard itself.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;
    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    /// <summary>Keys the game keeps for itself (the developer keys in a level, the cheat menu, the bug report).</summary>
    public static readonly Key[] Reserved = { Key.W, Key.L, Key.T, Key.F1, Key.F9 };

    readonly Key[][] keys = new Key[Actions.Length][];

    public KeyBindings() => ResetToDefaults();

    public static Key[] Defaults(KeyAction action) => action switch
    {
        KeyAction.SteerLeft => new[] { Key.A, Key.Left },
        KeyAction.SteerRight => new[] { Key.D, Key.Right },
        KeyAction.Fire => new[] { Key.Space, Key.None },
        KeyAction.Pause => new[] { Key.Escape, Key.None },
        KeyAction.FullScreen => new[] { Key.F11, Key.None },
        _ => new[] { Key.None, Key.None },
    };

    public void ResetToDefaults()
    {
        foreach (var a in Actions) keys[(int)a] = Defaults(a);
    }

    /// <summary>The action's slots; <see cref="Key.None"/> where a slot is empty. The array is the live one: do not change it.</summary>
    public Key[] Get(KeyAction action) => keys[(int)action];

    /// <summary>The first key of the action that is set, for one-key uses; None when it has none.</summary>
    public Key Primary(KeyAction action)
    {
        foreach (var k in keys[(int)action]) if (k != Key.None) return k;
        return Key.None;
    }

    /// <summary>The action a key does, if any.</summary>
    public KeyAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var a in Actions)
            foreach (var k in keys[(int)a])
                if (k == key) return a;
        return null;
    }

    /// <summary>
    /// Puts the key in the action's slot, unless another action (or the other slot) has it or the game keeps it.
    /// Null when set; otherwise why not, in the player's words.
    /// </summary>
    public string? TrySet(KeyAction action, int slot, Key key)
    {
        if (slot < 0 || slot >= SlotsPerAction) return $"There is no key slot {slot + 1}.";
        if (key is Key.None or Key.Count) return "That key cannot be used.";
        if (Array.IndexOf(Reserved, key) >= 0) return $"{KeyName(key)} is kept for the game's own keys.";
        var current = keys[(int)action];
        if (current[slot] == key) return null;
        var owner = ActionOf(key);
        if (owner is { } other)
            return other == action ? $"{KeyName(key)} already does {ActionName(action)}." : $"{KeyName(key)} already does {ActionName(other)}.";
        current[slot] = key;
        return null;
    }

    public bool IsDefault()
    {
        foreach (var a in Actions)
            if (!keys[(int)a].AsSpan().SequenceEqual(Defaults(a))) return false;
        return true;
    }

    /// <summary>
    /// Takes every action's keys from stored texts (null: not stored). A text that cannot be taken is reported
    /// through <paramref name="warn"/> with its action; such actions, and those not stored, get their default keys
    /// where no stored action took them.
    /// </summary>
    public void Load(Func<KeyAction, string?> read, Action<KeyAction, string> warn)
    {
        foreach (var a in Actions) keys[(int)a] = new Key[SlotsPerAction];
        var missing = new List<KeyAction>();
        foreach (var a in Actions)
        {
            var text = read(a);
            if (text == null) { missing.Add(a); continue; }
            var error = Parse(a, text);
            if (error == null) continue;
            warn(a, error);
            missing.Add(a);
        }
        foreach (var a in missing)
        {
            var defaults = Defaults(a);
            for (int i = 0; i < defaults.Length; i++)
                if (ActionOf(defaults[i]) == null) keys[(int)a][i] = defaults[i];
        }
    }

    /// <summary>The stored text of an action's keys: names joined by commas, empty slots left out.</summary>
    public string Format(KeyAction action) => string.Join(",", keys[(int)action].Where(k => k != Key.None));

    /// <summary>
    /// Takes an action's keys from stored text. Null when taken; otherwise what was wrong, and the action keeps its
    /// default keys.
    /// </summary>
    public string? Parse(KeyAction action, string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Length > SlotsPerAction)
            return $"expected 1 to {SlotsPerAction} key names separated by commas, got '{text}'";
        var parsed = new Key[SlotsPerAction];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Enum.TryParse<Key>(parts[i], ignoreCase: false, out var k) || k is Key.None or Key.Count || !Enum.IsDefined(k) || int.TryParse(parts[i], out _))
                return $"'{parts[i]}' is not a key name";
            if (Array.IndexOf(Reserved, k) >= 0) return $"{parts[i]} is kept for the game's own keys";
            if (Array.IndexOf(parsed, k) >= 0) return $"{parts[i]} is named twice";
            var owner = ActionOf(k);
            if (owner is { } other && other != action) return $"{parts[i]} already does {ActionName(other)}";
            parsed[i] = k;
        }
        keys[(int)action] = parsed;
        return null;
    }

    public static string ActionName(KeyAction action) => action switch
    {
        KeyAction.SteerLeft => "Steer left",
        KeyAction.SteerRight => "Steer right",
        KeyAction.Fire => "Fire",
        KeyAction.Pause => "Pause",
        KeyAction.FullScreen => "Full screen",
        _ => action.ToString(),
    };

    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(),
        Key.Escape => "Esc",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        _ => key.ToString(),
    };
}
