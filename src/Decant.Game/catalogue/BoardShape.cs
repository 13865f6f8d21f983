/// <summary>
/// A board's shape: how many colours, how many empty tubes, how many colours come with eight
/// layers instead of four (<c>doubled</c>), and how many tubes more than the water fills
/// (<c>spread</c>: the water stands in more tubes than it would fill, so some start partly filled).
/// </summary>
public readonly record struct BoardShape(int colours, int empty, int doubled = 0, int spread = 0)
{
    /// <summary>Tubes that hold water at the start.</summary>
    public int filledTubes => colours + doubled + spread;
    public int totalTubes => filledTubes + empty;
    public int units => 4 * (colours + doubled);

    /// <summary>The shape of a level record.</summary>
    public static BoardShape Of(LevelData level)
    {
        var counts = level.ballDatas.GroupBy(b => b.colorID).Select(g => g.Count()).ToArray();
        int colours = counts.Length;
        int doubled = counts.Sum(c => c / 4 - 1);
        int spread = Math.Max(0, level.tubeCount - colours - doubled);
        return new BoardShape(colours, level.empty, doubled, spread);
    }

    /// <summary>"7+2" (colours + empty tubes), then "×8" for each colour of eight layers and "~" for each tube more than the water fills.</summary>
    public override string ToString() =>
        $"{colours}+{empty}" + (doubled > 0 ? $" x8:{doubled}" : "") + (spread > 0 ? $" ~{spread}" : "");
}
