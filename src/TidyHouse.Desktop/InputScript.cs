using System.Globalization;
using System.Numerics;

namespace TidyHouse.Desktop;

/// <summary>A line of an input script that cannot be played; the message reads "FILE line N: reason".</summary>
public sealed class InputScriptException(string message) : Exception(message);

public enum InputKind { Wait, Press, Move, Release, Drag, Tap, Hold, KeyBack, Key, Pad, AutoPlay }

/// <summary>One line of an input script. Points are screen pixels from the top left; <see cref="Count"/>
/// is the frame count of wait, drag and hold.</summary>
public sealed record InputStep(int Line, string Text, InputKind Kind, Vector2 From = default, Vector2 To = default,
    int Count = 0, string? Path = null, Key Key = default, PadButton Pad = default)
{
    /// <summary>Frames the line takes: a press, move, release, key or pad button takes one; a tap two (press, release);
    /// a drag of F frames and a hold of F frames take F + 2 (press, F frames, release); an autoplay line
    /// takes as many frames as the player needs, counted here as one.</summary>
    public int Frames => Kind switch
    {
        InputKind.Wait => Count,
        InputKind.Drag or InputKind.Hold => Count + 2,
        InputKind.Tap => 2,
        _ => 1,
    };
}

/// <summary>A script of pointer and key events, one a line:
/// <c>wait F</c>, <c>press X Y</c>, <c>move X Y</c>, <c>release</c>, <c>drag X1 Y1 X2 Y2 F</c>,
/// <c>tap PATH</c>, <c>hold PATH F</c>, <c>key back</c>, <c>key left</c>, <c>key right</c>, <c>key up</c>,
/// <c>key down</c>, <c>key tab</c>, <c>key shift+tab</c>, <c>key enter</c>, <c>key space</c>,
/// <c>key 0</c> to <c>key 9</c>, <c>pad a</c>, <c>pad b</c>, <c>pad up</c>, <c>pad down</c>, <c>pad left</c>,
/// <c>pad right</c> (a gamepad's button pressed and let go, as the window's gamepad does it), and
/// <c>autoplay until PATH</c> (the self-playing player plays until the
/// object at PATH shows); lines starting with <c>#</c> and blank lines are skipped. The whole script is read before the run starts, so a bad line never stops a run halfway.</summary>
public sealed class InputScript
{
    InputScript(string fileName, List<InputStep> steps)
    {
        FileName = fileName;
        Steps = steps;
    }

    public string FileName { get; }
    public IReadOnlyList<InputStep> Steps { get; }
    public long TotalFrames => Steps.Sum(s => (long)s.Frames);

    /// <summary>The largest script read.</summary>
    public const long MaxBytes = 16 << 20;

    /// <summary>The most frames one line may count: a day of frames.</summary>
    public const int MostFrames = 24 * 60 * 60 * 60;

    /// <summary>The most characters of a line shown in a message.</summary>
    public const int MostShown = 200;

    /// <summary>Reads and parses a script file; an unreadable file or a bad line throws with a one-line message.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a script");
            // a pipe or a device has no length and could block or never end: it reads as an empty script
            var length = PlainFile.Length(path);
            if (length > MaxBytes) throw new IOException($"{path} is {length} bytes, more than a script of {MaxBytes}");
            text = length == 0 ? "" : File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = e.Message.StartsWith(path, StringComparison.Ordinal) ? e.Message : $"cannot read input file {path}: {e.Message}";
            throw new RunOptionsException($"--input: {why}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName)
    {
        var steps = new List<InputStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                // a NUL or another control byte is no part of any command (and numbers would read past a NUL)
                if (line.Any(c => char.IsControl(c) && c != '\t'))
                    throw new FormatException($"\"{Shown(line)}\" holds a control byte, which no command takes");
                steps.Add(ParseLine(i + 1, line));
            }
            catch (FormatException e)
            {
                throw new InputScriptException($"{fileName} line {i + 1}: {e.Message}");
            }
        }
        return new InputScript(fileName, steps);
    }

    static InputStep ParseLine(int number, string line)
    {
        int cut = line.IndexOfAny([' ', '\t']);
        var word = cut < 0 ? line : line[..cut];
        var rest = cut < 0 ? "" : line[cut..].Trim();
        var args = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

        void Expect(int n, string form)
        {
            if (args.Length != n) throw new FormatException($"\"{Shown(word)}\" is written \"{form}\"");
        }

        switch (word)
        {
            case "wait":
                Expect(1, "wait FRAMES");
                return new InputStep(number, line, InputKind.Wait, Count: Count(args[0], 1));
            case "press":
                Expect(2, "press X Y");
                return new InputStep(number, line, InputKind.Press, From: Point(args[0], args[1]));
            case "move":
                Expect(2, "move X Y");
                return new InputStep(number, line, InputKind.Move, From: Point(args[0], args[1]));
            case "release":
                Expect(0, "release");
                return new InputStep(number, line, InputKind.Release);
            case "drag":
                Expect(5, "drag X1 Y1 X2 Y2 FRAMES");
                return new InputStep(number, line, InputKind.Drag, From: Point(args[0], args[1]),
                    To: Point(args[2], args[3]), Count: Count(args[4], 1));
            case "tap":
                if (rest.Length == 0) throw new FormatException("\"tap\" is written \"tap PATH\"");
                return new InputStep(number, line, InputKind.Tap, Path: rest);
            case "hold":
            {
                int last = rest.LastIndexOfAny([' ', '\t']);
                if (last < 0) throw new FormatException("\"hold\" is written \"hold PATH FRAMES\"");
                return new InputStep(number, line, InputKind.Hold, Path: rest[..last].Trim(),
                    Count: Count(rest[(last + 1)..], 0));
            }
            case "key":
                Expect(1, "key NAME");
                if (args[0] == "back") return new InputStep(number, line, InputKind.KeyBack);
                return new InputStep(number, line, InputKind.Key, Key: KeyNamed(args[0]));
            case "pad":
                Expect(1, "pad NAME");
                return new InputStep(number, line, InputKind.Pad, Pad: PadNamed(args[0]));
            case "autoplay":
                if (args.Length < 2 || args[0] != "until")
                    throw new FormatException("\"autoplay\" is written \"autoplay until PATH\"");
                return new InputStep(number, line, InputKind.AutoPlay, Path: rest["until".Length..].Trim());
            default:
                throw new FormatException($"unknown command \"{Shown(word)}\"");
        }
    }

    static Key KeyNamed(string name) => name switch
    {
        "left" => Key.Left,
        "right" => Key.Right,
        "up" => Key.Up,
        "down" => Key.Down,
        "tab" => Key.Tab,
        "shift+tab" => Key.TabBack,
        "enter" => Key.Enter,
        "space" => Key.Space,
        { Length: 1 } when name[0] is >= '0' and <= '9' => Key.Digit0 + (name[0] - '0'),
        _ => throw new FormatException($"unknown key \"{Shown(name)}\" (known: back, left, right, up, down, tab, shift+tab, enter, space, 0 to 9)"),
    };

    static PadButton PadNamed(string name) => name switch
    {
        "a" => PadButton.A,
        "b" => PadButton.B,
        "up" => PadButton.Up,
        "down" => PadButton.Down,
        "left" => PadButton.Left,
        "right" => PadButton.Right,
        _ => throw new FormatException($"unknown gamepad button \"{Shown(name)}\" (known: a, b, up, down, left, right)"),
    };

    static int Count(string text, int least)
    {
        if (text.Length > 0 && text.All(char.IsAsciiDigit) && (text.TrimStart('0').Length > 9 ||
            int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture) > MostFrames))
            throw new FormatException($"\"{Shown(text)}\" is more frames than a day's {MostFrames}");
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < least)
            throw new FormatException($"\"{Shown(text)}\" is not a frame count of {least} or more");
        return n;
    }

    /// <summary>A piece of a script as a message shows it: at most <see cref="MostShown"/> characters, on
    /// one line, control bytes written as escapes (<c>\x00</c>).</summary>
    public static string Shown(string text)
    {
        var shown = new System.Text.StringBuilder();
        foreach (var c in text.Length > MostShown ? text[..MostShown] : text)
        {
            if (!char.IsControl(c)) shown.Append(c);
            else if (c <= 0xFF) shown.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
            else shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
        }
        if (text.Length > MostShown) shown.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        return shown.ToString();
    }

    static Vector2 Point(string x, string y) => new(Coordinate(x), Coordinate(y));

    static float Coordinate(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"\"{Shown(text)}\" is not a number of pixels");
        return v;
    }
}

/// <summary>Plays an input script into an engine, one frame's events before each step.</summary>
public sealed class InputPlayer
{
    /// <summary>Frames an autoplay line may take at most: as long as a run waits for a scene.</summary>
    public const int AutoPlayCap = (int)HeadlessRunner.UntilSceneCap;

    readonly InputScript script;
    int index;
    int frameInStep;
    Vector2 target;
    AutoPlayer? autoPlayer;

    public InputPlayer(InputScript script) => this.script = script;

    public bool Done => index >= script.Steps.Count;

    /// <summary>The screen pixel at the centre of an object: world objects through the camera, user-interface
    /// objects through the canvas.</summary>
    public static Vector2 ScreenCentre(GameObject o)
    {
        var p = o.Position;
        return o.IsUi ? o.Engine.Canvas.ToScreen(new Vector2(p.X, p.Y)) : o.Engine.Camera.WorldToScreen(p);
    }

    /// <summary>Queues the events of the next frame. Returns a one-line reason when the run cannot go on
    /// (a tap or hold naming an object that is not there), else null.</summary>
    public string? FeedNextFrame(Engine engine)
    {
        if (Done) return null;
        var step = script.Steps[index];
        var input = engine.Input;
        int k = frameInStep;
        if (step.Kind == InputKind.AutoPlay) return AutoPlay(engine, step);
        if (k == 0)
        {
            if (step.Kind is InputKind.Tap or InputKind.Hold)
            {
                var o = engine.Find(step.Path!);
                if (o == null)
                    return $"{script.FileName} line {step.Line}: \"{InputScript.Shown(step.Text)}\": there is no object {InputScript.Shown(step.Path!)} " +
                           $"(frame {engine.Time.Frame}, scene {engine.Scenes.Current})";
                target = ScreenCentre(o);
                engine.Log.Write($"input line {step.Line}: {InputScript.Shown(step.Text)} at ({target.X:0.#}, {target.Y:0.#})");
            }
            else engine.Log.Write($"input line {step.Line}: {InputScript.Shown(step.Text)}");
        }

        switch (step.Kind)
        {
            case InputKind.Press: input.Press(step.From); break;
            case InputKind.Move: input.Move(step.From); break;
            case InputKind.Release: input.Release(); break;
            case InputKind.KeyBack:
                input.SetBackHeld(true);
                input.SetBackHeld(false);
                break;
            case InputKind.Key: input.PressKey(step.Key); break;
            case InputKind.Pad:
                input.SetPad(step.Pad, true);
                input.SetPad(step.Pad, false);
                break;
            case InputKind.Drag:
                if (k == 0) input.Press(step.From);
                else if (k <= step.Count)
                    input.Move(k == step.Count ? step.To : Vector2.Lerp(step.From, step.To, (float)k / step.Count));
                else input.Release();
                break;
            case InputKind.Tap:
            case InputKind.Hold:
                if (k == 0) input.Press(target);
                else if (k == step.Frames - 1) input.Release();
                break;
        }

        if (++frameInStep >= step.Frames) NextStep();
        return null;
    }

    void NextStep()
    {
        index++;
        frameInStep = 0;
    }

    /// <summary>An autoplay line: the self-playing player plays this frame, unless the object the line
    /// waits for shows (then the script goes on from the next frame, with the pointer up).</summary>
    string? AutoPlay(Engine engine, InputStep step)
    {
        if (frameInStep == 0)
        {
            engine.Log.Write($"input line {step.Line}: {InputScript.Shown(step.Text)}");
            autoPlayer = new AutoPlayer();
        }
        if (engine.Find(step.Path!) is { ActiveInHierarchy: true })
        {
            engine.Log.Write($"input line {step.Line}: {InputScript.Shown(step.Path!)} shows after {frameInStep} frames of autoplay");
            if (engine.Input.IsDown) engine.Input.Release();
            autoPlayer = null;
            NextStep();
            return null;
        }
        if (frameInStep >= AutoPlayCap)
            return $"{script.FileName} line {step.Line}: \"{InputScript.Shown(step.Text)}\": {InputScript.Shown(step.Path!)} did not show in {AutoPlayCap} frames " +
                   $"(frame {engine.Time.Frame}, scene {engine.Scenes.Current})";
        autoPlayer!.BeforeFrame(engine);
        if (autoPlayer.Stuck is { } stuck)
            return $"{script.FileName} line {step.Line}: \"{InputScript.Shown(step.Text)}\": {stuck}";
        frameInStep++;
        return null;
    }
}
