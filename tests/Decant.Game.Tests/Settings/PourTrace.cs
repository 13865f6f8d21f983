using System.Numerics;

/// <summary>
/// One pour watched frame by frame on the virtual clock, from the tap on the giver until the board
/// rests: how many frames it took and every pose the giver and the stream went through.
/// </summary>
public sealed class PourTrace
{
    public int liftFrames, pourFrames;
    public bool streamShown;
    public readonly List<(Vector2 position, float rotation)> giverPoses = new();
    /// <summary>Per frame, the lowest and highest opacity of any layer on the board.</summary>
    public readonly List<(float min, float max)> alphas = new();

    public int totalFrames => liftFrames + pourFrames;

    /// <summary>Lifts <paramref name="from"/>, waits until it is up, pours it into <paramref name="to"/> and waits for rest.</summary>
    public static PourTrace Of(BoardFixture b, int from, int to) =>
        Of(b.gamePlay, b.TapTube, () => b.Frames(1), from, to);

    public static PourTrace Of(GameHarness h, int from, int to) =>
        Of(h.gamePlay, h.TapTube, () => h.Frames(1), from, to);

    static PourTrace Of(GamePlay gp, Action<int> tap, Action frame, int from, int to)
    {
        var trace = new PourTrace();
        var giver = gp.tubes[from];
        tap(from);
        trace.liftFrames = 1;
        for (; !giver.tweener.completed; trace.liftFrames++)
        {
            Assert.True(trace.liftFrames < 600, "the giver was never lifted");
            frame();
        }
        tap(to);
        trace.pourFrames = 1;
        while (true)
        {
            trace.Watch(gp, giver);
            if (!gp.tubes.Any(t => t.busy) && giver.transform.position == giver.idlePos && giver.transform.rotation == 0f) break;
            Assert.True(trace.pourFrames < 1200, "the pour never came to rest");
            frame();
            trace.pourFrames++;
        }
        return trace;
    }

    void Watch(GamePlay gp, Tube giver)
    {
        giverPoses.Add((giver.transform.position, giver.transform.rotation));
        streamShown |= giver.waterLine.gameObject.activeSelf;
        float lo = 1f, hi = 0f;
        foreach (var t in gp.tubes)
            foreach (var l in t.waterLayers)
                if (l.shown) { lo = MathF.Min(lo, l.alpha); hi = MathF.Max(hi, l.alpha); }
        alphas.Add((lo, hi));
    }
}

/// <summary>Tube contents bottom to top, one string per tube, for comparing whole boards.</summary>
public static class BoardContents
{
    public static string[] Of(GamePlay gp) => gp.tubes.Select(PourAnimationTests.Contents).ToArray();
}
