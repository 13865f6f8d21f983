using System.Numerics;

/// <summary>
/// The board in a window wider than the portrait play area: one or two rows spread over the
/// whole window, zoomed so the tubes fill the space between the top bar and the banner. The tube
/// positions stay in the board's usual world units (the same tubes, pour heights and row pitch);
/// only the camera and the spacing change, so every animation behaves as in portrait.
/// </summary>
public readonly record struct WideBoard(int rows, int upperCount, float spacing, float pixelsPerUnit, float halfHeight, Vector2 camera)
{
    /// <summary>Interface height of every wide window, in canvas units (the portrait canvas's 1920).</summary>
    public const float CanvasHeight = 1920f;
    /// <summary>Kept free at the top (the bar, the controls beside it) and at the bottom (the banner), canvas units.</summary>
    public const float TopInset = 24f + HudBuilder.BarHeight, BottomInset = HudBuilder.BannerHeight, SideInset = 100f;
    /// <summary>Room a pour needs above the highest mouth: a giver tilted over its target reaches 3.24 higher (every skin).</summary>
    public const float PourHeadroom = 3.26f;
    /// <summary>From a mouth down to the bottom of the deepest glass (4.47), the focus ring or hover glow round it (0.14 and its band) and a little air.</summary>
    public const float TubeDepth = 4.7f;
    /// <summary>
    /// Half the widest skin and the air beside it: with <see cref="SideInset"/> the outer glass keeps
    /// about the clear space the portrait board keeps (<see cref="GamePlay.SideMargin"/>).
    /// </summary>
    public const float HalfTube = TubeSkins.MaxOuterWidth / 2f + 0.35f;
    /// <summary>Rows never get closer than the portrait layout's own tightest row (nine tubes).</summary>
    public const float TightestSpacing = 1.015f;
    public const float RowPitch = 6f;
    /// <summary>The wide layout is used only where its tubes are at least this much larger than in the pillarbox.</summary>
    public const float WorthwhileGain = 1.1f;
    /// <summary>Below this canvas width the top bar has no room for the controls beside it.</summary>
    public const float NarrowestCanvas = 1700f;

    /// <summary>Local height of a row's mouths: a single row where the portrait layout puts it, two rows 0 and −6.</summary>
    public float RowY(int row) => rows == 1 ? -2f : -RowPitch * row;

    /// <summary>Local x of the <paramref name="index"/>-th of <paramref name="count"/> tubes of a row.</summary>
    public float ColumnX(int index, int count) => spacing * (1 - count) / 2f + spacing * index;

    /// <summary>Window pixels per world unit of the portrait (pillarboxed) layout.</summary>
    public static float PortraitPixelsPerUnit(int width, int height) => MathF.Min(width, height / (16f / 9f)) / 10.8f;

    /// <summary>
    /// The wide board for <paramref name="tubeCount"/> tubes in a window of the given size, or
    /// null where the window is not wide enough for it to pay (the portrait layout is kept).
    /// <paramref name="extraBelow"/> is room under the lowest row (the tutorial hand).
    /// </summary>
    public static WideBoard? Fit(int width, int height, int tubeCount, float maxSpace, float boardY, float extraBelow = 0f)
    {
        if (tubeCount < 1 || width < 1 || height < 1) return null;
        if ((float)height / width >= 16f / 9f || CanvasHeight * width / height < NarrowestCanvas) return null;
        float unit = height / CanvasHeight; // window pixels per canvas unit
        float regionW = width - 2 * SideInset * unit, regionH = height - (TopInset + BottomInset) * unit;
        if (regionW <= 0 || regionH <= 0) return null;

        WideBoard? best = null;
        for (int rows = 1; rows <= 2 && rows <= tubeCount; rows++)
        {
            int upper = (tubeCount + rows - 1) / rows;
            float boardH = PourHeadroom + (rows - 1) * RowPitch + TubeDepth + extraBelow;
            float k = regionH / boardH;
            float s = maxSpace;
            if (upper > 1) s = Math.Clamp((regionW / k - 2 * HalfTube) / (upper - 1), TightestSpacing, maxSpace);
            k = MathF.Min(k, regionW / (s * (upper - 1) + 2 * HalfTube));
            if (best is { } b && b.pixelsPerUnit >= k) continue;

            // The board's box (local to its parent) lands in the middle of the free region.
            float top = boardY + (rows == 1 ? -2f : 0f) + PourHeadroom;
            float bottom = boardY + (rows == 1 ? -2f : -RowPitch) - TubeDepth - extraBelow;
            float regionCentreY = (TopInset + (CanvasHeight - TopInset - BottomInset) / 2f) * unit; // pixels from the top
            var camera = new Vector2(0, (top + bottom) / 2f + (regionCentreY - height / 2f) / k);
            best = new WideBoard(rows, upper, s, k, height / (2f * k), camera);
        }
        if (best is not { } wide || wide.pixelsPerUnit < WorthwhileGain * PortraitPixelsPerUnit(width, height)) return null;
        return wide;
    }
}
