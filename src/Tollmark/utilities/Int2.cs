namespace Tollmark.Utilities;

/// <summary>A pair of 32-bit integers (grid cells, screen steps).</summary>
// The lower-case members are this type's agreed public names (x, y, zero, right, up, one, as
// on the vector types the game's code is written against), so they keep their form.
#pragma warning disable IDE1006
public struct Int2 : IEquatable<Int2>
{
    public static readonly Int2 zero = new(0, 0);
    public static readonly Int2 right = new(1, 0);
    public static readonly Int2 up = new(0, 1);
    public static readonly Int2 one = new(1, 1);

    public int x;
    public int y;
#pragma warning restore IDE1006

    public Int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Int2 operator +(Int2 a, Int2 b) => new(a.x + b.x, a.y + b.y);

    public static Int2 operator -(Int2 a, Int2 b) => new(a.x - b.x, a.y - b.y);

    public static Int2 operator *(Int2 a, int k) => new(a.x * k, a.y * k);

    public static bool operator ==(Int2 a, Int2 b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Int2 a, Int2 b) => !(a == b);

    public readonly bool Equals(Int2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Int2 other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => $"({x}, {y})";
}
