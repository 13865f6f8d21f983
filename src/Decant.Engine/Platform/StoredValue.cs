using System.Text;

namespace Decant.Engine.Platform;

enum StoredKind : byte { Int, Float, String }

/// <summary>
/// One value of the key-value store with the type it was stored as. A text is held either as a
/// string or, when it was set as UTF-8 (the kept board, rewritten after every pour), as the bytes
/// of a buffer the store owns and reuses; both are the same TEXT to the file.
/// </summary>
readonly struct StoredValue
{
    public readonly StoredKind Kind;
    // the whole number, or the length of the UTF-8 text in _utf8
    readonly int _int;
    public readonly float Float;
    readonly string _text;
    readonly byte[] _utf8;

    StoredValue(StoredKind kind, int i, float f, string text, byte[] utf8)
    {
        Kind = kind; _int = i; Float = f; _text = text; _utf8 = utf8;
    }

    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null, null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value, null);
    /// <summary>A text held as the first <paramref name="length"/> bytes of <paramref name="utf8"/> (not copied: the store owns the buffer).</summary>
    public static StoredValue OfUtf8(byte[] utf8, int length) => new(StoredKind.String, length, 0f, null, utf8);

    public int Int => Kind == StoredKind.Int ? _int : 0;

    /// <summary>The text (made from the bytes when it is held as UTF-8).</summary>
    public string Text => _text ?? (_utf8 == null ? null : Encoding.UTF8.GetString(_utf8, 0, _int));

    /// <summary>The buffer of a text held as UTF-8, or null.</summary>
    public byte[] Utf8Buffer => _utf8;

    /// <summary>True when this is a text whose UTF-8 is exactly <paramref name="utf8"/>.</summary>
    public bool IsText(ReadOnlySpan<byte> utf8)
    {
        if (Kind != StoredKind.String) return false;
        if (_utf8 != null) return _utf8.AsSpan(0, _int).SequenceEqual(utf8);
        // a string (from the file, or set as one): only a text of the same length in bytes is decoded to compare
        if (_text.Length > utf8.Length || Encoding.UTF8.GetByteCount(_text) != utf8.Length) return false;
        return _text == Encoding.UTF8.GetString(utf8);
    }

    /// <summary>Same type and same value; floats compare by bits so NaN and -0 count as changes correctly.</summary>
    public bool SameAs(StoredValue other) => Kind == other.Kind && Kind switch
    {
        StoredKind.Int => _int == other._int,
        StoredKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => other._utf8 != null ? IsText(other._utf8.AsSpan(0, other._int)) : string.Equals(Text, other._text, StringComparison.Ordinal),
    };

    /// <summary>The value as SQLite stores it: INTEGER, REAL or TEXT, so the file keeps the type.</summary>
    public object ToDatabaseValue() => Kind switch
    {
        StoredKind.Int => (long)_int,
        StoredKind.Float => (double)Float,
        _ => Text,
    };
}
