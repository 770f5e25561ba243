using Vantric.Engine;

namespace Vantric.Tests.Engine;

/// <summary>Collects the log lines written on the creating thread (tests run in parallel on other threads).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.AddSink(OnEntry);

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int Count(string containing) => _entries.Count(e => e.Message.Contains(containing, StringComparison.Ordinal));

    private void OnEntry(LogEntry e)
    {
        if (Environment.CurrentManagedThreadId == _thread) lock (_entries) _entries.Add(e);
    }

    public void Dispose() => Log.RemoveSink(OnEntry);
}

/// <summary>A fresh folder under the system's temporary folder, deleted afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The initializer runs before the constructor body, so the name is ready when the folder is
    /// created. This property hides System.IO.Path inside the class, hence the full names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantric-test-" + Guid.NewGuid().ToString("N"));

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Write(string relative, string text)
    {
        // Creates missing parent folders, so a nested relative path works in an empty folder.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(File(relative))!);
        System.IO.File.WriteAllText(File(relative), text);
    }

    public void Write(string relative, byte[] bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(File(relative))!);
        System.IO.File.WriteAllBytes(File(relative), bytes);
    }

    public void Dispose()
    {
        // A file still held open must not fail the test; the folder then stays behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Waits at most a limit for work on another thread, so a hang fails its test instead of stopping
/// the run; the work's own exception comes through as it was thrown.
/// </summary>
public static class Bounded
{
    public static void Wait(Task task, TimeSpan limit, string hang)
    {
        Assert.True(task.Wait(limit), hang);
        task.GetAwaiter().GetResult();
    }

    public static T Result<T>(Task<T> task, TimeSpan limit, string hang)
    {
        Wait(task, limit, hang);
        return task.Result;
    }

    public static void Run(Action work, TimeSpan limit, string hang) => Wait(Task.Run(work), limit, hang);

    public static T Run<T>(Func<T> work, TimeSpan limit, string hang) => Result(Task.Run(work), limit, hang);
}
