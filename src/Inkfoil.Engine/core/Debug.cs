namespace Inkfoil.Engine;

public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>
/// The engine log. Switched off it prints nothing, but <see cref="logMessageReceived"/> still fires,
/// so error reporting keeps working.
/// </summary>
public static class Debug
{
    /// <summary>Whether messages are written to the sinks.</summary>
    public static bool logEnabled { get; set; } = true;

    /// <summary>Raised for every message, whether or not the log is on: (message, stack trace, kind).</summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    /// <summary>Where enabled messages go (console by default; the desktop adds a file).</summary>
    public static readonly List<Action<string, LogType>> Sinks = new() { (m, t) => Console.Error.WriteLine($"[{t}] {m}") };

    /// <summary>Last messages, kept for the debug overlay and tests.</summary>
    public static readonly List<(string Message, LogType Type)> Recent = new();
    private const int RecentLimit = 200;

    public static void Log(object? message) => Write(message?.ToString() ?? "Null", "", LogType.Log);
    public static void LogWarning(object? message) => Write(message?.ToString() ?? "Null", "", LogType.Warning);
    public static void LogError(object? message) => Write(message?.ToString() ?? "Null", Environment.StackTrace, LogType.Error);

    public static void LogException(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception);

    /// <summary>
    /// The log file (warnings and above), written whatever <see cref="logEnabled"/> says; null until a host opens one.
    /// </summary>
    public static LogFile? File { get; set; }

    /// <summary>Writes an exception nobody caught, with its full trace, and flushes it before the caller goes down.</summary>
    public static void LogUnhandled(Exception e, string context)
    {
        string message = $"Unhandled {e.GetType().Name} in {context}: {e.Message}";
        File?.WriteUnhandled(message, e.ToString());
        Write(message, e.StackTrace ?? "", LogType.Exception, toFile: false);
    }

    private static void Write(string message, string stack, LogType type, bool toFile = true)
    {
        lock (Recent)
        {
            Recent.Add((message, type));
            if (Recent.Count > RecentLimit) Recent.RemoveAt(0);
        }
        if (toFile && type != LogType.Log) File?.Write(type, message, stack);
        if (logEnabled)
        {
            foreach (var sink in Sinks)
            {
                try { sink(message, type); }
                catch (IOException) { }
            }
        }
        logMessageReceived?.Invoke(message, stack, type);
    }

    internal static void Reset()
    {
        File?.Dispose();
        File = null;
        logEnabled = true;
        logMessageReceived = null;
        lock (Recent) Recent.Clear();
    }
}

/// <summary>
/// A text log file for warnings, errors and exceptions with their stack traces. Each entry is flushed at once, so
/// a crash leaves its cause behind. Past <see cref="MaxBytes"/> the file moves to "NAME.1" (replacing the older one)
/// and a fresh file starts. A file that cannot be written is given up on quietly; the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Size at which the file is rotated.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly Func<string> _header;
    private StreamWriter? _writer;
    private long _length;
    private bool _headerWritten;
    private bool _broken;

    public string Path { get; }
    public string OldPath => Path + ".1";
    public long MaxBytes { get; }

    /// <param name="header">The first line of every session and of every fresh file: version, seed and so on.</param>
    public LogFile(string path, Func<string> header, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        _header = header;
        MaxBytes = Math.Max(256, maxBytes);
    }

    public void Write(LogType type, string message, string stack)
    {
        var sb = new System.Text.StringBuilder(message.Length + stack.Length + 48);
        sb.Append(Stamp()).Append(' ').Append(Level(type)).Append(' ').Append(message).Append('\n');
        if (type is LogType.Error or LogType.Exception or LogType.Assert && stack.Length > 0) AppendIndented(sb, stack);
        Append(sb.ToString());
    }

    internal void WriteUnhandled(string message, string detail)
    {
        var sb = new System.Text.StringBuilder(detail.Length + 64);
        sb.Append(Stamp()).Append(" FATAL ").Append(message).Append('\n');
        AppendIndented(sb, detail);
        Append(sb.ToString());
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static string Level(LogType type) => type switch
    {
        LogType.Warning => "WARN ",
        LogType.Error => "ERROR",
        LogType.Assert => "ASSERT",
        LogType.Exception => "EXCEPTION",
        _ => "INFO ",
    };

    private static void AppendIndented(System.Text.StringBuilder sb, string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var l = line.TrimEnd('\r');
            if (l.Length > 0) sb.Append("    ").Append(l.TrimStart()).Append('\n');
        }
    }

    private void Append(string entry)
    {
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                if (_writer == null) OpenForAppend();
                if (!_headerWritten) WriteRaw(_header() + "\n");
                if (_length + s_utf8.GetByteCount(entry) > MaxBytes && _length > 0)
                {
                    Rotate();
                    WriteRaw(_header() + "\n");
                }
                WriteRaw(entry);
                _writer!.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                // The log must never take the game down; say so once where someone may see it.
                _broken = true;
                try { _writer?.Dispose(); } catch (IOException) { }
                _writer = null;
                Console.Error.WriteLine($"inkfoil: cannot write the log file {Path}: {e.Message}");
            }
        }
    }

    private static readonly System.Text.Encoding s_utf8 = new System.Text.UTF8Encoding(false);

    private void OpenForAppend()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = fs.Length;
        _writer = new StreamWriter(fs, s_utf8);
    }

    private void WriteRaw(string text)
    {
        _writer!.Write(text);
        _length += s_utf8.GetByteCount(text);
        _headerWritten = true;
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        System.IO.File.Move(Path, OldPath, overwrite: true);
        OpenForAppend();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (IOException) { }
            _writer = null;
        }
    }
}
