/*
 * Plays a written script of input against the game clock. Load and Parse turn the text into
 * commands sorted by time, and a malformed line throws before anything runs. Attach then registers
 * the scenario with an engine, whose calls to Sample start the commands that have come due, keep
 * the active holds applied and hand the remaining actions to Run. An index into the sorted list
 * and the list of active holds carry the progress from one sample to the next. An action that
 * fails during play is recorded and logged, and the script goes on.
 */
using System.Globalization;
using System.Text;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.Headless;

public enum ScenarioVerb
{
    Click,
    Call,
    /// <summary>
    /// Covers both a held key and a held axis: the command's Key is Key.None for an axis, and
    /// Sample tells them apart by that.
    /// </summary>
    Hold,
    Press,
    Type,
    Set,
    Quit,
}

/// <summary>One line of a scenario: at a game-clock time, do something.</summary>
public sealed record ScenarioCommand(int Line, double At, ScenarioVerb Verb, string Target, string? Argument, float Value, double Until, Key Key);

public sealed class ScenarioFormatException(string message) : Exception(message);

/// <summary>
/// A scenario of timed input, one command a line ('#' starts a comment):
/// <c>at T click PATH</c>, <c>at T call Type.Operation [ARG]</c>, <c>at T hold AXIS V until T2</c>, <c>at T hold KEY until T2</c>,
/// <c>at T press KEY</c>, <c>at T type PATH "text"</c>, <c>at T set Type.field VALUE</c> (a public number, flag
/// or text field of the first active component of that type), <c>at T quit</c>.
/// </summary>
public sealed class Scenario : IInputSource
{
    /// <summary>
    /// Sorted by time; Sample stops at the first command that is not due and relies on this order.
    /// </summary>
    private readonly List<ScenarioCommand> _commands;
    /// <summary>
    /// Holds that have started and not yet ended.
    /// </summary>
    private readonly List<ScenarioCommand> _holds = new();
    /// <summary>
    /// Filled and emptied within Sample; kept as a field so the list is reused.
    /// </summary>
    private readonly List<ScenarioCommand> _dueActions = new();
    /// <summary>
    /// Index of the first command not yet taken. It only moves forward, so a command is never
    /// started twice.
    /// </summary>
    private int _next;
    private Engine? _engine;

    private Scenario(List<ScenarioCommand> commands) => _commands = commands;

    public IReadOnlyList<ScenarioCommand> Commands => _commands;

    /// <summary>Commands that could not be carried out, each as a line for the log.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>
    /// A hold that was started still counts until a sample at or after its end time removes it.
    /// </summary>
    public bool Finished => _next >= _commands.Count && _holds.Count == 0;

    public static Scenario Load(string path)
    {
        string text;
        // Read failures are turned into the same exception as bad text, so a caller can handle
        // both in one place.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScenarioFormatException($"cannot read scenario '{path}': {e.Message}");
        }
        return Parse(text);
    }

    public static Scenario Parse(string text)
    {
        var list = new List<ScenarioCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines count from 1, blank and comment lines included, so messages match an editor.
            // The carriage return of a Windows line ending is dropped as whitespace.
            var words = Tokenize(lines[i], i + 1);
            if (words.Count == 0) continue;
            list.Add(ParseLine(words, i + 1));
        }
        // Stable by time, so commands at one time run in the order written.
        var ordered = list.Select((c, i) => (c, i)).OrderBy(t => t.c.At).ThenBy(t => t.i).Select(t => t.c).ToList();
        return new Scenario(ordered);
    }

    private static ScenarioCommand ParseLine(List<string> w, int line)
    {
        string Err(string what) => $"scenario line {line}: {what}";
        // Three words are the least any command has ("at 5 quit"), so the verb can be read below
        // without another check.
        if (w.Count < 3 || w[0] != "at") throw new ScenarioFormatException(Err("expected 'at TIME VERB ...'"));
        // The invariant culture makes "0.5" mean the same on every machine. Parsing also accepts
        // infinity and NaN, which the finite check turns away.
        if (!double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at))
            throw new ScenarioFormatException(Err($"bad time '{w[1]}'"));
        string verb = w[2];
        int n = w.Count;
        switch (verb)
        {
            case "click":
                if (n != 4) throw new ScenarioFormatException(Err("click takes one object path"));
                return new(line, at, ScenarioVerb.Click, w[3], null, 0, 0, Key.None);
            case "call":
                if (n is < 4 or > 5) throw new ScenarioFormatException(Err("call takes Type.Operation and at most one argument"));
                int dot = w[3].IndexOf('.');
                // Refuses a missing dot (-1), a leading one (".Buy") and a trailing one ("Shop."),
                // so Run can cut the name at its first dot without checking again.
                if (dot <= 0 || dot == w[3].Length - 1) throw new ScenarioFormatException(Err($"'{w[3]}' is not Type.Operation"));
                return new(line, at, ScenarioVerb.Call, w[3], n == 5 ? w[4] : null, 0, 0, Key.None);
            // The word count separates the two forms: "at 2 hold KEY until 5" has six words, "at 2
            // hold AXIS 1 until 5" has seven. Anything else falls to the next case, which reports
            // the expected forms.
            case "hold" when n == 6 && w[4] == "until":
                // A key held down: it goes down in the first frame and stays held until the end time.
                if (!InputState.TryParseKey(w[3], out var heldKey)) throw new ScenarioFormatException(Err($"unknown key '{w[3]}'"));
                if (!double.TryParse(w[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var keyUntil) || keyUntil < at)
                    throw new ScenarioFormatException(Err($"bad end time '{w[5]}'"));
                return new(line, at, ScenarioVerb.Hold, w[3], null, 0, keyUntil, heldKey);
            case "hold":
                if (n != 7 || w[5] != "until") throw new ScenarioFormatException(Err("expected 'hold AXIS VALUE until TIME' or 'hold KEY until TIME'"));
                if (!InputState.TryParseAxis(w[3], out _)) throw new ScenarioFormatException(Err($"unknown axis '{w[3]}'"));
                if (!float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v is < -1 or > 1)
                    throw new ScenarioFormatException(Err($"axis value '{w[4]}' is not between -1 and 1"));
                // An end equal to the start is accepted; Sample then starts and drops the hold in
                // the same call.
                if (!double.TryParse(w[6], NumberStyles.Float, CultureInfo.InvariantCulture, out var until) || until < at)
                    throw new ScenarioFormatException(Err($"bad end time '{w[6]}'"));
                return new(line, at, ScenarioVerb.Hold, w[3], null, v, until, Key.None);
            case "press":
                if (n != 4 || !InputState.TryParseKey(w[3], out var key)) throw new ScenarioFormatException(Err("press takes a key name"));
                return new(line, at, ScenarioVerb.Press, w[3], null, 0, 0, key);
            case "type":
                // The text must be a single word by now, so text with spaces needs its quotes or
                // the count is wrong.
                if (n != 5) throw new ScenarioFormatException(Err("type takes an object path and a quoted text"));
                return new(line, at, ScenarioVerb.Type, w[3], w[4], 0, 0, Key.None);
            case "set":
                if (n != 5) throw new ScenarioFormatException(Err("set takes Type.field and a value"));
                int fdot = w[3].IndexOf('.');
                if (fdot <= 0 || fdot == w[3].Length - 1) throw new ScenarioFormatException(Err($"'{w[3]}' is not Type.field"));
                // The value stays text because the field's type is known only when the component
                // is found during play; SetField converts it then.
                return new(line, at, ScenarioVerb.Set, w[3], w[4], 0, 0, Key.None);
            case "quit":
                if (n != 3) throw new ScenarioFormatException(Err("quit takes nothing"));
                return new(line, at, ScenarioVerb.Quit, "", null, 0, 0, Key.None);
            default:
                throw new ScenarioFormatException(Err($"unknown command '{verb}'"));
        }
    }

    /// <summary>
    /// Splits a line into words at whitespace. A quoted text becomes one word without its quotes,
    /// and may be empty or contain '#'.
    /// </summary>
    private static List<string> Tokenize(string line, int lineNo)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    // A backslash takes the next character as it stands: \" gives a quote and \\ a
                    // backslash, but \n gives just the letter n.
                    if (line[i] == '\\' && i + 1 < line.Length) { sb.Append(line[i + 1]); i += 2; continue; }
                    if (line[i] == '"') { closed = true; i++; break; }
                    sb.Append(line[i++]);
                }
                // Lines are split before this runs, so a quoted text cannot continue on the next
                // line.
                if (!closed) throw new ScenarioFormatException($"scenario line {lineNo}: unclosed quote");
                words.Add(sb.ToString());
                continue;
            }
            // A '#' ends the word even without a space before it, while a quote inside a word is
            // an ordinary character: ab"c d" gives the two words ab"c and d".
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    /// <summary>Feeds the engine: the scenario becomes one of its input sources.</summary>
    public void Attach(Engine engine)
    {
        // Sample reads the clock through this reference, so it is set before the engine learns of
        // the source.
        _engine = engine;
        engine.Input.AddSource(this);
    }

    void IInputSource.Sample(InputFrame frame)
    {
        var engine = _engine!;
        // The small allowance makes a clock that rounding left just short of the written time
        // count as there: at 1.9999995 a command for 2 is due.
        double now = engine.Clock.GameTimeExact + 1e-6;
        _dueActions.Clear();
        // Takes all the commands that are due, so those that fall between two samples run late
        // rather than being lost.
        while (_next < _commands.Count && _commands[_next].At <= now)
        {
            var c = _commands[_next++];
            switch (c.Verb)
            {
                case ScenarioVerb.Hold:
                    _holds.Add(c);
                    // Marks the key as going down once; the loop below reports it as held,
                    // starting in this same call.
                    if (c.Key != Key.None) frame.KeyDown(c.Key);
                    break;
                case ScenarioVerb.Press: frame.KeyDown(c.Key); break;
                default: _dueActions.Add(c); break;
            }
        }
        // Runs backwards because removing an entry shifts the ones after it.
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            var h = _holds[i];
            // The end time is exclusive: a hold from 1 until 2 is applied at 1.5 but no longer at
            // 2. An axis hold that ends when it starts therefore sends no value.
            if (h.Until <= now) { _holds.RemoveAt(i); continue; }
            if (h.Key != Key.None) { frame.KeyHeld(h.Key); continue; }
            // The result is ignored because ParseLine has already refused unknown axis names.
            InputState.TryParseAxis(h.Target, out var axis);
            frame.Axis(axis, h.Value);
        }
        // UI actions and calls run after sampling, in the input step, before the frame ticks see them.
        foreach (var c in _dueActions) Run(engine, c);
    }

    /// <summary>
    /// Carries out one action. A false result and an exception end the same way, as one line in
    /// Failures and in the log, so later commands still run.
    /// </summary>
    private void Run(Engine engine, ScenarioCommand c)
    {
        string error = "";
        bool ok = true;
        try
        {
            switch (c.Verb)
            {
                case ScenarioVerb.Click:
                    ok = engine.Ui != null ? engine.Ui.Click(c.Target, out error) : Fail("no user interface", out error);
                    break;
                case ScenarioVerb.Type:
                    ok = engine.Ui != null ? engine.Ui.Type(c.Target, c.Argument ?? "", out error) : Fail("no user interface", out error);
                    break;
                case ScenarioVerb.Call:
                    int dot = c.Target.IndexOf('.');
                    var comp = engine.FindComponentByTypeName(c.Target[..dot]);
                    if (comp == null) { ok = Fail($"no active component {c.Target[..dot]}", out error); break; }
                    // The call counts as failed only if it throws; a returned value is not looked
                    // at.
                    Operations.Invoke(comp, c.Target[(dot + 1)..], ParseArgument(c.Argument));
                    break;
                case ScenarioVerb.Set:
                    int fd = c.Target.IndexOf('.');
                    var target = engine.FindComponentByTypeName(c.Target[..fd]);
                    if (target == null) { ok = Fail($"no active component {c.Target[..fd]}", out error); break; }
                    ok = SetField(target, c.Target[(fd + 1)..], c.Argument!, out error);
                    break;
                case ScenarioVerb.Quit:
                    engine.RequestQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            ok = false;
            error = e.Message;
        }
        if (!ok)
        {
            var line = $"scenario: line {c.Line}: {c.Verb.ToString().ToLowerInvariant()} {c.Target}: {error}";
            Failures.Add(line);
            engine.Log.Line(line);
        }
    }

    /// <summary>Sets a public field (or a settable public property, such as a label's text) of a number, flag or text type from its written form.</summary>
    private static bool SetField(Component target, string name, string value, out string error)
    {
        error = "";
        const System.Reflection.BindingFlags Public = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        var f = target.GetType().GetField(name, Public);
        // A property is looked up only when there is no public field of that name.
        var p = f == null ? target.GetType().GetProperty(name, Public) : null;
        // A property without a public setter is treated as missing and gets the same error as an
        // unknown name.
        if (p is { CanWrite: false } || p?.SetMethod?.IsPublic == false) p = null;
        var type = f?.FieldType ?? p?.PropertyType;
        if (type == null) return Fail($"{target.GetType().Name} has no public field {name}", out error);
        object? v = null;
        var inv = CultureInfo.InvariantCulture;
        // The type must match exactly, so a double or enum field is refused. An unsupported type
        // and an unreadable value both leave v null and share one error.
        if (type == typeof(float) && float.TryParse(value, NumberStyles.Float, inv, out var fv)) v = fv;
        else if (type == typeof(int) && int.TryParse(value, NumberStyles.Integer, inv, out var iv)) v = iv;
        else if (type == typeof(bool) && bool.TryParse(value, out var bv)) v = bv;
        else if (type == typeof(string)) v = value;
        if (v == null) return Fail($"'{value}' is not a value for {name} ({type.Name})", out error);
        // Either f or p is set here, since a missing type has already returned.
        if (f != null) f.SetValue(target, v);
        else p!.SetValue(target, v);
        return true;
    }

    /// <summary>
    /// Sets the error and returns false in one expression, which lets callers use it inside a
    /// conditional or a return.
    /// </summary>
    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }

    private static object? ParseArgument(string? arg)
    {
        if (arg == null) return null;
        // Whole numbers are tried first: 3 becomes an int, 3.5 a double, and 3000000000 a double
        // because it overflows int. Quotes are gone by now, so "3" in quotes is a number too.
        if (int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        return arg;
    }
}
