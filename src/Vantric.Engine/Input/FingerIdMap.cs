namespace Vantric.Engine.Input;

/// <summary>
/// Gives platform touch ids (large or arbitrary numbers on a desktop) the small ids a phone
/// reports: the lowest number not held by another finger, kept while the finger is down. The
/// game relies on that (it walks finger ids 0 … touch count − 1). Hosts use one map per screen.
/// </summary>
public sealed class FingerIdMap
{
    private long[] _platformIds = new long[10];
    private bool[] _used = new bool[10];

    /// <summary>The small id of a finger that is down, assigning the lowest free one the first time.</summary>
    public int Map(long platformId)
    {
        int free = -1;
        for (int i = 0; i < _used.Length; i++)
        {
            if (_used[i] && _platformIds[i] == platformId) return i;
            if (!_used[i] && free < 0) free = i;
        }
        if (free < 0)
        {
            free = _used.Length;
            Array.Resize(ref _platformIds, free * 2);
            Array.Resize(ref _used, free * 2);
        }
        _used[free] = true;
        _platformIds[free] = platformId;
        return free;
    }

    /// <summary>The small id of a finger that lifted (or was cancelled), freeing it for the next touch; −1 if it was unknown.</summary>
    public int Release(long platformId)
    {
        for (int i = 0; i < _used.Length; i++)
        {
            if (!_used[i] || _platformIds[i] != platformId) continue;
            _used[i] = false;
            return i;
        }
        return -1;
    }
}
