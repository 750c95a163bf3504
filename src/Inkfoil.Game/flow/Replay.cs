using System.Globalization;
using System.Text;

namespace Inkfoil.Game;

/// <summary>
/// A recorded run: the seed, the options that shape a run, the save and settings it started from, every
/// frame's input and delta, and every wall-clock reading, ending with the frame count and the state hash the
/// run reached. Plain text, one record a line (see README.md):
/// <code>
/// inkfoil-replay 1
/// version 1.0.0
/// seed 7
/// opt ads always            (channel, ads, scene, lang)
/// save BASE64 | save -      (the files the run started from)
/// settings BASE64 | settings -
/// f N DT X Y FLAGS SX SY KEYSDOWN KEYSHELD CHARS   (N frames alike; flags 1 down, 2 up, 4 held)
/// c TICKS                   (a clock reading, in the order the game read them)
/// end FRAMES STATE_HASH CHECKSUM
/// </code>
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "inkfoil-replay";
    public const int FormatVersion = 1;

    public string GameVersion = "";
    public int Seed;
    public readonly List<(string Name, string Value)> Options = new();
    public byte[]? Save;
    public byte[]? Settings;
    public readonly List<(int Count, float Delta, InputFrame Input)> Frames = new();
    public readonly List<long> ClockTicks = new();
    public int FrameCount;
    public string StateHash = "";

    /// <summary>Options a recording may carry; nothing else in a file from elsewhere reaches the command line.</summary>
    public static readonly string[] ShapingOptions = { "channel", "ads", "scene", "lang" };

    /// <summary>Reads and checks a recording; a damaged or foreign file throws with one clear line.</summary>
    public static ReplayFile Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchOptionsException($"cannot read the replay '{path}': {e.Message}");
        }
        try
        {
            return Parse(lines);
        }
        catch (FormatException e)
        {
            throw new LaunchOptionsException($"the replay '{path}' {e.Message}");
        }
    }

    /// <summary>A reason to refuse a file, worded for the player's terminal.</summary>
    private sealed class Refused(string message) : FormatException(message);

    internal static ReplayFile Parse(string[] lines)
    {
        if (lines.Length == 0 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new Refused("is not an Inkfoil replay");
        if (lines[0] != $"{Magic} {FormatVersion}")
            throw new Refused($"has format '{lines[0][(Magic.Length + 1)..]}'; this build plays format {FormatVersion}");
        var r = new ReplayFile();
        var sum = new StateDigest();
        bool ended = false;
        for (int i = 0; i < lines.Length && !ended; i++)
        {
            string line = lines[i];
            var f = line.Split(' ');
            try
            {
                switch (f[0])
                {
                    case Magic: break;
                    case "version":
                        r.GameVersion = line.Length > 8 ? line[8..] : "";
                        // Another build plays another game: its input would not lead where it led.
                        if (r.GameVersion != ErrorLog.Version)
                            throw new Refused($"was recorded by Inkfoil {r.GameVersion}; this is {ErrorLog.Version}");
                        break;
                    case "seed": r.Seed = int.Parse(f[1], CultureInfo.InvariantCulture); break;
                    case "opt":
                        if (f.Length != 3 || Array.IndexOf(ShapingOptions, f[1]) < 0) throw new Refused($"has an unknown option on line {i + 1}");
                        r.Options.Add((f[1], f[2]));
                        break;
                    case "save": r.Save = f[1] == "-" ? null : Convert.FromBase64String(f[1]); break;
                    case "settings": r.Settings = f[1] == "-" ? null : Convert.FromBase64String(f[1]); break;
                    case "f": r.Frames.Add(ParseFrame(f)); break;
                    case "c": r.ClockTicks.Add(long.Parse(f[1], CultureInfo.InvariantCulture)); break;
                    case "end":
                        r.FrameCount = int.Parse(f[1], CultureInfo.InvariantCulture);
                        r.StateHash = f[2];
                        if (f[3] != sum.Hex) throw new Refused("is damaged (its checksum does not match)");
                        ended = true;
                        continue;
                    default: throw new Refused($"has an unknown record '{f[0]}' on line {i + 1}");
                }
            }
            catch (Exception e) when (e is IndexOutOfRangeException or OverflowException or ArgumentException || e is FormatException && e is not Refused)
            {
                throw new Refused($"is damaged on line {i + 1}");
            }
            sum.Add(line);
        }
        if (!ended) throw new Refused("is cut short (no end record)");
        if (r.GameVersion.Length == 0) throw new Refused("is damaged (no version record)");
        int frames = 0;
        foreach (var fr in r.Frames) frames += fr.Count;
        if (frames != r.FrameCount) throw new Refused("is damaged (its frame count does not match)");
        return r;
    }

    private static (int, float, InputFrame) ParseFrame(string[] f)
    {
        if (f.Length != 11) throw new FormatException("bad frame");
        var inp = new InputFrame
        {
            Position = new Vector2(ParseFloat(f[3]), ParseFloat(f[4])),
            Stick = new Vector2(ParseFloat(f[6]), ParseFloat(f[7])),
            Chars = f[10] == "-" ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(f[10])),
        };
        int flags = int.Parse(f[5], CultureInfo.InvariantCulture);
        inp.Down = (flags & 1) != 0;
        inp.Up = (flags & 2) != 0;
        inp.Held = (flags & 4) != 0;
        ParseKeys(f[8], inp.KeysDown);
        ParseKeys(f[9], inp.KeysHeld);
        int count = int.Parse(f[1], CultureInfo.InvariantCulture);
        if (count < 1) throw new FormatException("bad count");
        return (count, ParseFloat(f[2]), inp);
    }

    private static float ParseFloat(string s)
    {
        float v = float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(v)) throw new FormatException("bad number");
        return v;
    }

    private static void ParseKeys(string s, List<KeyCode> into)
    {
        if (s == "-") return;
        foreach (var k in s.Split(','))
        {
            int v = int.Parse(k, CultureInfo.InvariantCulture);
            if (!Enum.IsDefined(typeof(KeyCode), v)) throw new FormatException("bad key");
            into.Add((KeyCode)v);
        }
    }

    internal static string FrameLine(int count, float delta, InputFrame i)
    {
        int flags = (i.Down ? 1 : 0) | (i.Up ? 2 : 0) | (i.Held ? 4 : 0);
        return string.Create(CultureInfo.InvariantCulture,
            $"f {count} {delta:R} {i.Position.X:R} {i.Position.Y:R} {flags} {i.Stick.X:R} {i.Stick.Y:R} {Keys(i.KeysDown)} {Keys(i.KeysHeld)} {(i.Chars.Length == 0 ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(i.Chars)))}");
    }

    private static string Keys(List<KeyCode> keys) =>
        keys.Count == 0 ? "-" : string.Join(",", keys.Select(k => ((int)k).ToString(CultureInfo.InvariantCulture)));
}

/// <summary><c>--record FILE</c>: writes the run as it is played; the end record goes out when the game closes.</summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly StreamWriter _w;
    private StateDigest _sum;
    private readonly InputFrame _pending = new(), _now = new();
    private float _pendingDelta;
    private int _pendingCount;
    private int _frames;
    private bool _done;

    public ReplayRecorder(string path, LaunchOptions options, int seed)
    {
        try
        {
            _w = new StreamWriter(path, append: false, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchOptionsException($"--record cannot write '{path}': {e.Message}");
        }
        Line($"{ReplayFile.Magic} {ReplayFile.FormatVersion}");
        Line("version " + ErrorLog.Version);
        Line("seed " + seed.ToString(CultureInfo.InvariantCulture));
        if (options.Channel != null) Line("opt channel " + options.Channel);
        Line("opt ads " + options.Ads.ToString().ToLowerInvariant());
        if (options.Scene != null) Line("opt scene " + options.Scene);
        if (options.Lang is { } lang) Line("opt lang " + lang.ToString().ToLowerInvariant());
        Line("save " + Encoded(SaveMgr.FilePath));
        Line("settings " + Encoded(PlayerPrefs.FilePath));
    }

    private static string Encoded(string path)
    {
        try
        {
            return File.Exists(path) ? Convert.ToBase64String(File.ReadAllBytes(path)) : "-";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "-";
        }
    }

    /// <summary>Starts following the host's frames and the clock.</summary>
    public void Attach(EngineHost host)
    {
        host.FrameBegun += OnFrame;
        Clock.Read += OnClock;
    }

    private void OnFrame(float delta)
    {
        Input.Capture(_now);
        _frames++;
        if (_pendingCount > 0 && delta == _pendingDelta && _now.SameAs(_pending))
        {
            _pendingCount++;
            return;
        }
        FlushFrames();
        _pending.CopyFrom(_now);
        _pendingDelta = delta;
        _pendingCount = 1;
    }

    private void OnClock(DateTime utc)
    {
        if (_done) return;
        FlushFrames();
        Line("c " + utc.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    private void FlushFrames()
    {
        if (_pendingCount == 0) return;
        Line(ReplayFile.FrameLine(_pendingCount, _pendingDelta, _pending));
        _pendingCount = 0;
    }

    private void Line(string text)
    {
        _w.Write(text);
        _w.Write('\n');
        _sum.Add(text);
    }

    /// <summary>Writes the end record with the state the run reached.</summary>
    public void Finish(string stateHash)
    {
        if (_done) return;
        FlushFrames();
        _done = true;
        Clock.Read -= OnClock;
        _w.Write($"end {_frames.ToString(CultureInfo.InvariantCulture)} {stateHash} {_sum.Hex}\n");
        _w.Flush();
    }

    public void Dispose()
    {
        Clock.Read -= OnClock;
        _w.Dispose();
    }
}

/// <summary><c>--replay FILE</c>: feeds a recording's input, deltas and clock readings in place of the devices.</summary>
public sealed class ReplayPlayer : IClockSource
{
    private readonly ReplayFile _file;
    private int _run, _inRun, _clock;
    private DateTime _lastClock;

    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        _lastClock = file.ClockTicks.Count > 0 ? new DateTime(file.ClockTicks[0], DateTimeKind.Utc) : new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public ReplayFile File => _file;

    /// <summary>Frames the recording holds: the run stops there.</summary>
    public int Frames => _file.FrameCount;

    public DateTime UtcNow
    {
        get
        {
            // Past the recorded readings the clock stands still at the last one.
            if (_clock < _file.ClockTicks.Count) _lastClock = new DateTime(_file.ClockTicks[_clock++], DateTimeKind.Utc);
            return _lastClock;
        }
    }

    /// <summary>Takes over the host's deltas, the input state and the clock.</summary>
    public IDisposable Attach(EngineHost host)
    {
        host.FrameDelta = NextDelta;
        Input.Playback = NextInput;
        return Clock.Use(this);
    }

    private float NextDelta(float real)
    {
        if (_run >= _file.Frames.Count) return real;
        return _file.Frames[_run].Delta;
    }

    private bool NextInput(InputFrame into)
    {
        if (_run >= _file.Frames.Count) return false;
        var (count, _, input) = _file.Frames[_run];
        into.CopyFrom(input);
        if (++_inRun >= count)
        {
            _inRun = 0;
            _run++;
        }
        return true;
    }

    /// <summary>
    /// The options the recorded run had, in a throwaway data folder holding the save and settings it started
    /// from. Nothing in the file names a path or reaches a shell; only the shaping options are read from it.
    /// </summary>
    public static LaunchOptions Options(LaunchOptions cmd, ReplayFile file, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        if (file.Save != null) System.IO.File.WriteAllBytes(dataDir + SaveMgr.FileName, file.Save);
        if (file.Settings != null) System.IO.File.WriteAllBytes(Path.Combine(dataDir, PlayerPrefs.FileName), file.Settings);
        var args = new List<string> { "--data-dir", dataDir, "--seed", file.Seed.ToString(CultureInfo.InvariantCulture) };
        if (cmd.Headless) args.Add("--headless");
        if (cmd.ScreenshotDir != null) { args.Add("--screenshot-dir"); args.Add(cmd.ScreenshotDir); args.Add("--screenshot-every"); args.Add(cmd.ScreenshotEvery.ToString(CultureInfo.InvariantCulture)); }
        if (cmd.FrameLog != null) { args.Add("--frame-log"); args.Add(cmd.FrameLog); }
        if (cmd.WindowGiven) { args.Add("--window"); args.Add($"{cmd.WindowWidth}x{cmd.WindowHeight}"); }
        int frames = cmd.Frames > 0 ? Math.Min(cmd.Frames, file.FrameCount) : file.FrameCount;
        args.Add("--frames");
        args.Add(Math.Max(1, frames).ToString(CultureInfo.InvariantCulture));
        foreach (var (name, value) in file.Options)
        {
            args.Add("--" + name);
            args.Add(value);
        }
        var parsed = LaunchOptions.Parse(args);
        return new LaunchOptions
        {
            DataDir = parsed.DataDir, Seed = parsed.Seed, Headless = parsed.Headless, Frames = parsed.Frames,
            ScreenshotDir = parsed.ScreenshotDir, ScreenshotEvery = parsed.ScreenshotEvery, Channel = parsed.Channel,
            Ads = parsed.Ads, WindowWidth = parsed.WindowWidth, WindowHeight = parsed.WindowHeight, WindowGiven = parsed.WindowGiven,
            Scene = parsed.Scene, Lang = parsed.Lang, FrameLog = parsed.FrameLog, Debug = cmd.Debug, Replay = cmd.Replay,
        };
    }
}
