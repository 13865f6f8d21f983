using System.Buffers;
using System.Text.Json;

/// <summary>
/// Writes a kept board's text (what <see cref="SavedBoard.Parse"/> reads) straight from the
/// saver's copy of the board into a buffer made once: after the first few boards a write
/// allocates nothing here. One instance per writer; not for two threads at once.
/// </summary>
sealed class BoardText
{
    static readonly JsonEncodedText V = JsonEncodedText.Encode("v"), Level = JsonEncodedText.Encode("level"), Hash = JsonEncodedText.Encode("hash"),
        Tubes = JsonEncodedText.Encode("tubes"), Rewinds = JsonEncodedText.Encode("rewinds"), Extra = JsonEncodedText.Encode("extra"),
        Hints = JsonEncodedText.Encode("hints"), Moves = JsonEncodedText.Encode("moves"), Paid = JsonEncodedText.Encode("paid"),
        Held = JsonEncodedText.Encode("held"), Hidden = JsonEncodedText.Encode("hidden"), C = JsonEncodedText.Encode("c"), G = JsonEncodedText.Encode("g"), R = JsonEncodedText.Encode("r");

    readonly ArrayBufferWriter<byte> _buffer = new(4096);
    readonly Utf8JsonWriter _json;

    public BoardText() => _json = new Utf8JsonWriter(_buffer);

    /// <summary>The board's text as UTF-8, valid until the next call.</summary>
    internal ReadOnlySpan<byte> Write(BoardSaver.Snapshot s, string levelHash)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        var j = _json;
        j.WriteStartObject();
        j.WriteNumber(V, SavedBoard.Version);
        j.WriteNumber(Level, s.level);
        j.WriteString(Hash, levelHash);
        j.WriteStartArray(Tubes);
        for (int t = 0; t < s.tubeCount; t++)
        {
            j.WriteStartArray();
            for (int i = 0; i < 4; i++) j.WriteNumberValue(s.slots[t * 4 + i]);
            j.WriteEndArray();
        }
        j.WriteEndArray();
        j.WriteNumber(Rewinds, s.rewindRemain);
        j.WriteBoolean(Extra, s.addedMoreTube);
        j.WriteNumber(Hints, s.hintsUsed);
        j.WriteStartArray(Moves);
        for (int m = 0, at = 0; m < s.moveCount; m++)
        {
            j.WriteStartObject();
            j.WriteNumber(C, s.colour[m]);
            j.WriteStartArray(G);
            for (int g = 0; g < s.giverCount[m]; g++, at += 2) Pair(s.points[at], s.points[at + 1]);
            j.WriteEndArray();
            j.WriteStartArray(R);
            for (int r = 0; r < s.receiverCount[m]; r++, at += 2) Pair(s.points[at], s.points[at + 1]);
            j.WriteEndArray();
            j.WriteEndObject();
        }
        j.WriteEndArray();
        // (tube, slot) of each layer not shown yet; null when none is, as the reader's own writer puts it
        if (s.hiddenCount == 0) j.WriteNull(Hidden);
        else
        {
            j.WriteStartArray(Hidden);
            for (int i = 0; i < s.tubeCount * 4; i++)
                if (s.hidden[i]) Pair(i / 4, i % 4);
            j.WriteEndArray();
        }
        Numbers(Paid, s.paid, s.paidCount);
        Numbers(Held, s.held, s.heldCount);
        j.WriteEndObject();
        j.Flush();
        return _buffer.WrittenSpan;
    }

    void Pair(int tube, int slot)
    {
        _json.WriteStartArray();
        _json.WriteNumberValue(tube);
        _json.WriteNumberValue(slot);
        _json.WriteEndArray();
    }

    void Numbers(JsonEncodedText name, int[] values, int count)
    {
        _json.WriteStartArray(name);
        for (int i = 0; i < count; i++) _json.WriteNumberValue(values[i]);
        _json.WriteEndArray();
    }
}
