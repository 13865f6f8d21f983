/*
 * Feeds damaged level documents, configuration and save files to their readers and checks that
 * each is either accepted in a valid state or refused in the expected way. Mutate makes the
 * damaged text for the first two; the save test damages bytes itself. The random generators have
 * fixed seeds, so a failing round comes back on the next run, but adding or reordering random
 * calls changes every later round.
 */
using System.Text;
using Decant.Engine.Platform;

/// <summary>
/// Outside inputs mutated at random — truncated, retyped, huge numbers, deep nesting, invalid
/// UTF-8 — must be refused or tolerated with a log line: never a crash, never a hang.
/// </summary>
public class FuzzTests
{
    static readonly string[] Seeds =
    {
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Levels", "0001.json")),
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Levels", "0500.json")),
    };

    /// <summary>
    /// 2147483648 and -2147483649 lie one step outside the int range. The lone surrogate has no
    /// UTF-8 form, so encoding turns it into a replacement character.
    /// </summary>
    static readonly string[] Splices =
    {
        "\"x\"", "-1", "99999999999999999999", "1e308", "null", "true", "[]", "{}", "\"\\u0000\"", "NaN",
        new string('[', 5000), new string('{', 300) + "\"a\":" , "2147483648", "-2147483649", "0.9999", "\"\uD800\"",
    };

    /// <summary>One random change to a document: cut it, splice junk in, swap a value, or corrupt bytes.</summary>
    static byte[] Mutate(string seed, Random r)
    {
        var s = seed;
        switch (r.Next(6))
        {
            // The cut always drops at least the last character and may leave nothing at all.
            case 0: s = s[..r.Next(s.Length)]; break;
            case 1: { int i = r.Next(s.Length); s = s[..i] + Splices[r.Next(Splices.Length)] + s[i..]; break; }
            case 2:
            {
                // replace one number with junk
                int i = s.IndexOfAny("0123456789".ToCharArray(), r.Next(s.Length));
                // Only the run of digits is replaced, so a minus sign or a fraction stays beside
                // the junk. If no digit follows the random start, the document goes through
                // unchanged.
                if (i >= 0) { int j = i; while (j < s.Length && char.IsDigit(s[j])) j++; s = s[..i] + Splices[r.Next(Splices.Length)] + s[j..]; }
                break;
            }
            // The two bracket counts are drawn separately and so seldom match; the old value moves
            // under the key "x".
            case 3: s = s.Replace("\"balls\"", "\"balls\":" + new string('[', r.Next(1, 200)) + "1" + new string(']', r.Next(1, 200)) + ",\"x\""); break;
            // Returns bytes directly, because passing them through a string again would repair the
            // invalid UTF-8 this case is meant to produce.
            case 4: { var b = Encoding.UTF8.GetBytes(s); for (int k = 0; k < 4; k++) b[r.Next(b.Length)] = (byte)r.Next(256); return b; }
            default: s = s.Replace("\"pos_x\":" + r.Next(3), "\"pos_x\":" + r.Next(-5, 40)); break;
        }
        return Encoding.UTF8.GetBytes(s);
    }

    [Fact]
    public void Mutated_level_documents_are_refused_or_playable()
    {
        var r = new Random(99);
        using var log = new Decant.Engine.LogCapture();
        int refused = 0;
        for (int i = 0; i < 3000; i++)
        {
            var bytes = Mutate(Seeds[i % Seeds.Length], r);
            bool ok = LevelDocument.TryParse("fuzz" + i, bytes, out var data, out var reason);
            // Accepted data has to pass Check on its own, and a refusal has to give a reason.
            if (ok) Assert.Null(LevelDocument.Check(data));
            else { refused++; Assert.False(string.IsNullOrWhiteSpace(reason)); }
            // the text path too (invalid UTF-8 decodes to replacement characters there)
            LevelDocument.TryParse("fuzz" + i, Encoding.UTF8.GetString(bytes), out _, out _);
        }
        // Guards the test itself: if nearly all mutations were harmless, the loop would pass
        // without proving much.
        Assert.True(refused > 1000, $"only {refused} refused: the mutations are too gentle");
        Assert.Contains(log.Messages, m => m.Contains("fuzz"));
    }

    [Fact]
    public void Mutated_configuration_documents_are_read_with_defaults_or_refused()
    {
        var seed = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "jsonData.json"));
        var r = new Random(17);
        int refused = 0;
        for (int i = 0; i < 3000; i++)
        {
            var text = Encoding.UTF8.GetString(Mutate(seed, r));
            // Only FormatException counts as a refusal; any other exception escapes and fails the
            // test.
            try
            {
                var data = QuorbitMobileAds.FileData.Parse(text);
                Assert.NotNull(data);
                Assert.NotNull(data.iconUrl);
                Assert.NotNull(data.countries);
            }
            catch (FormatException e) { refused++; Assert.False(string.IsNullOrWhiteSpace(e.Message)); }
        }
        Assert.True(refused > 500, $"only {refused} refused");
    }

    [Fact]
    public void Mutated_save_files_are_moved_aside_and_the_game_starts_fresh()
    {
        var dir = Path.Combine(Path.GetTempPath(), "decant-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "state.db");
            // The store is closed before its bytes are read, so they are not taken from a file
            // still in use.
            using (var s = KeyValueStore.Open(path)) { s.SetInt(StoredKeys.currentLevel, 42); s.SetString(StoredKeys.lastWaterDropAds, "123"); }
            var good = File.ReadAllBytes(path);
            var r = new Random(5);
            for (int i = 0; i < 60; i++)
            {
                var b = (byte[])good.Clone();
                switch (i % 3)
                {
                    case 0: b = b[..r.Next(1, b.Length)]; break;                                  // truncated
                    case 1: for (int k = 0; k < 40; k++) b[r.Next(b.Length)] = (byte)r.Next(256); break; // scribbled
                    default: r.NextBytes(b); break;                                                // noise
                }
                File.WriteAllBytes(path, b);
                // Side files from the round before would otherwise be read together with the new,
                // unrelated bytes.
                foreach (var extra in Directory.GetFiles(dir, "state.db-*")) File.Delete(extra);
                using var store = KeyValueStore.Open(path);
                int level = store.GetInt(StoredKeys.currentLevel, 0);
                // Scribbling may miss the stored level, so 42 is allowed beside the default 0; any
                // other number would be damaged data taken as real.
                Assert.True(level is 0 or 42, $"read {level}");
                // Starting is not enough: the store must also take a write and give it back.
                store.SetInt("probe", i);
                Assert.Equal(i, store.GetInt("probe"));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
