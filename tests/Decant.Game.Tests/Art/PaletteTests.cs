/// <summary>
/// Checks that the water colours can be told apart from each other and from each background, using
/// the CIELAB colour difference, and that ids outside the palette give a clear colour.
/// </summary>
public class PaletteTests
{
    [Fact]
    public void Water_colours_are_many_opaque_and_clearly_different_from_each_other()
    {
        var c = Palette.Colors;
        Assert.True(c.Length >= 12, $"only {c.Length} colours");
        Assert.Equal(c.Length, Palette.Names.Length);
        Assert.All(c, x => Assert.Equal(255, x.A));
        // Keeps the closest pair over all combinations, so a failure names the two colours to
        // change. The inner loop starts at i + 1 and compares each pair once: 66 comparisons for
        // 12 colours.
        double worst = double.MaxValue; string pair = null;
        for (int i = 0; i < c.Length; i++)
            for (int j = i + 1; j < c.Length; j++)
            {
                double d = CieLab.From(c[i]).DeltaE(CieLab.From(c[j]));
                if (d < worst) { worst = d; pair = $"{Palette.Names[i]} / {Palette.Names[j]}"; }
            }
        Assert.True(worst >= 25, $"{pair} differ by only ΔE {worst:F1}");
    }

    /// <summary>
    /// Makes one case per background from the list itself, so an added background is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<int> BackgroundIds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Backgrounds.All.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(BackgroundIds))]
    public void Every_water_colour_stands_out_against_the_background(int id)
    {
        var bg = CieLab.From(Backgrounds.All[id].average);
        for (int i = 0; i < Palette.Colors.Length; i++)
        {
            double d = CieLab.From(Palette.Colors[i]).DeltaE(bg);
            Assert.True(d >= 20, $"{Palette.Names[i]} on {Backgrounds.All[id].displayName}: ΔE {d:F1}");
        }
    }

    [Fact]
    public void Colour_ids_outside_the_palette_read_as_clear()
    {
        Assert.Equal(0, Palette.Of(-1).A);
        // Length is the first id past the end, so the last valid one is Length - 1, checked next.
        Assert.Equal(0, Palette.Of(Palette.Colors.Length).A);
        Assert.Equal(Palette.Colors[^1], Palette.Of(Palette.Colors.Length - 1));
    }
}
