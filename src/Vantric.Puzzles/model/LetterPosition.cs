namespace Vantric.Model;

/// <summary>A letter exactly as written in a board definition (case kept) at a board position.</summary>
public readonly struct LetterPosition
{
    public readonly string letter;
    public readonly int x;
    public readonly int y;

    public LetterPosition(string letter, int x, int y)
    {
        this.letter = letter;
        this.x = x;
        this.y = y;
    }

    public override string ToString() => $"{letter}@({x}, {y})";
}
