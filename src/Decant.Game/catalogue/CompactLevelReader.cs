using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The quick way through a level document as the tools write it: one object with integer values for
/// "tube_count", "empty", "par", "signature" and "balls" (objects of integer "color_id", "pos_x", "pos_y", "hidden"), with
/// any whitespace between tokens. It takes nothing it is not sure of — a string escape, a fraction,
/// an exponent, a leading zero, a repeated or unknown key, a nested value, anything after the object —
/// and answers false for the full JSON reader to read the document (and give the reason it refuses).
/// Whatever it does accept, the full reader would read to the same record.
/// It walks the bytes with a pointer, keys told apart by their length and a word or two compared at
/// once, and is compiled optimised from its first call: a launch reads its documents long before the
/// runtime's tiering would reach them, and the code is written to be quick without a profile.
/// </summary>
static unsafe class CompactLevelReader
{
    const int Other = -1, TubeCount = 0, Empty = 1, Par = 2, Balls = 3, Signature = 4, ColorId = 0, PosX = 1, PosY = 2, Hidden = 3;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryRead(ReadOnlySpan<byte> s, out LevelData data)
    {
        data = null;
        fixed (byte* start = s)
        {
            byte* p = start, end = start + s.Length;
            if (!Expect(ref p, end, (byte)'{')) return false;
            var level = new LevelData(new List<BallData>(Math.Min(LevelDocument.maxUnits, s.Length / 40 + 1)));
            int seen = 0;
            if (!Peek(ref p, end, (byte)'}'))
            {
                do
                {
                    int key = TopKey(ref p, end);
                    if (key == Other || (seen & (1 << key)) != 0 || !Expect(ref p, end, (byte)':')) return false;
                    seen |= 1 << key;
                    switch (key)
                    {
                        case TubeCount: if (!Int(ref p, end, out level.tubeCount)) return false; break;
                        case Empty: if (!Int(ref p, end, out level.empty)) return false; break;
                        case Par: if (!Int(ref p, end, out level.par)) return false; break;
                        case Signature: if (!Int(ref p, end, out int mark)) return false; level.signature = mark != 0; break;
                        default: if ((p = BallList(p, end, level.ballDatas)) == null) return false; break;
                    }
                } while (Expect(ref p, end, (byte)','));
            }
            if (!Expect(ref p, end, (byte)'}')) return false;
            Space(ref p, end);
            if (p != end) return false;
            data = level;
            return true;
        }
    }

    /// <summary>Reads the list of units from <paramref name="p"/>: where the reading goes on, or null when it is left to the full reader.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static byte* BallList(byte* p, byte* end, List<BallData> balls)
    {
        if (!Expect(ref p, end, (byte)'[')) return null;
        if (Peek(ref p, end, (byte)']')) return p + 1;
        do
        {
            // past the most a board holds the full reader gives the reason
            if (balls.Count >= LevelDocument.maxUnits || !Expect(ref p, end, (byte)'{')) return null;
            var ball = new BallData();
            int seen = 0;
            if (!Peek(ref p, end, (byte)'}'))
            {
                do
                {
                    int key = BallKey(ref p, end);
                    if (key == Other || (seen & (1 << key)) != 0 || !Expect(ref p, end, (byte)':')) return null;
                    seen |= 1 << key;
                    int value;
                    if (!Int(ref p, end, out value)) return null;
                    switch (key)
                    {
                        case ColorId: ball.colorID = value; break;
                        case PosX: ball.startPosition.x = value; break;
                        case PosY: ball.startPosition.y = value; break;
                        default: ball.hidden = value != 0; break;
                    }
                } while (Expect(ref p, end, (byte)','));
            }
            if (!Expect(ref p, end, (byte)'}')) return null;
            balls.Add(ball);
        } while (Expect(ref p, end, (byte)','));
        return Expect(ref p, end, (byte)']') ? p : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int TopKey(ref byte* p, byte* end)
    {
        int length = Key(ref p, end, out byte* k);
        return length switch
        {
            10 => Word(k) == Word("tube_cou"u8) && Pair(k + 8) == Pair("nt"u8) ? TubeCount : Other,
            5 => Quad(k) == Quad("empt"u8) && k[4] == 'y' ? Empty : Quad(k) == Quad("ball"u8) && k[4] == 's' ? Balls : Other,
            3 => Pair(k) == Pair("pa"u8) && k[2] == 'r' ? Par : Other,
            9 => Word(k) == Word("signatur"u8) && k[8] == 'e' ? Signature : Other,
            _ => Other,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int BallKey(ref byte* p, byte* end)
    {
        int length = Key(ref p, end, out byte* k);
        return length switch
        {
            8 => Word(k) == Word("color_id"u8) ? ColorId : Other,
            5 => Quad(k) != Quad("pos_"u8) ? Other : k[4] == 'x' ? PosX : k[4] == 'y' ? PosY : Other,
            6 => Quad(k) == Quad("hidd"u8) && Pair(k + 4) == Pair("en"u8) ? Hidden : Other,
            _ => Other,
        };
    }

    /// <summary>
    /// A quoted key of plain lower-case letters and underscores: its length, <paramref name="key"/>
    /// at its first letter; −1 when it is anything else.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Key(ref byte* p, byte* end, out byte* key)
    {
        key = null;
        if (!Expect(ref p, end, (byte)'"')) return -1;
        byte* k = p;
        while (p < end && ((uint)(*p - 'a') <= 'z' - 'a' || *p == '_')) p++;
        if (p >= end || *p != '"') return -1;
        key = k;
        return (int)(p++ - k);
    }

    // Words of a key, read as they lie in memory, to compare with a name's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong Word(byte* b) => Unsafe.ReadUnaligned<ulong>(b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Quad(byte* b) => Unsafe.ReadUnaligned<uint>(b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ushort Pair(byte* b) => Unsafe.ReadUnaligned<ushort>(b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong Word(ReadOnlySpan<byte> name) => MemoryMarshal.Read<ulong>(name);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Quad(ReadOnlySpan<byte> name) => MemoryMarshal.Read<uint>(name);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ushort Pair(ReadOnlySpan<byte> name) => MemoryMarshal.Read<ushort>(name);

    /// <summary>A JSON integer of at most nine digits, no leading zero: it always fits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Int(ref byte* p, byte* end, out int value)
    {
        value = 0;
        Space(ref p, end);
        bool negative = p < end && *p == '-';
        if (negative) p++;
        byte* start = p;
        uint digit;
        while (p < end && (digit = (uint)(*p - '0')) <= 9) { value = value * 10 + (int)digit; p++; }
        long digits = p - start;
        if (digits == 0 || digits > 9 || (digits > 1 && *start == '0')) return false;
        // a fraction or exponent goes to the full reader (it truncates, or refuses)
        if (p < end && (*p == '.' || (*p | 0x20) == 'e')) return false;
        if (negative) value = -value;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Space(ref byte* p, byte* end)
    {
        // documents as the tools write them have none between tokens: one compare answers
        if (p < end && *p <= ' ') p = SkipSpace(p, end);
    }

    // Out of line, so the quick path stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static byte* SkipSpace(byte* p, byte* end)
    {
        while (p < end && (*p == ' ' || *p == '\n' || *p == '\r' || *p == '\t')) p++;
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Expect(ref byte* p, byte* end, byte c)
    {
        Space(ref p, end);
        if (p >= end || *p != c) return false;
        p++;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Peek(ref byte* p, byte* end, byte c)
    {
        Space(ref p, end);
        return p < end && *p == c;
    }
}
