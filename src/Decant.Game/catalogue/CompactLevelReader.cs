using System.Runtime.CompilerServices;

/// <summary>
/// The quick way through a level document as the tools write it: one object with integer values for
/// "tube_count", "empty", "par", "signature" and "balls" (objects of integer "color_id", "pos_x", "pos_y", "hidden"), with
/// any whitespace between tokens. It takes nothing it is not sure of — a string escape, a fraction,
/// an exponent, a leading zero, a repeated or unknown key, a nested value, anything after the object —
/// and answers false for the full JSON reader to read the document (and give the reason it refuses).
/// Whatever it does accept, the full reader would read to the same record.
/// </summary>
static class CompactLevelReader
{
    const int Other = -1, TubeCount = 0, Empty = 1, Par = 2, Balls = 3, Signature = 4, ColorId = 0, PosX = 1, PosY = 2, Hidden = 3;

    public static bool TryRead(ReadOnlySpan<byte> s, out LevelData data)
    {
        data = null;
        int i = 0;
        if (!Expect(s, ref i, (byte)'{')) return false;
        var level = new LevelData { ballDatas = new List<BallData>(Math.Min(LevelDocument.maxUnits, s.Length / 40 + 1)) };
        int seen = 0;
        if (!Peek(s, ref i, (byte)'}'))
        {
            do
            {
                int key = TopKey(s, ref i);
                if (key == Other || (seen & (1 << key)) != 0 || !Expect(s, ref i, (byte)':')) return false;
                seen |= 1 << key;
                switch (key)
                {
                    case TubeCount: if (!Int(s, ref i, out level.tubeCount)) return false; break;
                    case Empty: if (!Int(s, ref i, out level.empty)) return false; break;
                    case Par: if (!Int(s, ref i, out level.par)) return false; break;
                    case Signature: if (!Int(s, ref i, out int mark)) return false; level.signature = mark != 0; break;
                    default: if (!BallList(s, ref i, level.ballDatas)) return false; break;
                }
            } while (Expect(s, ref i, (byte)','));
        }
        if (!Expect(s, ref i, (byte)'}')) return false;
        Space(s, ref i);
        if (i != s.Length) return false;
        data = level;
        return true;
    }

    static bool BallList(ReadOnlySpan<byte> s, ref int i, List<BallData> balls)
    {
        if (!Expect(s, ref i, (byte)'[')) return false;
        if (Peek(s, ref i, (byte)']')) return Expect(s, ref i, (byte)']');
        do
        {
            // past the most a board holds the full reader gives the reason
            if (balls.Count >= LevelDocument.maxUnits || !Expect(s, ref i, (byte)'{')) return false;
            var ball = new BallData();
            int seen = 0;
            if (!Peek(s, ref i, (byte)'}'))
            {
                do
                {
                    int key = BallKey(s, ref i);
                    if (key == Other || (seen & (1 << key)) != 0 || !Expect(s, ref i, (byte)':')) return false;
                    seen |= 1 << key;
                    bool ok = key switch
                    {
                        ColorId => Int(s, ref i, out ball.colorID),
                        PosX => Int(s, ref i, out ball.startPosition.x),
                        PosY => Int(s, ref i, out ball.startPosition.y),
                        _ => Flag(s, ref i, out ball.hidden),
                    };
                    if (!ok) return false;
                } while (Expect(s, ref i, (byte)','));
            }
            if (!Expect(s, ref i, (byte)'}')) return false;
            balls.Add(ball);
        } while (Expect(s, ref i, (byte)','));
        return Expect(s, ref i, (byte)']');
    }

    static int TopKey(ReadOnlySpan<byte> s, ref int i)
    {
        var k = Key(s, ref i);
        if (k.SequenceEqual("tube_count"u8)) return TubeCount;
        if (k.SequenceEqual("empty"u8)) return Empty;
        if (k.SequenceEqual("balls"u8)) return Balls;
        if (k.SequenceEqual("par"u8)) return Par;
        if (k.SequenceEqual("signature"u8)) return Signature;
        return Other;
    }

    static int BallKey(ReadOnlySpan<byte> s, ref int i)
    {
        var k = Key(s, ref i);
        if (k.SequenceEqual("color_id"u8)) return ColorId;
        if (k.SequenceEqual("pos_x"u8)) return PosX;
        if (k.SequenceEqual("pos_y"u8)) return PosY;
        if (k.SequenceEqual("hidden"u8)) return Hidden;
        return Other;
    }

    /// <summary>A quoted key of plain letters, digits and underscores; empty when it is anything else.</summary>
    static ReadOnlySpan<byte> Key(ReadOnlySpan<byte> s, ref int i)
    {
        if (!Expect(s, ref i, (byte)'"')) return default;
        int start = i;
        while (i < s.Length && (s[i] is >= (byte)'a' and <= (byte)'z' || s[i] == (byte)'_')) i++;
        if (i >= s.Length || s[i] != (byte)'"') return default;
        return s[start..i++];
    }

    static bool Flag(ReadOnlySpan<byte> s, ref int i, out bool value)
    {
        bool ok = Int(s, ref i, out int n);
        value = n != 0;
        return ok;
    }

    /// <summary>A JSON integer of at most nine digits, no leading zero: it always fits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Int(ReadOnlySpan<byte> s, ref int i, out int value)
    {
        value = 0;
        Space(s, ref i);
        bool negative = i < s.Length && s[i] == (byte)'-';
        if (negative) i++;
        int start = i;
        while (i < s.Length && (uint)(s[i] - '0') <= 9) value = value * 10 + (s[i++] - '0');
        int digits = i - start;
        if (digits == 0 || digits > 9 || (digits > 1 && s[start] == (byte)'0')) return false;
        // a fraction or exponent goes to the full reader (it truncates, or refuses)
        if (i < s.Length && s[i] is (byte)'.' or (byte)'e' or (byte)'E') return false;
        if (negative) value = -value;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Space(ReadOnlySpan<byte> s, ref int i)
    {
        while (i < s.Length && s[i] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') i++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Expect(ReadOnlySpan<byte> s, ref int i, byte c)
    {
        Space(s, ref i);
        if (i >= s.Length || s[i] != c) return false;
        i++;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Peek(ReadOnlySpan<byte> s, ref int i, byte c)
    {
        Space(s, ref i);
        return i < s.Length && s[i] == c;
    }
}
