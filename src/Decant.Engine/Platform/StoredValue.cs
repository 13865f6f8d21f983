namespace Decant.Engine.Platform;

enum StoredKind : byte { Int, Float, String }

/// <summary>One value of the key-value store with the type it was stored as.</summary>
readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string Text;

    StoredValue(StoredKind kind, int i, float f, string text)
    {
        Kind = kind; Int = i; Float = f; Text = text;
    }

    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);

    /// <summary>Same type and same value; floats compare by bits so NaN and -0 count as changes correctly.</summary>
    public bool SameAs(StoredValue other) => Kind == other.Kind && Kind switch
    {
        StoredKind.Int => Int == other.Int,
        StoredKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    /// <summary>The value as SQLite stores it: INTEGER, REAL or TEXT, so the file keeps the type.</summary>
    public object ToDatabaseValue() => Kind switch
    {
        StoredKind.Int => (long)Int,
        StoredKind.Float => (double)Float,
        _ => Text,
    };
}
