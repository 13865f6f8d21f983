using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The board in play as kept between runs: every slot's colour, which layers are still drawn as
/// unknown, the rewinds left, whether the extra tube was added and the undo history (oldest first). It is tied to one level by the level's
/// number and a hash of its document, so a new catalogue or a changed level never receives a
/// board that is not its own; and it is only accepted when rewinding its whole history leads back
/// exactly to that level's start, which no damaged or foreign board passes.
/// </summary>
public sealed class SavedBoard
{
    public const int Version = 1;

    [JsonPropertyName("v")] public int version { get; set; } = Version;
    [JsonPropertyName("level")] public int level { get; set; }
    [JsonPropertyName("hash")] public string levelHash { get; set; } = "";
    /// <summary>Per tube, the colour of slots 0 (mouth) … 3 (bottom); −1 = empty.</summary>
    [JsonPropertyName("tubes")] public int[][] tubes { get; set; } = Array.Empty<int[]>();
    [JsonPropertyName("rewinds")] public int rewindRemain { get; set; }
    [JsonPropertyName("extra")] public bool addedMoreTube { get; set; }
    /// <summary>The hints given on this board (absent in boards kept before they were counted: none).</summary>
    [JsonPropertyName("hints")] public int hintsUsed { get; set; }
    [JsonPropertyName("moves")] public Move[] moves { get; set; } = Array.Empty<Move>();
    /// <summary>(tube, slot) of every layer whose colour is not shown yet; absent when none is (and in boards kept before there were any).</summary>
    [JsonPropertyName("hidden")] public int[][] hidden { get; set; }
    /// <summary>The colours already rewarded with drops on this board (absent in boards kept before it was).</summary>
    [JsonPropertyName("paid")] public int[] paidColours { get; set; }
    /// <summary>The tubes that still hold what the level set in them, never poured into (absent in older boards).</summary>
    [JsonPropertyName("held")] public int[] heldSinceSetUp { get; set; }

    /// <summary>One pour of the history: its colour and the (tube, slot) pairs of giver and receiver.</summary>
    public sealed class Move
    {
        [JsonPropertyName("c")] public int colorID { get; set; }
        [JsonPropertyName("g")] public int[][] giver { get; set; } = Array.Empty<int[]>();
        [JsonPropertyName("r")] public int[][] receiver { get; set; } = Array.Empty<int[]>();
    }

    /// <summary>A short fingerprint of a level: the hash of its document as the game writes it.</summary>
    public static string HashOf(LevelData data) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(LevelDocument.Write(data))), 0, 16);

    public string ToJson() => JsonSerializer.Serialize(this, SavedBoardJson.Default.SavedBoard);

    /// <summary>Reads a kept board; null with a reason when the text is not one.</summary>
    public static SavedBoard Parse(string json, out string fault)
    {
        fault = null;
        try
        {
            var board = JsonSerializer.Deserialize(json, SavedBoardJson.Default.SavedBoard);
            if (board == null) fault = "it is empty";
            else if (board.version != Version) fault = $"it has version {board.version}, not {Version}";
            return fault == null ? board : null;
        }
        catch (JsonException e)
        {
            fault = "it is not readable (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Null when this board belongs to <paramref name="data"/> as level <paramref name="levelIndex"/>
    /// and is whole; otherwise what is wrong with it.
    /// </summary>
    public string Check(LevelData data, int levelIndex, int colourCount)
    {
        if (level != levelIndex || levelHash != HashOf(data)) return "it belongs to another level or to another version of this one";
        if (addedMoreTube && levelIndex == 0) return "it has the extra tube, which the first level never offers";
        int count = data.tubeCount + data.empty + (addedMoreTube ? 1 : 0);
        if (tubes == null || tubes.Length != count) return $"it has {tubes?.Length ?? 0} tubes where the level has {count}";
        if (rewindRemain < 0 || rewindRemain > GamePlay.RewindsPerLevel) return $"it has {rewindRemain} rewinds left";
        if (moves == null) return "its history is missing";
        var slots = new int[count, 4];
        for (int t = 0; t < count; t++)
        {
            if (tubes[t] == null || tubes[t].Length != 4) return $"tube {t} does not have four slots";
            for (int s = 0; s < 4; s++)
            {
                int c = tubes[t][s];
                if (c < -1 || c >= colourCount) return $"tube {t} holds colour {c}";
                if (c == -1 && s > 0 && tubes[t][s - 1] != -1) return $"tube {t} has water over an empty slot";
                slots[t, s] = c;
            }
        }
        foreach (var pair in hidden ?? Array.Empty<int[]>())
            if (!Slot(pair, count, out int ht, out int hs) || slots[ht, hs] < 0) return "it hides a layer where there is no water";
        // Rewinding every pour, latest first, must give back the level's start, and each step must be one a rewind can make.
        for (int m = moves.Length - 1; m >= 0; m--)
        {
            var move = moves[m];
            if (move?.giver == null || move.receiver == null || move.giver.Length == 0 || move.giver.Length > 4 || move.giver.Length != move.receiver.Length)
                return $"pour {m} of its history is malformed";
            for (int i = 0; i < move.giver.Length; i++)
            {
                if (!Slot(move.giver[i], count, out int gt, out int gs) || !Slot(move.receiver[i], count, out int rt, out int rs))
                    return $"pour {m} of its history names a slot off the board";
                if (slots[gt, gs] != -1 || slots[rt, rs] != move.colorID) return $"pour {m} of its history does not match the board";
                slots[gt, gs] = move.colorID;
                slots[rt, rs] = -1;
            }
        }
        if (paidColours != null)
            foreach (int c in paidColours) if (c < 0 || c >= colourCount) return $"it has paid colour {c}";
        if (heldSinceSetUp != null)
            foreach (int t in heldSinceSetUp) if (t < 0 || t >= count) return $"it names tube {t}, which is not on the board";
        var start = new int[count, 4];
        for (int t = 0; t < count; t++) for (int s = 0; s < 4; s++) start[t, s] = -1;
        foreach (var ball in data.ballDatas) start[ball.startPosition.x, ball.startPosition.y] = ball.colorID;
        for (int t = 0; t < count; t++)
            for (int s = 0; s < 4; s++)
                if (slots[t, s] != start[t, s]) return "its history does not lead back to the level's start";
        return null;
    }

    static bool Slot(int[] pair, int tubes, out int tube, out int slot)
    {
        tube = slot = -1;
        if (pair == null || pair.Length != 2) return false;
        tube = pair[0];
        slot = pair[1];
        return tube >= 0 && tube < tubes && slot >= 0 && slot < 4;
    }
}

/// <summary>The kept board's reader and writer, made at build time (no reflection, safe to trim).</summary>
[JsonSerializable(typeof(SavedBoard))]
internal partial class SavedBoardJson : JsonSerializerContext { }
