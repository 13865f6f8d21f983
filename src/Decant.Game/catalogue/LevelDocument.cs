using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Decant.Engine;

/// <summary>
/// Reads and writes level documents: one compact JSON object per level,
/// {"tube_count":N,"empty":E,"par":P,"signature":1,"balls":[{"color_id":C,"pos_x":X,"pos_y":Y,"hidden":1},…]}
/// ("par", the shortest pour count, "signature", a signature level, and a unit's "hidden", drawn as
/// unknown until it comes to the top, are optional and read wherever they stand; 0 or absent is no).
/// Numbers are truncated toward zero; a missing key reads as 0. A document that cannot be played as
/// written is refused: logged once with its name and reason, and the parse fails.
/// </summary>
public static class LevelDocument
{
    /// <summary>A board lays out comfortably up to 18 tubes; allow a little more, and no more.</summary>
    public const int maxTubes = 20;
    public const int slotsPerTube = 4;
    public const int maxUnits = maxTubes * slotsPerTube;
    /// <summary>A full board is about 3 KB; anything far larger is not a level.</summary>
    public const int maxDocumentBytes = 64 * 1024;

    public static bool TryParse(string name, string text, out LevelData data, out string reason, bool quiet = false)
    {
        if (text == null) return Refuse(name, "no text", out data, out reason, quiet);
        if (text.Length > maxDocumentBytes) return Refuse(name, TooLarge(), out data, out reason, quiet);

        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, rented);
            return TryParse(name, new ReadOnlySpan<byte>(rented, 0, length), out data, out reason, quiet);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public static bool TryParse(string name, ReadOnlySpan<byte> utf8, out LevelData data, out string reason, bool quiet = false)
    {
        if (utf8.Length > maxDocumentBytes) return Refuse(name, TooLarge(), out data, out reason, quiet);
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) return Refuse(name, "the text is not valid UTF-8", out data, out reason, quiet);

        string fault;
        // The documents the tools write go the quick way; anything else through the full reader.
        fault = CompactLevelReader.TryRead(utf8, out data) ? null : ReadFully(utf8, out data);
        fault ??= Check(data);
        if (fault != null) return Refuse(name, fault, out data, out reason, quiet);
        reason = null;
        return true;
    }

    /// <summary>Why a board with no unit at all is refused.</summary>
    public const string noWater = "the board holds no water; a level needs at least one filled tube";

    /// <summary>Colour IDs a level may use: the water palette's colours (a colour past it would be drawn grey).</summary>
    public const int paletteSize = Palette.count;

    /// <summary>
    /// Why the record cannot be played as it stands, or null when it can: some water on the board,
    /// tubes and slots inside the board, colours of the palette, one unit per slot, water standing
    /// on the bottom, each colour a multiple of four.
    /// </summary>
    public static string Check(LevelData data)
    {
        if (data == null) return "no level";
        if (data.tubeCount < 0) return $"tube_count is {data.tubeCount}; it cannot be negative";
        if (data.empty < 0) return $"empty is {data.empty}; it cannot be negative";
        if (data.par < 0) return $"par is {data.par}; it cannot be negative";
        long total = (long)data.tubeCount + data.empty;
        if (total > maxTubes) return $"the board has {total} tubes; at most {maxTubes} are allowed";
        var balls = data.ballDatas != null ? CollectionsMarshal.AsSpan(data.ballDatas) : default;
        if (balls.Length > maxUnits) return $"{balls.Length} units; a board holds at most {maxUnits}";
        // An empty board would be won before the first tap.
        if (balls.Length == 0) return noWater;
        var fault = CheckUnits(balls, (int)total, out int first, out int second);
        return fault == UnitFault.None ? null : Describe(fault, balls, (int)total, first, second);
    }

    enum UnitFault { None, Missing, Tube, Slot, Colour, Shared, Floating, Count }

    /// <summary>
    /// The first fault of the units on a board of <paramref name="total"/> tubes (at most
    /// <see cref="maxTubes"/>), with the unit, tube or colour it concerns: no words made here, and
    /// compiled optimised from the first call, since every document read passes through it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static UnitFault CheckUnits(ReadOnlySpan<BallData> balls, int total, out int first, out int second)
    {
        first = second = 0;
        Span<sbyte> owner = stackalloc sbyte[maxUnits];
        owner.Fill(-1);
        Span<int> counts = stackalloc int[paletteSize];
        counts.Clear();
        for (int i = 0; i < balls.Length; i++)
        {
            first = i;
            var b = balls[i];
            if (b == null) return UnitFault.Missing;
            var p = b.startPosition;
            if ((uint)p.x >= (uint)total) return UnitFault.Tube;
            if ((uint)p.y >= slotsPerTube) return UnitFault.Slot;
            if ((uint)b.colorID >= (uint)counts.Length) return UnitFault.Colour;
            int cell = p.x * slotsPerTube + p.y;
            if (owner[cell] >= 0) { second = i; first = owner[cell]; return UnitFault.Shared; }
            owner[cell] = (sbyte)i;
            counts[b.colorID]++;
        }
        for (int t = 0; t < total; t++)
            for (int s = 0; s < slotsPerTube - 1; s++)
                if (owner[t * slotsPerTube + s] >= 0 && owner[t * slotsPerTube + s + 1] < 0)
                {
                    first = t;
                    second = s;
                    return UnitFault.Floating;
                }
        // the lowest colour that does not fill whole tubes is named
        for (int c = 0; c < counts.Length; c++)
            if (counts[c] % 4 != 0)
            {
                first = c;
                second = counts[c];
                return UnitFault.Count;
            }
        return UnitFault.None;
    }

    static string Describe(UnitFault fault, ReadOnlySpan<BallData> balls, int total, int first, int second)
    {
        int palette = paletteSize;
        var b = fault is UnitFault.Floating or UnitFault.Count ? null : balls[fault == UnitFault.Shared ? second : first];
        var p = b?.startPosition ?? default;
        return fault switch
        {
            UnitFault.Missing => $"unit {first} is missing",
            UnitFault.Tube => total == 0
                ? $"unit {first} names tube {p.x} but the board has no tubes"
                : $"unit {first} names tube {p.x}; the board has tubes 0 … {total - 1}",
            UnitFault.Slot => $"unit {first} names slot {p.y} of tube {p.x}; slots are 0 … 3",
            UnitFault.Colour => $"unit {first} has colour {b.colorID}; the palette has colours 0 … {palette - 1}",
            UnitFault.Shared => $"units {first} and {second} are both in tube {p.x} slot {p.y}",
            UnitFault.Floating => $"tube {first} has a unit in slot {second} above the empty slot {second + 1}",
            _ => $"colour {first} occurs {second} times; each colour must fill whole tubes of four",
        };
    }

    /// <summary>The compact document of a level, units in list order; the parse reads it back unchanged.</summary>
    public static string Write(LevelData data)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + 48 * (data.ballDatas?.Count ?? 0));
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("tube_count"u8, data.tubeCount);
            w.WriteNumber("empty"u8, data.empty);
            if (data.par > 0) w.WriteNumber("par"u8, data.par);
            if (data.signature) w.WriteNumber("signature"u8, 1);
            w.WriteStartArray("balls"u8);
            if (data.ballDatas != null)
                foreach (var b in data.ballDatas)
                {
                    w.WriteStartObject();
                    w.WriteNumber("color_id"u8, b.colorID);
                    w.WriteNumber("pos_x"u8, b.startPosition.x);
                    w.WriteNumber("pos_y"u8, b.startPosition.y);
                    if (b.hidden) w.WriteNumber("hidden"u8, 1);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The document through the full JSON reader: the record, or why it cannot be read.</summary>
    internal static string ReadFully(ReadOnlySpan<byte> utf8, out LevelData data)
    {
        try { return Read(utf8, out data); }
        catch (JsonException e) { data = null; return "not valid JSON: " + e.Message; }
    }

    static string Read(ReadOnlySpan<byte> utf8, out LevelData data)
    {
        data = null;
        var r = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 8 });
        if (!r.Read()) return "the document is empty";
        if (r.TokenType != JsonTokenType.StartObject) return "the document is not a JSON object";

        // About 40 bytes a unit: size the list once.
        var level = new LevelData(new List<BallData>(Math.Min(maxUnits, utf8.Length / 40 + 1)));
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            string fault;
            if (r.ValueTextEquals("tube_count"u8)) fault = Describe(ReadInt(ref r, out level.tubeCount), "tube_count");
            else if (r.ValueTextEquals("empty"u8)) fault = Describe(ReadInt(ref r, out level.empty), "empty");
            else if (r.ValueTextEquals("balls"u8)) fault = ReadBalls(ref r, level.ballDatas);
            else if (r.ValueTextEquals("par"u8)) fault = Describe(ReadInt(ref r, out level.par), "par");
            else if (r.ValueTextEquals("signature"u8)) { fault = Describe(ReadInt(ref r, out int mark), "signature"); level.signature = mark != 0; }
            else { r.Read(); r.Skip(); fault = null; }
            if (fault != null) return fault;
        }
        if (r.TokenType != JsonTokenType.EndObject) return "the document ends early";
        // Anything after the object (a second value, stray text) makes the reader throw here.
        if (r.Read()) return "text follows the level object";
        data = level;
        return null;
    }

    static string ReadBalls(ref Utf8JsonReader r, List<BallData> balls)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.StartArray) return "balls is not an array";
        balls.Clear();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            int index = balls.Count;
            if (index >= maxUnits) return $"more than {maxUnits} units; a board holds at most {maxUnits}";
            if (r.TokenType != JsonTokenType.StartObject) return $"balls[{index}] is not an object";
            var ball = new BallData();
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string key;
                NumberFault fault;
                if (r.ValueTextEquals("color_id"u8)) { key = "color_id"; fault = ReadInt(ref r, out ball.colorID); }
                else if (r.ValueTextEquals("pos_x"u8)) { key = "pos_x"; fault = ReadInt(ref r, out ball.startPosition.x); }
                else if (r.ValueTextEquals("pos_y"u8)) { key = "pos_y"; fault = ReadInt(ref r, out ball.startPosition.y); }
                else if (r.ValueTextEquals("hidden"u8)) { key = "hidden"; fault = ReadInt(ref r, out int mark); ball.hidden = mark != 0; }
                else { r.Read(); r.Skip(); continue; }
                if (fault != NumberFault.None) return Describe(fault, $"balls[{index}].{key}");
            }
            balls.Add(ball);
        }
        return null;
    }

    enum NumberFault { None, NotANumber, OutOfRange }

    /// <summary>A number, truncated toward zero; refused when it is not a number or does not fit 32 bits.</summary>
    static NumberFault ReadInt(ref Utf8JsonReader r, out int value)
    {
        r.Read();
        value = 0;
        if (r.TokenType != JsonTokenType.Number) return NumberFault.NotANumber;
        if (r.TryGetInt32(out value)) return NumberFault.None;
        if (r.TryGetDouble(out var d) && double.IsFinite(d))
        {
            d = Math.Truncate(d);
            if (d >= int.MinValue && d <= int.MaxValue) { value = (int)d; return NumberFault.None; }
        }
        value = 0;
        return NumberFault.OutOfRange;
    }

    static string Describe(NumberFault fault, string key) => fault switch
    {
        NumberFault.None => null,
        NumberFault.NotANumber => $"{key} is not a number",
        _ => $"{key} is out of range",
    };

    /// <summary>Why a document over the bound is refused, in the words of every refusal.</summary>
    public static string TooLarge() => $"the document is larger than {maxDocumentBytes / 1024} KiB";

    static bool Refuse(string name, string why, out LevelData data, out string reason, bool quiet = false)
    {
        data = null;
        reason = why;
        if (!quiet) Log.Warn($"Level {name} refused: {why}");
        return false;
    }
}
