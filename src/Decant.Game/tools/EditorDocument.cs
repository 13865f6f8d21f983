using System.Text.Json;

/// <summary>
/// Reads a level document for the editor. Unlike the game's reader it accepts documents that
/// cannot be played yet (half-filled tubes, a colour placed three times): the editor saves those
/// itself and must be able to reopen them. Every value is a number truncated toward zero; a
/// missing key or a value that is not a number reads as 0. Only text that is not a JSON object,
/// or is far too large to be a level, is refused.
/// </summary>
public static class EditorDocument
{
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    public static bool TryRead(string text, out LevelData data, out string reason)
    {
        data = null;
        if (text == null) { reason = "no text"; return false; }
        if (text.Length > LevelDocument.maxDocumentBytes)
        {
            reason = $"the document is {text.Length} characters; at most {LevelDocument.maxDocumentBytes} are allowed";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "the document is not a JSON object"; return false; }
            var level = new LevelData { tubeCount = IntOf(root, "tube_count"), empty = IntOf(root, "empty") };
            if (root.TryGetProperty("balls", out var balls) && balls.ValueKind == JsonValueKind.Array)
                foreach (var ball in balls.EnumerateArray())
                {
                    if (ball.ValueKind != JsonValueKind.Object) continue;
                    level.ballDatas.Add(new BallData(IntOf(ball, "color_id"), IntOf(ball, "pos_x"), IntOf(ball, "pos_y")) { hidden = IntOf(ball, "hidden") != 0 });
                }
            data = level;
            reason = null;
            return true;
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
            return false;
        }
    }

    static int IntOf(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.Number) return 0;
        if (value.TryGetInt32(out int i)) return i;
        double d = Math.Truncate(value.GetDouble());
        return double.IsNaN(d) ? 0 : (int)Math.Clamp(d, int.MinValue, int.MaxValue);
    }
}
