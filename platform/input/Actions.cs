namespace Rodovia.Platform.Input;

/// <summary>What a player can do; each action is bound to keys and a gamepad button (see <see cref="Bindings"/>).</summary>
public enum GameAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    HandBrake,
    Horn,
    IndicatorLeft,
    IndicatorRight,
    Hazard,
    Headlights,
    Doors,
    Camera,
    View,
    Tow,
    Pause,
    Help,
}

/// <summary>
/// Gamepad buttons by position (the face buttons as south, east, west, north). The triggers count as
/// buttons here, pressed past half-way, and give their travel to the driving axes.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LeftBumper, RightBumper,
    LeftTrigger, RightTrigger,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>The keys (a main one and an optional second) and the gamepad button that do one action.</summary>
public record struct ActionBinding(Key Key, Key AltKey, PadButton Pad)
{
    public readonly bool Uses(Key key) => key != Key.None && (Key == key || AltKey == key);
}

/// <summary>What a rebinding changed: the action that held the input before, if any, now has the old input.</summary>
public readonly record struct RebindResult(bool Changed, GameAction? SwappedWith);

/// <summary>
/// The bindings in force: one <see cref="ActionBinding"/> per action. No key and no pad button serves two
/// actions: binding one that another action holds swaps the two.
/// </summary>
public sealed class Bindings
{
    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    // Keys that belong to the game itself and are never bound: quitting, the money shortcuts, the lane view,
    // full screen.
    private static readonly Key[] Reserved = [Key.Escape, Key.E, Key.T, Key.F3, Key.F11, Key.Enter];

    private readonly ActionBinding[] _map = new ActionBinding[ActionCount];

    public Bindings() => Reset();

    /// <summary>The defaults: the arrows and WASD drive, Space is the hand brake, F1 the help, P the pause.</summary>
    public static ActionBinding Default(GameAction action) => action switch
    {
        GameAction.Throttle => new(Key.Up, Key.W, PadButton.RightTrigger),
        GameAction.Brake => new(Key.Down, Key.S, PadButton.LeftTrigger),
        GameAction.SteerLeft => new(Key.Left, Key.A, PadButton.DpadLeft),
        GameAction.SteerRight => new(Key.Right, Key.D, PadButton.DpadRight),
        GameAction.HandBrake => new(Key.Space, Key.None, PadButton.A),
        GameAction.Horn => new(Key.H, Key.None, PadButton.B),
        GameAction.IndicatorLeft => new(Key.Z, Key.None, PadButton.LeftBumper),
        GameAction.IndicatorRight => new(Key.C, Key.None, PadButton.RightBumper),
        GameAction.Hazard => new(Key.X, Key.None, PadButton.DpadDown),
        GameAction.Headlights => new(Key.L, Key.None, PadButton.DpadUp),
        GameAction.Doors => new(Key.O, Key.None, PadButton.X),
        GameAction.Camera => new(Key.Q, Key.None, PadButton.RightStick),
        GameAction.View => new(Key.V, Key.None, PadButton.Y),
        GameAction.Tow => new(Key.G, Key.None, PadButton.LeftStick),
        GameAction.Pause => new(Key.P, Key.None, PadButton.Start),
        GameAction.Help => new(Key.F1, Key.None, PadButton.Back),
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>Raised after any binding changes.</summary>
    public event Action? Changed;

    public ActionBinding this[GameAction action] => _map[(int)action];

    public void Reset()
    {
        for (int i = 0; i < ActionCount; i++) _map[i] = Default((GameAction)i);
        Changed?.Invoke();
    }

    /// <summary>Whether a key may be bound at all (quitting, the money keys and full screen stay the game's).</summary>
    public static bool CanBind(Key key) => key != Key.None && Array.IndexOf(Reserved, key) < 0;

    /// <summary>The action whose keys include <paramref name="key"/>, if any.</summary>
    public GameAction? ActionOfKey(Key key)
    {
        for (int i = 0; i < ActionCount; i++)
            if (_map[i].Uses(key)) return (GameAction)i;
        return null;
    }

    public GameAction? ActionOfPad(PadButton button)
    {
        if (button == PadButton.None) return null;
        for (int i = 0; i < ActionCount; i++)
            if (_map[i].Pad == button) return (GameAction)i;
        return null;
    }

    /// <summary>
    /// Binds the key as the action's only key. An action that had the key takes the action's old main key in
    /// its place (a swap), so nothing is left unreachable.
    /// </summary>
    public RebindResult BindKey(GameAction action, Key key)
    {
        if (!CanBind(key)) throw new ArgumentException($"the key {key} cannot be bound", nameof(key));
        ref var mine = ref _map[(int)action];
        if (mine.Key == key && mine.AltKey == Key.None) return new(false, null);
        var old = mine.Key;
        var other = ActionOfKey(key);
        GameAction? swapped = null;
        if (other is { } o && o != action)
        {
            ref var theirs = ref _map[(int)o];
            // The old key goes where the taken one was; a key of ours both hold (none can) is left empty.
            var give = theirs.Uses(old) ? Key.None : old;
            if (theirs.Key == key) theirs.Key = give;
            else theirs.AltKey = give;
            if (theirs.Key == Key.None) (theirs.Key, theirs.AltKey) = (theirs.AltKey, Key.None);
            swapped = o;
        }
        mine.Key = key;
        mine.AltKey = Key.None;
        Changed?.Invoke();
        return new(true, swapped);
    }

    /// <summary>Binds the pad button to the action; an action that had it takes the action's old button.</summary>
    public RebindResult BindPad(GameAction action, PadButton button)
    {
        if (button == PadButton.None) throw new ArgumentException("no button to bind", nameof(button));
        ref var mine = ref _map[(int)action];
        if (mine.Pad == button) return new(false, null);
        GameAction? swapped = null;
        if (ActionOfPad(button) is { } o)
        {
            _map[(int)o].Pad = mine.Pad;
            swapped = o;
        }
        mine.Pad = button;
        Changed?.Invoke();
        return new(true, swapped);
    }

    /// <summary>Copies another set of bindings into this one (the instance others hold stays the same).</summary>
    public void CopyFrom(Bindings other)
    {
        Array.Copy(other._map, _map, ActionCount);
        Changed?.Invoke();
    }

    /// <summary>
    /// Sets every binding at once, as a settings file lists them; refused (false, nothing changed) when a key
    /// or a button would serve two actions or a key is one the game keeps.
    /// </summary>
    public bool TrySetAll(IReadOnlyDictionary<GameAction, ActionBinding> map, out string problem)
    {
        var next = new ActionBinding[ActionCount];
        for (int i = 0; i < ActionCount; i++) next[i] = map.TryGetValue((GameAction)i, out var b) ? b : Default((GameAction)i);
        var keys = new Dictionary<Key, GameAction>();
        var pads = new Dictionary<PadButton, GameAction>();
        for (int i = 0; i < ActionCount; i++)
        {
            var a = (GameAction)i;
            foreach (var k in new[] { next[i].Key, next[i].AltKey })
            {
                if (k == Key.None) continue;
                if (!CanBind(k)) { problem = $"{a}: the key {k} cannot be bound"; return false; }
                if (!keys.TryAdd(k, a)) { problem = $"the key {k} is bound to both {keys[k]} and {a}"; return false; }
            }
            if (next[i].Pad != PadButton.None && !pads.TryAdd(next[i].Pad, a)) { problem = $"the button {next[i].Pad} is bound to both {pads[next[i].Pad]} and {a}"; return false; }
        }
        Array.Copy(next, _map, ActionCount);
        problem = "";
        Changed?.Invoke();
        return true;
    }

    /// <summary>An action by its name ("Horn", "IndicatorLeft"), as components and settings files write it.</summary>
    public static bool TryParseAction(string name, out GameAction action) =>
        Enum.TryParse(name, ignoreCase: false, out action) && Enum.IsDefined(action) && !int.TryParse(name, out _);

    public static bool TryParsePad(string name, out PadButton button) =>
        Enum.TryParse(name, ignoreCase: false, out button) && Enum.IsDefined(button) && !int.TryParse(name, out _);
}
