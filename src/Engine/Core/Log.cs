namespace Engine.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime Time);

/// <summary>
/// The one logger of the process. Sinks receive every entry; a capture scope collects the entries
/// written on its own async flow, so parallel tests can assert on what they logged.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static Action<LogEntry>[] _sinks = [ConsoleSink];

    /// <summary>The lowest level written to the sinks. Captures see every level.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context is null ? exception.Message : $"{context}: {exception.Message}", exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message, exception, DateTime.Now);
        CurrentCapture.Value?.Add(entry);
        if (level < MinimumLevel)
        {
            return;
        }

        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink(entry);
            }
            catch
            {
                // A broken sink must never take the game down with it.
            }
        }
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Where(s => s != sink).ToArray();
        }
    }

    /// <summary>Removes the console sink (tests keep their output quiet with this).</summary>
    public static void RemoveConsole() => RemoveSink(ConsoleSink);

    /// <summary>Collects every entry logged on the calling async flow until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture)
        {
            CurrentCapture.Value = capture.Outer;
        }
    }

    private static void ConsoleSink(LogEntry e)
    {
        var text = e.Exception is null || e.Level != LogLevel.Exception
            ? $"[{e.Time:HH:mm:ss.fff}] {e.Level,-9} {e.Message}"
            : $"[{e.Time:HH:mm:ss.fff}] {e.Level,-9} {e.Message}\n{e.Exception}";
        if (e.Level >= LogLevel.Error)
        {
            Console.Error.WriteLine(text);
        }
        else
        {
            Console.WriteLine(text);
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public bool Any(LogLevel minimum) => Entries.Any(e => e.Level >= minimum);

    internal void Add(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }

        Outer?.Add(entry);
    }

    public void Dispose() => Log.EndCapture(this);
}
