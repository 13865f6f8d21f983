using Decant.Engine;

/// <summary>
/// Thousands of random actions over many levels, checking after every step that colour is neither
/// lost nor created, stacks stay on the bottom, busy counters return to zero at rest, the stored
/// level only grows by one per win, and nothing throws.
/// </summary>
public class SoakTests
{
    [Fact]
    public void Random_play_keeps_the_board_consistent()
    {
        using var h = new GameHarness(BuildWithTwoSkins, seed: 11);
        var rnd = new Random(1234);
        var levels = Enumerable.Range(2, 40).Select(i => LevelDocument.TryParse("x", System.IO.File.ReadAllText(LevelPath(i)), out var d, out _) ? d : null)
            .Where(d => d != null).ToList();
        Assert.NotEmpty(levels);
        int levelIndex = 0;
        Prefs.SetInt(StoredKeys.currentLevel, 0);
        h.Load(levels[0], 3);
        var expected = Census(levels[0]);
        int storedBefore = Prefs.GetInt(StoredKeys.currentLevel);

        for (int step = 0; step < 4000; step++)
        {
            int action = rnd.Next(100);
            var tubes = h.gamePlay.tubes;
            if (action < 80) h.TapTube(rnd.Next(tubes.Count));
            else if (action < 88) { h.gamePlay._Rewind(); h.Frames(1); }
            else if (action < 90) { h.gamePlay._MoreTube(); h.Frames(1); }
            else if (action < 92) { h.gamePlay.SelectTube(rnd.Next(2)); h.gamePlay.LoadLevel(levels[levelIndex], 3); expected = Census(levels[levelIndex]); }
            else if (action < 94) { levelIndex = rnd.Next(levels.Count); h.gamePlay.LoadLevel(levels[levelIndex], 3); expected = Census(levels[levelIndex]); }
            else h.Frames(rnd.Next(1, 40));

            AssertConsistent(h, expected);
            int stored = Prefs.GetInt(StoredKeys.currentLevel);
            Assert.InRange(stored - storedBefore, 0, 1);
            storedBefore = stored;
            if (h.gamePlay.won) { h.Run(2f); levelIndex = (levelIndex + 1) % levels.Count; h.gamePlay.LoadLevel(levels[levelIndex], 3); expected = Census(levels[levelIndex]); }
        }
        h.Settle();
        Assert.All(h.gamePlay.tubes, t => Assert.Equal(0, t.busyCount));
        Assert.DoesNotContain(h.log.Lines, l => l.Level == LogLevel.Error);
    }

    static string LevelPath(int i) => System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "Levels", LevelNames.Name(i) + ".json");

    static Dictionary<int, int> Census(LevelData d) => d.ballDatas.GroupBy(b => b.colorID).ToDictionary(g => g.Key, g => g.Count());

    static void AssertConsistent(GameHarness h, Dictionary<int, int> expected)
    {
        // A pour's units are held by both ends until it ends, so while pours run the count may only be higher.
        var counts = new Dictionary<int, int>();
        foreach (var t in h.gamePlay.tubes)
        {
            for (int i = 0; i < 4; i++)
            {
                var l = t.waterLayers[i];
                if (l.targetVolume >= 1) counts[l.colorID] = counts.GetValueOrDefault(l.colorID) + 1;
            }
            // contiguous: once a slot holds water, every slot below it does too
            bool filled = false;
            for (int i = 0; i < 4; i++)
            {
                if (t.waterLayers[i].targetVolume >= 1) filled = true;
                else Assert.False(filled, $"tube {t.id} has a gap under water");
            }
        }
        bool resting = h.gamePlay.tubes.All(t => !t.busy);
        foreach (var (color, n) in expected)
        {
            int have = counts.GetValueOrDefault(color);
            Assert.True(have >= n, $"colour {color}: {have} units, expected {n}");
            if (resting) Assert.Equal(n, have);
        }
    }

    static void BuildWithTwoSkins(Decant.Engine.Scenes.Scene s, GameHarness h)
    {
        GameHarness.BuildBoard(s, h);
        var second = new Decant.Engine.Scenes.GameObject("Pool2", h.board);
        var pool = second.AddComponent<TubePool>();
        var skin = TubeSkins.All[1];
        pool.factory = () => TubeBuilder.Build(h.board, skin);
        h.gamePlay.tubePools = new[] { h.gamePlay.tubePools[0], pool };
    }
}
