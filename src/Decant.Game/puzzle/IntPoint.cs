/// <summary>A pair of ints: a unit's tube index (<c>x</c>) and slot (<c>y</c>, 0 = mouth … 3 = bottom).</summary>
public struct IntPoint : IEquatable<IntPoint>
{
    public int x;
    public int y;

    public IntPoint(int x, int y) { this.x = x; this.y = y; }

    public bool Equals(IntPoint other) => x == other.x && y == other.y;
    public override bool Equals(object obj) => obj is IntPoint other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(IntPoint a, IntPoint b) => a.Equals(b);
    public static bool operator !=(IntPoint a, IntPoint b) => !a.Equals(b);
    public override string ToString() => $"({x}, {y})";
}
