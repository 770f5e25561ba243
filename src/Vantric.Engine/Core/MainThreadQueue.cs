using System.Collections.Concurrent;

namespace Vantric.Engine;

/// <summary>
/// Work handed to the main thread from other threads (file I/O finished, a folder chooser
/// answered). Any thread may <see cref="Post"/>; the engine runs what was posted at the start of
/// the next frame, in posting order, before input and components, so game code never needs a lock.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Actions waiting to run.</summary>
    public int Count => _queue.Count;

    /// <summary>
    /// Runs what was posted before this call (work posted by the actions themselves waits for the
    /// next frame, so a chain of posts cannot hold a frame up). Returns how many ran. An action that
    /// throws is logged; the rest still run.
    /// </summary>
    public int RunPending()
    {
        int count = _queue.Count;
        int ran = 0;
        while (ran < count && _queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread work failed: {e}");
            }
        }
        return ran;
    }
}
