/*
 * Checks the preparation of pictures for smooth drawing, first step by step and then as a whole.
 * AlphaBleed and MipChain are run alone on tiny byte arrays whose results can be worked out by
 * hand. The last tests go through ImageData.PrepareForFiltering, which bleeds the image's own
 * pixels, builds the chain from them and returns that same chain on later calls, and through a
 * Texture with smoothing off, which must skip all of this.
 */
using Decant.Engine.Rendering;

namespace Decant.Engine.Tests.Rendering;

/// <summary>Getting a picture ready to be drawn filtered: its edges bled into the transparent pixels, its mipmaps made.</summary>
public sealed class AlphaBleedTests
{
    static byte[] Row(params (byte r, byte g, byte b, byte a)[] px) => px.SelectMany(p => new[] { p.r, p.g, p.b, p.a }).ToArray();

    [Fact]
    public void TransparentPixelsTakeTheirVisibleNeighboursColourAndStayTransparent()
    {
        var input = Row((200, 0, 0, 255), (0, 0, 0, 0), (0, 0, 100, 128));
        var output = AlphaBleed.Apply(input, 3, 1);
        // The middle pixel takes the plain mean of its two neighbours: (200 + 0) / 2 = 100 red and
        // (0 + 100) / 2 = 50 blue. The neighbour with alpha 128 weighs as much as the opaque one.
        Assert.Equal(Row((200, 0, 0, 255), (100, 0, 50, 0), (0, 0, 100, 128)), output);
        Assert.Equal(Row((200, 0, 0, 255), (0, 0, 0, 0), (0, 0, 100, 128)), input); // the input is left alone
    }

    [Fact]
    public void EachPassReachesOnePixelFurther()
    {
        var input = Row((90, 60, 30, 255), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0));
        // The second pass spreads colour from a pixel filled by the first, although its alpha is
        // still 0. The fourth pixel would need a third pass.
        Assert.Equal(Row((90, 60, 30, 255), (90, 60, 30, 0), (90, 60, 30, 0), (0, 0, 0, 0)), AlphaBleed.Apply(input, 4, 1, passes: 2));
    }

    [Fact]
    public void PicturesWithNothingToBleedComeBackUnchanged()
    {
        var opaque = Row((1, 2, 3, 255), (4, 5, 6, 255));
        var empty = Row((0, 0, 0, 0), (0, 0, 0, 0));
        Assert.Equal(opaque, AlphaBleed.Apply(opaque, 2, 1));
        // With no visible pixel there is no colour to spread.
        Assert.Equal(empty, AlphaBleed.Apply(empty, 1, 2));
    }

    [Fact]
    public void DiagonalNeighboursCountInTwoDimensions()
    {
        // 2×2: only the top-left pixel is visible; the other three all touch it.
        var input = Row((40, 80, 120, 255), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0));
        var output = AlphaBleed.Apply(input, 2, 2, passes: 1);
        Assert.Equal(Row((40, 80, 120, 255), (40, 80, 120, 0), (40, 80, 120, 0), (40, 80, 120, 0)), output);
    }
}

public sealed class MipChainTests
{
    /// <summary>
    /// The sizes are width and height pairs for the levels below the full picture. Each side
    /// halves, rounding down but never below 1: 5 × 3 gives 2 × 1, then 1 × 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new int[0])]
    [InlineData(4, 4, new[] { 2, 2, 1, 1 })]
    [InlineData(5, 3, new[] { 2, 1, 1, 1 })]
    [InlineData(1, 6, new[] { 1, 3, 1, 1 })]
    public void EveryLevelHalvesTheOneBeforeDownToOnePixel(int width, int height, int[] sizes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, 4);
        Assert.Equal(sizes.Length / 2, chain.levels.Length);
        // LevelCount includes the full-size picture, which the chain's levels leave out.
        Assert.Equal(chain.levels.Length + 1, MipChain.LevelCount(width, height));
        for (int l = 0; l < chain.levels.Length; l++)
            Assert.Equal(sizes[2 * l] * sizes[2 * l + 1] * 4, chain.levels[l].Length);
    }

    [Fact]
    public void EachPixelIsTheRoundedMeanOfTheFourAboveIt()
    {
        // 2 × 2 grey-and-alpha: one level of one pixel
        var chain = MipChain.Build(new byte[] { 10, 0, 20, 255, 31, 255, 40, 255 }, 2, 2, 2);
        // The grey is (10 + 20 + 31 + 40) / 4 = 25.25, giving 25; the alpha is 765 / 4 = 191.25,
        // giving 191.
        Assert.Equal(new byte[] { 25, 191 }, chain.levels[0]);
    }

    [Fact]
    public void AnOddLastColumnAndRowAreLeftOutAsTheSizesRoundDown()
    {
        // 3 × 1: the level is 1 × 1, made of the first two pixels
        var chain = MipChain.Build(new byte[] { 100, 200, 0, 255, 0, 0, 0, 255, 0, 0, 0, 0 }, 3, 1, 4);
        // Red is (100 + 0) / 2 = 50. Alpha stays 255 because the transparent third pixel is not
        // counted.
        Assert.Equal(new byte[] { 50, 100, 0, 255 }, chain.levels[0]);
    }

    /// <summary>
    /// A 2 × 1 picture of four channels needs 8 bytes; 7 are given.
    /// </summary>
    [Fact]
    public void ASizeThatDoesNotMatchThePixelsIsRefused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[7], 2, 1, 4));
}

public sealed class FilteringPreparationTests
{
    static ImageData EdgeOfASprite() => new(2, 1, new byte[] { 200, 100, 0, 255, 0, 0, 0, 0 });

    [Fact]
    public void PreparingBleedsInPlaceAndLeavesEveryPixelsAlpha()
    {
        var image = EdgeOfASprite();
        var chain = image.PrepareForFiltering();
        Assert.Equal(new byte[] { 200, 100, 0, 255, 200, 100, 0, 0 }, image.Pixels);
        // Red stays 200 because the chain is built after the bleed; averaging with the old black
        // would give 100. Alpha is 255 / 2 = 127.5, rounded up to 128.
        Assert.Equal(new byte[] { 200, 100, 0, 128 }, chain.levels[0]);
    }

    [Fact]
    public void PreparingTwiceOrFromManyThreadsAtOnceMakesOneChain()
    {
        var image = new ImageData(256, 256);
        image.Set(10, 10, new Color(1, 2, 3, 255));
        var chains = new MipChain[8];
        Parallel.For(0, chains.Length, i => chains[i] = image.PrepareForFiltering());
        // Same compares references, so a second chain with equal contents would fail.
        Assert.All(chains, c => Assert.Same(chains[0], c));
        Assert.Same(chains[0], image.PrepareForFiltering());
    }

    [Fact]
    public void APointFilteredPictureIsNeverTouched()
    {
        var image = EdgeOfASprite();
        new Texture(image, smooth: false).PrepareForUpload();
        Assert.Equal(new byte[] { 200, 100, 0, 255, 0, 0, 0, 0 }, image.Pixels);
    }
}
