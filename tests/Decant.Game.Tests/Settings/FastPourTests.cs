/// <summary>"Fast pours": every phase of a pour at double speed on the game clock, ending as a pour at the usual pace ends.</summary>
public class FastPourTests
{
    /// <summary>Pours of different shapes: level, giver, receiver.</summary>
    public static TheoryData<string, int, int> Pours => new()
    {
        { "AB|B", 0, 1 },          // one unit onto its colour, poured from the left
        { "AAA|B|.", 0, 2 },       // three units into an empty tube
        { "A|BAA", 1, 0 },         // two units onto one, poured from the right
        { "ABBB|.|C", 0, 1 },      // three units into an empty tube in the middle
    };

    /// <summary>The same pours, flown and tilted or cross-faded.</summary>
    public static TheoryData<string, int, int, bool> PoursEitherWay()
    {
        var t = new TheoryData<string, int, int, bool>();
        foreach (var row in Pours)
        {
            var (tubes, from, to) = ((string)row[0], (int)row[1], (int)row[2]);
            t.Add(tubes, from, to, false);
            t.Add(tubes, from, to, true);
        }
        return t;
    }

    internal static LevelData Board(string tubes) => GameHarness.Level(0, tubes.Split('|')).Strip();

    [Theory]
    [MemberData(nameof(PoursEitherWay))]
    public void A_fast_pour_takes_half_the_frames_and_ends_in_the_same_state(string tubes, int from, int to, bool reduced)
    {
        var (usual, usualEnd) = Pour(tubes, from, to, fast: false, reduced);
        var (fast, fastEnd) = Pour(tubes, from, to, fast: true, reduced);

        Assert.Equal(usualEnd, fastEnd);
        AssertHalf(usual.liftFrames, fast.liftFrames, "the lift");
        AssertHalf(usual.pourFrames, fast.pourFrames, "the pour from the tap on the receiver until the board rests");
        Assert.Equal(!reduced, fast.streamShown);
    }

    static void AssertHalf(int usual, int fast, string what)
    {
        // frames are whole: allow a frame either way on each of the pour's few phases
        float half = usual / 2f;
        Assert.True(MathF.Abs(fast - half) <= 3f, $"{what} took {fast} frames fast against {usual} at the usual pace");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switched_during_a_pour_the_pour_keeps_the_pace_it_began_with_and_its_water_keeps_up_with_the_tilt(bool fastAtStart)
    {
        using var b = new BoardFixture();
        PlayerSettings.fastPours = fastAtStart;
        b.Load(GameHarness.Level(1, "BAAA", "A"));
        var (giver, target) = (b[0], b[1]);
        b.TapTube(0); b.Run(0.3f); b.TapTube(1);
        b.Until(() => giver.waterLine.gameObject.activeSelf);
        b.Frames(3);
        PlayerSettings.fastPours = !fastAtStart;
        float tilt = b.Until(() => !giver.waterLine.gameObject.activeSelf) + 4 * BoardFixture.Frame;
        float expected = 3 * giver.oneLevelFillTime * (fastAtStart ? 0.5f : 1f);
        Assert.InRange(tilt, expected - 0.05f, expected + 0.05f);
        // the receiver is full when the stream stops, and free to pour at once
        Assert.All(target.waterLayers, l => Assert.Equal(1f, l.currentVolume));
        b.Until(() => !target.busy);
        b.TapTube(1); b.Run(0.3f); b.TapTube(2);
        b.Until(() => !b.gamePlay.tubes.Any(t => t.busy) && giver.transform.position == giver.idlePos, 10f);
        b.Run(1f);
        Assert.Equal(new[] { "B", "", "AAAA" }, BoardContents.Of(b.gamePlay));
        Assert.All(b.gamePlay.tubes.SelectMany(t => t.waterLayers), l => Assert.Equal(l.targetVolume, l.currentVolume));
        Assert.All(b.gamePlay.tubes, t => Assert.False(t.filling));
    }

    /// <summary>The trace of one pour and the board it leaves: contents, places, turns and draw orders.</summary>
    static (PourTrace, string) Pour(string tubes, int from, int to, bool fast, bool reduced)
    {
        using var b = new BoardFixture();
        PlayerSettings.fastPours = fast;
        PlayerSettings.reducedMotion = reduced;
        b.Load(Board(tubes));
        var trace = PourTrace.Of(b, from, to);
        b.Run(1.5f); // the wave sinks away
        var end = string.Join(" ", b.gamePlay.tubes.Select(t =>
            $"{PourAnimationTests.Contents(t)}@{t.transform.position}/{t.transform.rotation}/{t.sortingGroup.sortingOrder}/{t.busyCount}/{t.coll.enabled}/{t.filling}"));
        return (trace, end + $" moves={b.gamePlay.moves.Count} scale={b.host.time.timeScale}");
    }
}
