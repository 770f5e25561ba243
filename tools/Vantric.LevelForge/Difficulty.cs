using Vantric.Model;

namespace Vantric.LevelForge;

/// <summary>
/// A level's difficulty comes from its same-shaped pieces: the score is log2 of the number of ways
/// the pieces could be laid on footprints of their shape (distinct pieces only), plus a little for the
/// piece count. A level where every shape differs scores near zero: each piece has one place.
/// </summary>
public static class Difficulty
{
    public static double Score(IReadOnlyList<PieceModel> pieces, BoardModel board)
    {
        var log2 = 0.0;
        foreach (var shapeGroup in pieces.GroupBy(p => Shape.SignatureOf(p.Cells.Select(c => (c.LocalX, c.LocalY)))))
        {
            var n = shapeGroup.Count();
            log2 += LogFactorial(n);
            foreach (var same in shapeGroup.GroupBy(p => string.Concat(p.Cells.Select(c => c.Letter.ToLowerInvariant()))))
                log2 -= LogFactorial(same.Count());
        }
        return log2 + pieces.Count * 0.25 + board.CellCount * 0.05;
    }

    /// <summary>1 (trivial) to 10.</summary>
    public static int Grade(double score) => Math.Clamp(1 + (int)Math.Floor(score / GRADE_STEP), 1, 10);

    /// <summary>Score points per grade: fine enough to tell the levels of one pack apart.</summary>
    public const double GRADE_STEP = 2.5;

    private static double LogFactorial(int n)
    {
        var s = 0.0;
        for (var i = 2; i <= n; i++)
            s += Math.Log2(i);
        return s;
    }
}
