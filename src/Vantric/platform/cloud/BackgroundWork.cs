namespace Vantric.Platform.Cloud;

using Vantric.Engine;

/// <summary>
/// File work off the frame thread, one job after another in the order asked. A job runs on a pool
/// thread and returns what the main thread should then do (or null); that is posted to the
/// engine's main-thread queue, so results arrive in the order the jobs were started and game code
/// never sees another thread. A job that throws is logged and completes nothing.
/// </summary>
public sealed class BackgroundWork
{
    private readonly MainThreadQueue _mainThread;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private int _pending;

    public BackgroundWork(MainThreadQueue mainThread) => _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));

    /// <summary>Jobs started and not yet finished.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Queues <paramref name="job"/> behind the jobs already queued.</summary>
    public void Run(Func<Action?> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Interlocked.Increment(ref _pending);
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => Execute(job), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Runs <paramref name="job"/> on its own, beside the queue (a folder chooser that waits for the player must not hold up file work).</summary>
    public void RunAside(Func<Action?> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Interlocked.Increment(ref _pending);
        Task.Run(() => Execute(job));
    }

    /// <summary>Blocks until every job started so far has finished and posted its result (tests, benchmarks, shutting down).</summary>
    public bool WaitIdle(int timeoutMs = 10000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Pending > 0)
        {
            if (Environment.TickCount64 > deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void Execute(Func<Action?> job)
    {
        try
        {
            var then = job();
            if (then != null) _mainThread.Post(then);
        }
        catch (Exception e)
        {
            Log.Error($"Cloud folder work failed: {e}");
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
        }
    }
}
