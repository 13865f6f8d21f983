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

    internal static LevelData Board(string tubes) => GameHarness.Level(0, tubes.Split('|')).Strip();

    [Theory]
    [MemberData(nameof(Pours))]
    public void A_fast_pour_takes_half_the_frames_and_ends_in_the_same_state(string tubes, int from, int to)
    {
        var (usual, usualEnd) = Pour(tubes, from, to, fast: false);
        var (fast, fastEnd) = Pour(tubes, from, to, fast: true);

        Assert.Equal(usualEnd, fastEnd);
        AssertHalf(usual.liftFrames, fast.liftFrames, "the lift");
        AssertHalf(usual.pourFrames, fast.pourFrames, "the pour from the tap on the receiver until the board rests");
        Assert.True(fast.streamShown, "a fast pour still shows its stream");
    }

    static void AssertHalf(int usual, int fast, string what)
    {
        // frames are whole: allow a frame either way on each of the pour's few phases
        float half = usual / 2f;
        Assert.True(MathF.Abs(fast - half) <= 3f, $"{what} took {fast} frames fast against {usual} at the usual pace");
    }

    /// <summary>The trace of one pour and the board it leaves: contents, places, turns and draw orders.</summary>
    static (PourTrace, string) Pour(string tubes, int from, int to, bool fast)
    {
        using var b = new BoardFixture();
        PlayerSettings.fastPours = fast;
        b.Load(Board(tubes));
        var trace = PourTrace.Of(b, from, to);
        b.Run(1.5f); // the wave sinks away
        var end = string.Join(" ", b.gamePlay.tubes.Select(t =>
            $"{PourAnimationTests.Contents(t)}@{t.transform.position}/{t.transform.rotation}/{t.sortingGroup.sortingOrder}/{t.busyCount}/{t.coll.enabled}/{t.filling}"));
        return (trace, end + $" moves={b.gamePlay.moves.Count} scale={b.host.time.timeScale}");
    }
}
