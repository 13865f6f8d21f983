namespace Decant.Authoring.Tests;

public class ShapeRangeTests
{
    static ShapeRange Range(int colours, int empty, double low, double high, params double[] randomWins) =>
        new() { shape = new BoardShape(colours, empty), low = low, high = high, randomWinRates = randomWins.Length > 0 ? randomWins : new[] { 0.0 } };

    static readonly ShapeRange[] Ranges =
    {
        Range(3, 2, 9, 15, 1, 1, 1, 1),       // a random pourer always wins these
        Range(4, 1, 15, 32, 0.1, 0.5),
        Range(8, 2, 28, 36, 0.3, 0.1, 0.2),
        Range(12, 2, 50, 61),
    };

    [Theory]
    // aim, random-win cap, the shapes that cover the aim (any order), then the rest in order
    [InlineData(30, 1.0, "4+1 8+2", "3+2 12+2")]      // 3+2 is nearer the aim than 12+2
    [InlineData(12, 1.0, "3+2", "4+1 8+2 12+2")]
    [InlineData(12, 0.2, "", "4+1 8+2 12+2 3+2")]    // luck rules 3+2 out: last, though it covers the aim
    [InlineData(62.5, 1.0, "12+2", "8+2 4+1 3+2")]   // just past the 90th percentile still counts
    [InlineData(70, 1.0, "", "12+2 8+2 4+1 3+2")]    // nothing reaches: nearest first
    public void Shapes_covering_the_aim_come_first_then_the_nearest(double aim, double cap, string covering, string rest)
    {
        var order = ShapeRange.InOrderOfTrial(Ranges, aim, cap, new Random(1)).Select(s => s.ToString()).ToArray();

        var first = covering.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(first.OrderBy(s => s), order.Take(first.Length).OrderBy(s => s));
        Assert.Equal(rest.Split(' '), order.Skip(first.Length));
    }
}
