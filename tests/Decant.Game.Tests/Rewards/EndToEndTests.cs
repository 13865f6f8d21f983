using Decant.Engine.Platform;

/// <summary>A whole round, headless, on a save file: play by taps, collect, multiply through an advertisement, restart.</summary>
public class EndToEndTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "decant-e2e-" + Guid.NewGuid().ToString("N"));

    public EndToEndTests() => Directory.CreateDirectory(_folder);
    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    [Fact]
    public void Win_by_taps_collect_eight_take_the_multiplier_and_find_the_balance_after_a_restart()
    {
        string save = Path.Combine(_folder, "state.db");
        string levels = RewardsGame.WriteLevels(Path.Combine(_folder, "levels"), 8);
        int expected;
        using (var store = KeyValueStore.Open(save))
        {
            using var g = new RewardsGame(store, startLevel: 4, levelsFolder: levels);
            Assert.Equal("LEVEL 5", g.gamePlay.levelText.text);
            Assert.True(g.Drawn("0")); // the balance in the top bar

            g.Pour(0, 1); // B completes tube 1
            g.Pour(2, 0); // A completes tube 0: the level is won
            Assert.True(g.gamePlay.won);
            Assert.Equal(5, Prefs.GetInt(StoredKeys.currentLevel)); // stored at once
            Assert.Equal(8, g.drops.collectAmount); // every drop has arrived
            Assert.True(g.Drawn("+8"));
            Assert.Equal(0, g.balance);

            g.UntilFinishPanel();
            Assert.Equal(8, g.balance); // the tally, credited by the win
            Assert.Equal("8", g.finish.waterDropText.text);
            g.Run(0.9f);
            g.TapAndWatch(g.finish.x4Btn); // the ad network's rewarded advertisement, watched to the end
            int xN = g.finish.multiplier;
            expected = 8 * xN;
            Assert.Equal(expected, g.balance);
            Assert.Equal(expected.ToString(), g.finish.waterDropText.text);
            g.Frames(1);
            Assert.True(g.Drawn(expected.ToString()));

            g.Run(2.5f);
            g.Tap(g.finish.nextBtn);
            Assert.Equal("LEVEL 6", g.gamePlay.levelText.text);
            Assert.Equal("", g.drops.text.text);
        }

        using (var reopened = KeyValueStore.Open(save))
        {
            using var g = new RewardsGame(reopened, levelsFolder: levels);
            Assert.Equal(expected, g.balance);
            Assert.Equal("LEVEL 6", g.gamePlay.levelText.text);
            Assert.True(g.Drawn(expected.ToString()));
        }
    }
}
