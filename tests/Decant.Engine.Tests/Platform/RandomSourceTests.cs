/*
 * Pins down what callers may expect of RandomSource: equal seeds replay equal draws, integer
 * ranges leave out their maximum, and float draws stay between their ends. Each test seeds its own
 * source, so no draws are shared between tests.
 */
using Decant.Engine.Platform;

namespace Decant.Engine.Tests.Platform;

public sealed class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new RandomSource(2021);
        var b = new RandomSource(2021);
        // The three kinds of draw are interleaved, so the sources stay in step only if each kind
        // advances both alike.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0.2f, 0.5f), b.Range(0.2f, 0.5f));
            Assert.Equal(a.Value, b.Value);
        }
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(-3, 2)]
    [InlineData(0, 1)]
    public void Integer_ranges_give_every_value_from_min_up_to_but_not_max(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        // At most five values are possible here, so 2000 draws make missing one practically
        // impossible. The set comparison also fails on a value outside the range, such as max.
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(-1e6f, 1e6f)]
    [InlineData(3f, 3f)]
    public void Float_ranges_stay_between_their_ends(float a, float b)
    {
        var random = new RandomSource(3);
        // The ends may come in reverse, as in 0.5 and 0.2, so they are sorted before the check.
        float low = Math.Min(a, b), high = Math.Max(a, b);
        for (int i = 0; i < 5000; i++) Assert.InRange(random.Range(a, b), low, high);
    }

    [Fact]
    public void Values_cover_zero_to_one()
    {
        var random = new RandomSource(11);
        var values = Enumerable.Range(0, 5000).Select(_ => random.Value).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.True(values.Min() < 0.01f && values.Max() > 0.99f);
    }
}
