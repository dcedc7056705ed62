using System.Text;

namespace Busway.Engine;

/// <summary>
/// The keyboard keys the player chose for named actions (throttle, horn, ...), two slots each. Whoever reads an
/// action asks here instead of naming keys, so a rebinding reaches every reader at once. One per world, in its
/// services; the package or game that owns an action adds it with its defaults.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    private readonly List<string> _actions = [];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<Key[]> _keys = [];
    private readonly List<Key[]> _defaults = [];

    /// <summary>Raised after any binding changed (a rebinding, a swap, a reset, a load).</summary>
    public event Action? Changed;

    /// <summary>The actions in the order they were added.</summary>
    public IReadOnlyList<string> Actions => _actions;

    /// <summary>Adds an action with its default keys, unless it is already there; returns whether it was added.</summary>
    public bool Add(string action, Key first, Key second = Key.None)
    {
        if (_index.ContainsKey(action)) return false;
        _index[action] = _actions.Count;
        _actions.Add(action);
        _keys.Add([first, second]);
        _defaults.Add([first, second]);
        return true;
    }

    public bool Has(string action) => _index.ContainsKey(action);

    /// <summary>The key in an action's slot; <see cref="Key.None"/> for an empty slot or an unknown action.</summary>
    public Key KeyOf(string action, int slot) =>
        _index.TryGetValue(action, out int i) && (uint)slot < Slots ? _keys[i][slot] : Key.None;

    public Key DefaultOf(string action, int slot) =>
        _index.TryGetValue(action, out int i) && (uint)slot < Slots ? _defaults[i][slot] : Key.None;

    public bool IsHeld(InputState input, string action)
    {
        if (!_index.TryGetValue(action, out int i)) return false;
        var keys = _keys[i];
        return (keys[0] != Key.None && input.IsHeld(keys[0])) || (keys[1] != Key.None && input.IsHeld(keys[1]));
    }

    public bool WentDown(InputState input, string action)
    {
        if (!_index.TryGetValue(action, out int i)) return false;
        var keys = _keys[i];
        return (keys[0] != Key.None && input.WentDown(keys[0])) || (keys[1] != Key.None && input.WentDown(keys[1]));
    }

    /// <summary>Keys a player may give an action. Escape and Enter stay the menus' back and press, F3 and F11 the
    /// window's own, and the gamepad's buttons are fixed.</summary>
    public static bool CanBind(Key key) =>
        key is > Key.None and < Key.GamepadA and not (Key.Escape or Key.Enter or Key.F3 or Key.F11);

    /// <summary>
    /// Puts <paramref name="key"/> in an action's slot. A key another slot already holds moves here, and that slot
    /// takes this slot's old key (a swap), so no key ever drives two actions. False when nothing could change: an
    /// unknown action or slot, or a key that cannot be bound.
    /// </summary>
    public bool Bind(string action, int slot, Key key)
    {
        if (!_index.TryGetValue(action, out int i) || (uint)slot >= Slots || !CanBind(key)) return false;
        var old = _keys[i][slot];
        if (old == key) return true;
        for (int a = 0; a < _keys.Count; a++)
            for (int s = 0; s < Slots; s++)
                if (_keys[a][s] == key) _keys[a][s] = old;
        _keys[i][slot] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void Reset()
    {
        for (int i = 0; i < _keys.Count; i++) _defaults[i].CopyTo(_keys[i], 0);
        Changed?.Invoke();
    }

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < _keys.Count; i++)
                if (_keys[i][0] != _defaults[i][0] || _keys[i][1] != _defaults[i][1]) return false;
            return true;
        }
    }

    /// <summary>The bindings as text for the store: "Throttle=I,Up;Brake=S,Down", an empty slot as "None".</summary>
    public string Save()
    {
        var text = new StringBuilder();
        for (int i = 0; i < _actions.Count; i++)
        {
            if (i > 0) text.Append(';');
            text.Append(_actions[i]).Append('=').Append(_keys[i][0]).Append(',').Append(_keys[i][1]);
        }
        return text.ToString();
    }

    /// <summary>
    /// Takes the bindings saved by <see cref="Save"/>. An entry of an action this build lacks, or with a key that
    /// cannot be bound, is skipped and named in <paramref name="problems"/>; an action the text leaves out keeps its
    /// defaults. A key saved twice is only taken the first time, so a hand-edited text cannot bind one key twice.
    /// </summary>
    public void Load(string text, List<string>? problems = null)
    {
        for (int i = 0; i < _keys.Count; i++) _defaults[i].CopyTo(_keys[i], 0);
        var taken = new HashSet<Key>();
        var loaded = new bool[_keys.Count];
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = entry.IndexOf('=');
            string action = eq > 0 ? entry[..eq].Trim() : entry;
            if (eq <= 0 || !_index.TryGetValue(action, out int i))
            {
                problems?.Add($"\"{entry}\" names no action");
                continue;
            }
            var names = entry[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries);
            var keys = new Key[Slots];
            bool good = names.Length == Slots;
            for (int s = 0; good && s < Slots; s++)
            {
                // By name only: a number would parse as whatever key has that position.
                good = names[s].Length > 0 && char.IsLetter(names[s][0]) && Enum.TryParse(names[s], ignoreCase: false, out keys[s])
                    && (keys[s] == Key.None || (CanBind(keys[s]) && taken.Add(keys[s])));
            }
            if (!good)
            {
                problems?.Add($"\"{entry}\" has a key that cannot be used there");
                continue;
            }
            keys.CopyTo(_keys[i], 0);
            loaded[i] = true;
        }
        // A default the text left in place must not duplicate a key the text gave another action.
        for (int i = 0; i < _keys.Count; i++)
            for (int s = 0; s < Slots && !loaded[i]; s++)
                if (_keys[i][s] != Key.None && !taken.Add(_keys[i][s])) _keys[i][s] = Key.None;
        Changed?.Invoke();
    }
}
