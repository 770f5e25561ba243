namespace Vantric.Puzzles;

/// <summary>A placed word: start cell and direction.</summary>
public readonly record struct Placement(string Word, int X, int Y, bool Across);

/// <summary>
/// Grows a crossword by laying words across existing letters. A new word may touch the board only
/// where it crosses, so every maximal run is exactly one laid word and no stray runs appear.
/// </summary>
public sealed class Crossword
{
    private const int SIZE = 48;
    private readonly char[,] _g = new char[SIZE, SIZE];
    private readonly int _maxW;
    private readonly int _maxH;
    private int _minX = int.MaxValue, _minY = int.MaxValue, _maxX = int.MinValue, _maxY = int.MinValue;

    public List<Placement> Words { get; } = [];
    public HashSet<string> Used { get; } = new(StringComparer.Ordinal);

    public Crossword(int maxW, int maxH)
    {
        _maxW = maxW;
        _maxH = maxH;
    }

    public int Width => Words.Count == 0 ? 0 : _maxX - _minX + 1;
    public int Height => Words.Count == 0 ? 0 : _maxY - _minY + 1;
    public int Cells { get; private set; }

    public void PlaceFirst(string word, bool across)
    {
        var x = across ? SIZE / 2 - word.Length / 2 : SIZE / 2;
        var y = across ? SIZE / 2 : SIZE / 2 - word.Length / 2;
        Place(new Placement(word, x, y, across));
    }

    /// <summary>Every legal crossing placement of the word, with its number of crossings.</summary>
    public List<(Placement P, int Crossings)> FindPlacements(string word)
    {
        var result = new List<(Placement, int)>();
        if (Used.Contains(word))
            return result;
        foreach (var placed in Words)
        {
            for (var i = 0; i < placed.Word.Length; i++)
            {
                var cx = placed.X + (placed.Across ? i : 0);
                var cy = placed.Y + (placed.Across ? 0 : i);
                for (var j = 0; j < word.Length; j++)
                {
                    if (word[j] != placed.Word[i])
                        continue;
                    var across = !placed.Across;
                    var p = new Placement(word, cx - (across ? j : 0), cy - (across ? 0 : j), across);
                    var crossings = Check(p);
                    if (crossings > 0 && !result.Any(r => r.Item1 == p))
                        result.Add((p, crossings));
                }
            }
        }
        return result;
    }

    public void Place(Placement p)
    {
        for (var i = 0; i < p.Word.Length; i++)
        {
            var x = p.X + (p.Across ? i : 0);
            var y = p.Y + (p.Across ? 0 : i);
            if (_g[x, y] == '\0')
                Cells++;
            _g[x, y] = p.Word[i];
            _minX = Math.Min(_minX, x);
            _minY = Math.Min(_minY, y);
            _maxX = Math.Max(_maxX, x);
            _maxY = Math.Max(_maxY, y);
        }
        Words.Add(p);
        Used.Add(p.Word);
    }

    /// <summary>The board as rows of lower-case letters, '\0' where empty; the bounding box only.</summary>
    public char[,] ToGrid()
    {
        var grid = new char[Width, Height];
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                grid[x, y] = char.ToLowerInvariant(_g[x + _minX, y + _minY]);
        return grid;
    }

    private char At(int x, int y) => x < 0 || y < 0 || x >= SIZE || y >= SIZE ? '\0' : _g[x, y];

    // Number of crossings, or 0 when the placement is illegal.
    private int Check(Placement p)
    {
        int dx = p.Across ? 1 : 0, dy = p.Across ? 0 : 1;
        var endX = p.X + dx * (p.Word.Length - 1);
        var endY = p.Y + dy * (p.Word.Length - 1);
        if (p.X < 1 || p.Y < 1 || endX >= SIZE - 1 || endY >= SIZE - 1)
            return 0;
        var w = Math.Max(_maxX, endX) - Math.Min(_minX, p.X) + 1;
        var h = Math.Max(_maxY, endY) - Math.Min(_minY, p.Y) + 1;
        if (w > _maxW || h > _maxH)
            return 0;
        if (At(p.X - dx, p.Y - dy) != '\0' || At(endX + dx, endY + dy) != '\0')
            return 0;
        var crossings = 0;
        var previousExisting = false;
        for (var i = 0; i < p.Word.Length; i++)
        {
            var x = p.X + dx * i;
            var y = p.Y + dy * i;
            var c = At(x, y);
            if (c != '\0')
            {
                // Two existing letters in a row would run into another word of the same direction.
                if (c != p.Word[i] || previousExisting)
                    return 0;
                crossings++;
                previousExisting = true;
            }
            else
            {
                if (At(x + dy, y + dx) != '\0' || At(x - dy, y - dx) != '\0')
                    return 0;
                previousExisting = false;
            }
        }
        return crossings;
    }
}
