namespace Vantric.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line that reached the log, kept for sinks such as the crash reporter.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

/// <summary>
/// The engine's log. The game switches console output off at start-up; sinks (the crash-reporter
/// stand-in, tests) still receive every line, so nothing that matters is lost by going quiet.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> _sinks = new();
    private static readonly object _gate = new();

    /// <summary>When false, lines are not written to standard error; sinks still get them.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(Action<LogEntry> sink) { lock (_gate) _sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (_gate) _sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line. Logging never throws: a failing console or sink loses the line, never the game.</summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        if (Enabled)
        {
            // Standard error can be a file on a full disk, or a closed pipe.
            try { Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
        }
        Action<LogEntry>[] sinks;
        lock (_gate) { if (_sinks.Count == 0) return; sinks = _sinks.ToArray(); }
        foreach (var s in sinks)
        {
            try { s(entry); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
        }
    }
}
