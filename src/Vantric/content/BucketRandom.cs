namespace Vantric.Content;

/// <summary>
/// Draws entries of a list at random without repeats: every entry comes once before any comes
/// again, and the entry just returned is not returned next while another one is left to draw.
/// Win messages use it so that a player solving level after level sees them all in turn.
/// </summary>
public sealed class BucketRandom
{
    private readonly Random _random;
    private readonly List<string> _bucket;
    private string? _last;

    /// <summary>Fills the bucket with all of <paramref name="list"/>; positions are drawn from <paramref name="random"/>.</summary>
    /// <exception cref="ArgumentException">The list is empty: there would be nothing to draw.</exception>
    public BucketRandom(IReadOnlyList<string> list, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentException("A bucket needs at least one entry.", nameof(list));
        List = list;
        _random = random ?? Random.Shared;
        _bucket = new List<string>(list);
    }

    /// <summary>The source list; the bucket is refilled from it once it runs empty.</summary>
    public IReadOnlyList<string> List { get; }

    /// <summary>The next entry: a random one still in the bucket, stepping past the one returned last.</summary>
    public string Pluck()
    {
        int p = _random.Next(_bucket.Count);
        if (string.Equals(_bucket[p], _last, StringComparison.Ordinal))
            p = (p + 1) % _bucket.Count;

        string chosen = _bucket[p];
        _bucket.RemoveAt(p);
        if (_bucket.Count == 0) _bucket.AddRange(List);
        _last = chosen;
        return chosen;
    }
}
