using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Hosting;

/// <summary>
/// Plays a text file of timed input commands, one a line ("#" starts a comment):
/// <code>
/// wait S                 run frames until S more seconds of frame time have passed
///                        (every time is a finite number from 0 to a day; NaN, infinities
///                        and other numbers that would never end are refused at load)
/// frames N               run N frames
/// key down|up|press K    a key of <see cref="KeyNames"/>; press holds it for one frame
/// touch down|move|up X Y the pointer at a screen point in pixels from the top left
/// drag X1 Y1 X2 Y2 S     press at the first point, move to the second over S seconds, release
/// type TEXT              the keyboard types TEXT this frame (words joined by one space), as
///                        a focused input field receives it
/// until FIGURE OP VALUE within S
///                        run frames until a run-report figure meets the test (see
///                        <see cref="FigureCondition"/>); past S seconds of frame time the
///                        script fails naming the line and the figure's value
/// walk X Z within S      hold the on-screen stick towards the ground point (X, Z) and ease it
///                        off as the player nears it, as a careful thumb would, until the
///                        player stands within <see cref="WalkArrival"/> of it (so the walk
///                        ends there however long the frames are); past S seconds the script
///                        fails naming the line and where the player stands
/// screenshot FILE        save the screen of the next frame, before the input of the lines after it
/// quit                   end the run
/// </code>
/// Later parts of the game add commands (debug actions) with <see cref="RegisterCommand"/>; one
/// that needs the game running waits at its line until it runs.
/// A line that cannot be read is refused when the script loads; a command that fails when it
/// runs (its handler throws) logs an error with its line and ends the script as failed.
/// </summary>
public sealed class ScriptPlayer
{
    private static readonly Dictionary<string, Action<World, string[]>> ExtraCommands = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<bool>> WaitsFor = new(StringComparer.Ordinal);

    private readonly List<(int Line, string[] Words)> _lines = [];
    private readonly string _file;
    private int _next;
    private int _waitFrames;
    private double _waitUntil = -1;
    private (Vector2 From, Vector2 To, double Start, double Duration)? _drag;
    private (FigureCondition Condition, double Deadline, int Line, double Seconds)? _until;
    private readonly Dictionary<int, FigureCondition> _conditions = [];
    private (Vector2 Target, double Deadline, int Line, double Seconds)? _walk;
    private Vector2? _walkLast;
    private float _walkLastDeflection;
    // Metres a full deflection carried the player per second of game time, as last measured
    // (0 before the first step of the run): the stride of a frame that carried the player
    // nowhere, and of a walk's first frame, is judged from it.
    private float _walkSpeed;
    private float? _comingFrame;

    /// <summary>How near (metres on the ground) a walk brings the player to its point.</summary>
    public const float WalkArrival = 0.25f;

    /// <summary>The body the stick walks, for <c>walk</c> (set by the game; null while there is no player).</summary>
    public static Func<Transform?>? PlayerRoot { get; set; }

    public ScriptPlayer(string text, string file = "script")
    {
        _file = file;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) _lines.Add((i + 1, words));
        }
        foreach (var (line, words) in _lines) Validate(line, words);
    }

    /// <summary>The largest script file read: a hundred times the longest script played so far.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads a script file; one that is not a regular file or is larger than <see cref="MaxFileBytes"/> is refused with an <see cref="IOException"/>.</summary>
    public static ScriptPlayer FromFile(string path) => new(InputFile.ReadText(path, MaxFileBytes), Path.GetFileName(path));

    /// <summary>
    /// Adds a command; its handler runs at the start of a frame with the line's words after the name.
    /// With <paramref name="waitsFor"/> (the game runs, say) the script holds at the command's line
    /// until it is true, for at most <see cref="ReadyWaitSeconds"/> of frame time; then the handler
    /// runs however it stands, and reports what it lacks.
    /// </summary>
    public static void RegisterCommand(string name, Action<World, string[]> handler, Func<bool>? waitsFor = null)
    {
        lock (ExtraCommands)
        {
            ExtraCommands[name] = handler;
            if (waitsFor != null) WaitsFor[name] = waitsFor;
            else WaitsFor.Remove(name);
        }
    }

    /// <summary>The longest a command registered with a condition waits for it: the start of a loaded machine's window.</summary>
    public const double ReadyWaitSeconds = 120;

    // Until when the command at the current line waits for its condition (-1: it does not wait).
    private double _readyUntil = -1;

    private static readonly HashSet<string> PictureCommands = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds a command that prepares a picture and takes it: its handler runs as a command's does,
    /// then the next frame is saved to the file its first word names, as <c>screenshot</c> saves it.
    /// </summary>
    public static void RegisterPictureCommand(string name, Action<World, string[]> handler)
    {
        lock (ExtraCommands)
        {
            ExtraCommands[name] = handler;
            PictureCommands.Add(name);
        }
    }

    /// <summary>The file name of the last picture a script asked for, and the frame it asked in (-1 before any).</summary>
    public static (string Name, int Frame) LastPicture { get; private set; } = ("", -1);

    // Declared before the set built from it: static fields start in this order.
    private static readonly string[] NamedKeys =
        ["Up", "Down", "Left", "Right", "Escape", "Space", "Enter", "Backspace", "Tab", "Delete", "Shift", "Control", "Alt"];

    /// <summary>The key names a script may use: the ones the hosts feed into the engine's input.</summary>
    public static readonly IReadOnlySet<string> KeyNames = BuildKeyNames();

    private static HashSet<string> BuildKeyNames()
    {
        var names = new HashSet<string>(NamedKeys, StringComparer.Ordinal);
        for (char c = 'A'; c <= 'Z'; c++) names.Add(c.ToString());
        for (int d = 0; d <= 9; d++) names.Add(d.ToString(CultureInfo.InvariantCulture));
        for (int f = 1; f <= 12; f++) names.Add("F" + f.ToString(CultureInfo.InvariantCulture));
        return names;
    }

    /// <summary>The script asked to end the run, or a command failed.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>A command failed when it ran; the message names the file and line.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every command has run and no wait, drag or key press is still going.</summary>
    public bool Finished => _next >= _lines.Count && _waitFrames <= 0 && _waitUntil < 0 && _drag == null && _until == null && _walk == null && _pendingKeyUp == null;

    /// <summary>Screenshots the host should take after this frame.</summary>
    public List<string> PendingScreenshots { get; } = [];

    private void Validate(int line, string[] w)
    {
        bool ok = w[0] switch
        {
            "wait" => w.Length == 2 && Duration(w[1]),
            "frames" => w.Length == 2 && int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaxFrames,
            "key" => w.Length == 3 && w[1] is "down" or "up" or "press" && KeyNames.Contains(w[2]),
            "touch" => w.Length == 4 && w[1] is "down" or "move" or "up" && Num(w[2], out _) && Num(w[3], out _),
            "drag" => w.Length == 6 && Num(w[1], out _) && Num(w[2], out _) && Num(w[3], out _) && Num(w[4], out _) && Duration(w[5]),
            "until" => ValidateUntil(line, w),
            "walk" => w.Length == 5 && Num(w[1], out _) && Num(w[2], out _) && w[3] == "within" && Duration(w[4]),
            "type" => w.Length >= 2,
            "screenshot" => w.Length == 2,
            "quit" => w.Length == 1,
            _ => HasExtra(w[0]) && (!IsPictureCommand(w[0]) || w.Length >= 2),
        };
        if (!ok && w[0] == "key" && w.Length == 3 && !KeyNames.Contains(w[2]))
            throw new FormatException($"{_file}: line {line}: '{w[2]}' is not a key name (A to Z, 0 to 9, F1 to F12, {string.Join(", ", NamedKeys)})");
        if (!ok && w[0] is "wait" or "drag" or "frames")
            throw new FormatException($"{_file}: line {line}: cannot read '{string.Join(' ', w)}': times are finite numbers from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds ({MaxFrames.ToString(CultureInfo.InvariantCulture)} frames), points finite numbers");
        if (!ok) throw new FormatException($"{_file}: line {line}: cannot read '{string.Join(' ', w)}'");
    }

    // until FIGURE OP VALUE... within SECONDS
    private bool ValidateUntil(int line, string[] w)
    {
        if (w.Length < 6 || w[^2] != "within" || !Duration(w[^1]))
            throw new FormatException($"{_file}: line {line}: '{string.Join(' ', w)}': until takes FIGURE OP VALUE within SECONDS");
        if (!FigureCondition.TryParse(w.AsSpan(1, w.Length - 3), out var condition, out var problem))
            throw new FormatException($"{_file}: line {line}: '{string.Join(' ', w)}': {problem}");
        _conditions[line] = condition!;
        return true;
    }

    private static bool IsPictureCommand(string name)
    {
        lock (ExtraCommands) return PictureCommands.Contains(name);
    }

    private static bool HasExtra(string name)
    {
        lock (ExtraCommands) return ExtraCommands.ContainsKey(name);
    }

    /// <summary>The longest wait, drag or until a script may ask for: a day of frame time (and its frames at 60 a second).</summary>
    public const double MaxSeconds = 86400;
    public const int MaxFrames = 86400 * 60;

    // A number a point can hold: finite, and within what a float keeps.
    private static bool Num(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && Math.Abs(v) <= float.MaxValue;

    // A time: finite, not negative, at most MaxSeconds; NaN and the infinities would never end.
    private static bool Duration(string s) => Num(s, out var v) && v >= 0 && v <= MaxSeconds;
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the commands due before this frame. <paramref name="clock"/> is the host's frame clock;
    /// <paramref name="frame"/>, when the host knows it, the real seconds the coming frame advances
    /// (a walk judges its step from it; without it the frame is taken to be as long as the last).
    /// </summary>
    public void BeforeFrame(World world, double clock, float? frame = null)
    {
        _comingFrame = frame;
        var input = world.Input;
        if (_drag is { } d)
        {
            double t = d.Duration <= 0 ? 1 : Math.Clamp((clock - d.Start) / d.Duration, 0, 1);
            var p = Vector2.Lerp(d.From, d.To, (float)t);
            input.TouchMove(ToScreen(input, p));
            if (t >= 1) { input.TouchUp(ToScreen(input, d.To)); _drag = null; }
            else return;
        }
        if (_waitFrames > 0) { _waitFrames--; if (_waitFrames > 0) return; }
        if (_waitUntil >= 0) { if (clock + 1e-9 < _waitUntil) return; _waitUntil = -1; }
        if (_walk is { } walking && !StepWalk(world, walking, clock)) return;
        if (_until is { } u)
        {
            if (!u.Condition.Holds())
            {
                if (clock + 1e-9 < u.Deadline) return;
                Fail(u.Line, $"'until {u.Condition.Text} within {u.Seconds.ToString(CultureInfo.InvariantCulture)}' failed: after {u.Seconds.ToString(CultureInfo.InvariantCulture)} s {u.Condition.DescribeValue()}");
                return;
            }
            _until = null;
        }
        while (_next < _lines.Count && !QuitRequested)
        {
            var (line, w) = _lines[_next++];
            switch (w[0])
            {
                case "wait": _waitUntil = clock + double.Parse(w[1], CultureInfo.InvariantCulture); return;
                case "frames": _waitFrames = int.Parse(w[1], CultureInfo.InvariantCulture); if (_waitFrames > 0) return; break;
                case "key":
                    if (w[1] == "down") input.KeyDown(w[2]);
                    else if (w[1] == "up") input.KeyUp(w[2]);
                    else { input.KeyDown(w[2]); _pendingKeyUp = w[2]; _waitFrames = 1; return; }
                    break;
                case "touch":
                {
                    var p = ToScreen(input, new Vector2(F(w[2]), F(w[3])));
                    if (w[1] == "down") input.TouchDown(p);
                    else if (w[1] == "move") input.TouchMove(p);
                    else input.TouchUp(p);
                    break;
                }
                case "drag":
                {
                    var from = new Vector2(F(w[1]), F(w[2]));
                    var to = new Vector2(F(w[3]), F(w[4]));
                    input.TouchDown(ToScreen(input, from));
                    _drag = (from, to, clock, double.Parse(w[5], CultureInfo.InvariantCulture));
                    return;
                }
                case "until":
                {
                    var condition = _conditions[line];
                    if (condition.Holds()) break;
                    double seconds = double.Parse(w[^1], CultureInfo.InvariantCulture);
                    _until = (condition, clock + seconds, line, seconds);
                    return;
                }
                case "walk":
                {
                    double seconds = double.Parse(w[4], CultureInfo.InvariantCulture);
                    _walk = (new Vector2(F(w[1]), F(w[2])), clock + seconds, line, seconds);
                    _walkLast = null;
                    _walkLastDeflection = 0;
                    if (!StepWalk(world, _walk.Value, clock)) return;
                    break;
                }
                case "type":
                {
                    var text = string.Join(' ', w, 1, w.Length - 1);
                    for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                        input.TypeCharacter(char.ConvertToUtf32(text, i));
                    _waitFrames = 1;
                    return;
                }
                // The picture is of the next frame, drawn before the lines after this one run.
                case "screenshot": TakePicture(world, w[1]); return;
                case "quit": QuitRequested = true; return;
                default:
                    Action<World, string[]> handler;
                    Func<bool>? ready;
                    lock (ExtraCommands) { handler = ExtraCommands[w[0]]; ready = WaitsFor.GetValueOrDefault(w[0]); }
                    if (ready != null && !ready())
                    {
                        if (_readyUntil < 0) _readyUntil = clock + ReadyWaitSeconds;
                        if (clock + 1e-9 < _readyUntil)
                        {
                            _next--; // this line again before the next frame
                            return;
                        }
                    }
                    _readyUntil = -1;
                    try { handler(world, w[1..]); }
                    catch (Exception e)
                    {
                        Fail(line, $"'{string.Join(' ', w)}' failed: {e.Message}");
                        return;
                    }
                    if (IsPictureCommand(w[0])) { TakePicture(world, w[1]); return; }
                    break;
            }
        }
    }

    private string? _pendingKeyUp;

    private void TakePicture(World world, string file)
    {
        PendingScreenshots.Add(file);
        LastPicture = (Path.GetFileName(file), world.FrameCount);
    }

    /// <summary>
    /// One frame of a walk: true once the player has arrived (the stick is let go), false while
    /// it walks on. The deflection is scaled so that the next step covers a little less than the
    /// distance left, judged from how far the last frame's deflection carried the player.
    /// </summary>
    private bool StepWalk(World world, (Vector2 Target, double Deadline, int Line, double Seconds) walk, double clock)
    {
        var stick = world.Input.Stick;
        var root = PlayerRoot?.Invoke();
        Vector2? ground = root != null ? new Vector2(root.Position.X, root.Position.Z) : null;
        if (ground is { } here && Vector2.Distance(here, walk.Target) <= WalkArrival)
        {
            stick?.LetGo();
            _walk = null;
            return true;
        }
        if (clock + 1e-9 >= walk.Deadline)
        {
            stick?.LetGo();
            _walk = null;
            string where = ground is { } g ? $"the player stands at ({g.X.ToString("0.##", CultureInfo.InvariantCulture)}, {g.Y.ToString("0.##", CultureInfo.InvariantCulture)})" : "there is no player";
            Fail(walk.Line, $"'walk {walk.Target.X.ToString(CultureInfo.InvariantCulture)} {walk.Target.Y.ToString(CultureInfo.InvariantCulture)} within {walk.Seconds.ToString(CultureInfo.InvariantCulture)}' failed: after {walk.Seconds.ToString(CultureInfo.InvariantCulture)} s {where}");
            return false;
        }
        if (ground is not { } from || root == null || stick == null) return false;
        var toGo = walk.Target - from;
        float left = toGo.Length();
        // How far a full deflection carries the player in the coming frame: as far as it did last
        // frame, scaled by the coming frame's game time when that differs (a window's frames are
        // uneven, and a stride judged from a short frame would carry the player well past its
        // point in a long one). A frame that carried the player nowhere (held by a catch or a wall)
        // and a walk's first frame go by the speed last measured; the run's first walk starts at
        // full tilt.
        float lastDelta = world.Time.DeltaTime;
        float comingDelta = _comingFrame is { } coming ? world.Time.DeltaTimeOf(coming) : lastDelta;
        float stride = _walkLast is { } last && _walkLastDeflection > 0.05f ? Vector2.Distance(from, last) / _walkLastDeflection : 0f;
        if (stride > 1e-4f && lastDelta > 0)
        {
            _walkSpeed = stride / lastDelta;
            if (comingDelta != lastDelta) stride *= comingDelta / lastDelta;
        }
        else stride = _walkSpeed * comingDelta;
        float deflection = stride > 1e-4f ? Math.Clamp(left / (stride * 1.25f), 0.12f, 1f) : 1f;
        // The stick points in the body's own frame.
        var local = root.InverseTransformDirection(new Vector3(toGo.X / left, 0, toGo.Y / left));
        stick.Steer(new Vector2(local.X, local.Z) * deflection);
        _walkLast = from;
        _walkLastDeflection = deflection;
        return false;
    }

    private void Fail(int line, string message)
    {
        Failure = $"{_file}: line {line}: {message}";
        Log.Error(Failure);
        QuitRequested = true;
        _until = null;
        _walk = null;
    }

    /// <summary>Releases a pressed key once its frame has run.</summary>
    public void AfterFrame(World world)
    {
        if (_pendingKeyUp != null && _waitFrames <= 0) { world.Input.KeyUp(_pendingKeyUp); _pendingKeyUp = null; }
        else if (_pendingKeyUp != null && _waitFrames == 1) { world.Input.KeyUp(_pendingKeyUp); _pendingKeyUp = null; }
    }

    // Script points are from the top left; the engine's screen points from the bottom left.
    private static Vector2 ToScreen(Input.InputState input, Vector2 p) => new(p.X, input.ScreenHeight - p.Y);
}
