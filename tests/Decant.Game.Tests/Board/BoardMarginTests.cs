using System.Numerics;

/// <summary>The outer tubes keep a clear, even margin from the sides of the play area, for every tube count and window shape.</summary>
public class BoardMarginTests
{
    public static TheoryData<int, int> Windows() => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1080, 2340 }, { 720, 1600 }, // portrait
        { 800, 960 },                                                // portrait, pillarboxed
        { 1000, 1000 }, { 1100, 1000 }, { 1024, 768 }, { 1280, 720 }, { 1366, 768 }, { 1920, 1080 }, { 2560, 1080 }, { 3440, 1440 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_tube_count_leaves_most_of_a_tube_width_clear_on_both_sides(int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        for (int n = 1; n <= 18; n++)
        {
            h.Load(new LevelData { tubeCount = 0, empty = n });
            // the portrait board is measured against its play area, the wide board against the window
            float areaW = h.gamePlay.wideBoard != null ? width : MathF.Min(width, height * 9f / 16f);
            float areaX = (width - areaW) / 2;
            float ppu = h.host.WorldToScreen(Vector2.UnitX).X - h.host.WorldToScreen(Vector2.Zero).X;
            float glass = TubeSkins.MaxOuterWidth * ppu;
            float left = h.gamePlay.tubes.Min(t => h.host.WorldToScreen(t.idlePos).X) - glass / 2 - areaX;
            float right = areaX + areaW - h.gamePlay.tubes.Max(t => h.host.WorldToScreen(t.idlePos).X) - glass / 2;
            Assert.True(MathF.Min(left, right) >= 0.85f * glass,
                $"{width}×{height}, {n} tubes: {MathF.Min(left, right):0} px beside the outer glass, a tube is {glass:0} px wide");
            Assert.Equal(left, right, 1f);
        }
    }
}
