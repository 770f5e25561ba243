namespace Vantric.Model;

/// <summary>Integer bounding box. It always contains (0, 0): the constructor starts both corners there.</summary>
public struct Boundary2Int
{
    public Vector2Int Min;
    public Vector2Int Max;

    public Boundary2Int(IReadOnlyList<Vector2Int>? items)
    {
        Min = new Vector2Int(0, 0);
        Max = new Vector2Int(0, 0);
        Calculate(items);
    }

    public readonly int Width => Max.x - Min.x;

    public readonly int Height => Max.y - Min.y;

    /// <summary>Widens the box over the items; the corners are deliberately not reset first.</summary>
    public void Calculate(IReadOnlyList<Vector2Int>? items)
    {
        if (items == null || items.Count == 0)
            throw new InvalidOperationException("Unable to find boundaries of an empty list");
        foreach (var item in items)
        {
            Min.x = Math.Min(Min.x, item.x);
            Max.x = Math.Max(Max.x, item.x);
            Min.y = Math.Min(Min.y, item.y);
            Max.y = Math.Max(Max.y, item.y);
        }
    }
}
