using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The top bar of a wide window, where the controls join it: the level caption's box, the row of
/// controls and the balance never overlap, from the narrowest wide window to an ultra-wide one.
/// </summary>
public class WideTopBarTests
{
    static (float left, float right) Span(Transform t)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ((RectTransform)t).GetCanvasCorners(c);
        float l = float.MaxValue, r = float.MinValue;
        foreach (var p in c) { l = MathF.Min(l, p.X); r = MathF.Max(r, p.X); }
        return (l, r);
    }

    [Theory]
    [InlineData(1100, 1000)] // just wide enough for the wide board
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Caption_controls_and_balance_stand_apart(int width, int height)
    {
        using var g = new RewardsGame(width: width, height: height);
        Assert.NotNull(g.gamePlay.wideBoard);
        var top = g.gamePlay.top;
        var controls = top.parent.Find("Controls");
        var row = Enumerable.Range(0, controls.childCount).Select(controls.GetChild).Where(c => c.gameObject.activeSelf).Select(Span).OrderBy(s => s.left).ToList();
        Assert.Equal(5, row.Count);

        var caption = Span(g.gamePlay.levelText.transform);
        Assert.True(caption.right <= row[0].left, $"the caption's box ends at {caption.right:0}, the first control starts at {row[0].left:0}");
        for (int i = 1; i < row.Count; i++) Assert.True(row[i - 1].right <= row[i].left, $"controls {i - 1} and {i} overlap");
        var balance = top.Find("Balance");
        float balanceLeft = MathF.Min(Span(balance).left, Span(balance.Find("Drop")).left);
        Assert.True(row[^1].right <= balanceLeft, $"the last control ends at {row[^1].right:0}, the balance starts at {balanceLeft:0}");
        // full size wherever the window has the room, as in every 16:9 window
        if (width * 9 >= height * 16)
            for (int i = 0; i < controls.childCount; i++) Assert.Equal(1f, controls.GetChild(i).localScale.X, 3);
    }
}
