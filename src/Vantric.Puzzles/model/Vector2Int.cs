using System.Numerics;

namespace Vantric.Model;

/// <summary>An integer grid point: column <see cref="x"/>, row <see cref="y"/> (rows grow downwards).</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool IsEqualTo(Vector2Int other) => x == other.x && y == other.y;

    public readonly bool Equals(Vector2Int other) => IsEqualTo(other);

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && IsEqualTo(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => $"({x}, {y})";

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.IsEqualTo(b);

    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.IsEqualTo(b);

    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);

    public static implicit operator Vector3(Vector2Int v) => new(v.x, v.y, 0f);

    // Casting a float to int truncates toward zero, which is the conversion the layout relies on.
    public static explicit operator Vector2Int(Vector2 v) => new((int)v.X, (int)v.Y);

    public static explicit operator Vector2Int(Vector3 v) => new((int)v.X, (int)v.Y);
}
