/*
 * Checks the painted sprites by their pixels: clear edges, solid cores, pivots and sizes, and that
 * the export writes them as PNG files. SpritePixels reads a sprite at a point relative to its
 * pivot, so the sample points below are offsets in world units, with y upwards. Icons are tested
 * one case each by name, the other pictures in groups.
 */
using System.Numerics;
using Decant.Engine.Rendering;

public class PictureTests
{
    public static TheoryData<string> IconNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Icons.ByName.Keys) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(IconNames))]
    public void Icons_are_solid_shapes_with_a_clear_margin_and_tintable_white(string name)
    {
        var img = Icons.ByName[name].texture.image;
        Assert.Equal(0, SpritePixels.MaxEdgeAlpha(img));
        int solid = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            // Nearly opaque pixels count as solid, and more than a twentieth of the picture must
            // be: over 819 of a 128 by 128 image.
            if (img.Pixels[i + 3] > 250) solid++;
            // White lets a tint show as its own colour. Fully clear pixels are skipped, since
            // their colour is not seen, and adBadge is exempt from the rule.
            if (name != "adBadge" && img.Pixels[i + 3] > 0)
                Assert.True(img.Pixels[i] == 255 && img.Pixels[i + 1] == 255 && img.Pixels[i + 2] == 255, $"{name} is not white");
        }
        Assert.True(solid > img.Width * img.Height / 20, $"{name} is nearly empty");
    }

    [Fact]
    public void Effects_fade_out_before_their_edges_and_the_stream_hangs_from_its_top()
    {
        foreach (var s in new[] { EffectArt.glow, EffectArt.sparkle, EffectArt.bubble, InterfaceArt.drop, InterfaceArt.dropBadge, InterfaceArt.pointer, InterfaceArt.panel, InterfaceArt.button })
        {
            Assert.Equal(0, SpritePixels.MaxEdgeAlpha(s.texture.image));
            Assert.True(SpritePixels.MaxAlpha(s.texture.image) > 200, $"{s.name} is faint");
        }
        Assert.Equal(255, SpritePixels.At(EffectArt.glow, Vector2.Zero).R);
        // A pivot at the middle of the top edge makes the stream hang downwards, so the samples
        // below use a negative y. At 0.1 wide it reaches 0.05 to either side, and x 0.04 is still
        // inside, near its edge.
        Assert.Equal(new Vector2(0.5f, 1f), EffectArt.stream.pivot);
        Assert.Equal(0.1f, EffectArt.stream.size.X, 4);
        var core = SpritePixels.At(EffectArt.stream, new Vector2(0, -0.02f));
        var edge = SpritePixels.At(EffectArt.stream, new Vector2(0.04f, -0.02f));
        Assert.True(core.A == 255 && core.R > edge.R && edge.A < core.A);
        // the wave is solid under its mean line and clear above its crests, over its whole length
        foreach (float x in new[] { -10f, -5f, 0f, 0.7f })
        {
            Assert.Equal(255, SpritePixels.At(EffectArt.wave, new Vector2(x, -0.08f)).A);
            Assert.Equal(0, SpritePixels.At(EffectArt.wave, new Vector2(x, 0.08f)).A);
        }
    }

    [Fact]
    public void The_pointer_pivot_is_its_fingertip()
    {
        var p = InterfaceArt.pointer;
        Assert.True(SpritePixels.Alpha(p, new Vector2(0, -0.03f)) > 0.9f, "no finger just under the pivot");
        Assert.True(SpritePixels.Alpha(p, new Vector2(0, 0.04f)) < 0.1f, "hand reaches above the pivot");
    }

    [Fact]
    public void Backgrounds_are_opaque_named_and_have_small_shop_pictures()
    {
        Assert.True(Backgrounds.All.Count >= 6);
        Assert.Equal(Backgrounds.All.Count, Backgrounds.All.Select(b => b.displayName).Distinct().Count());
        foreach (var b in Backgrounds.All)
        {
            var thumb = b.thumbnail.texture.image;
            Assert.True(thumb.Width < Backgrounds.Width);
            // Starts at 3 and goes in fours to visit just the alpha bytes.
            for (int i = 3; i < thumb.Pixels.Length; i += 4) Assert.Equal(255, thumb.Pixels[i]);
            Assert.Equal(b.sprite.size.X, b.thumbnail.size.X, 2);    // same world size, fewer pixels
        }
        var full = Backgrounds.All[0].sprite.texture.image;
        Assert.Equal((Backgrounds.Width, Backgrounds.Height), (full.Width, full.Height));
        Assert.Equal(10.8f, Backgrounds.All[0].sprite.size.X, 3);
    }

    [Fact]
    public void Export_writes_readable_pictures_of_everything()
    {
        string dir = Path.Combine(Path.GetTempPath(), "decant-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            ArtExport.ExportAll(dir);
            var files = Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories);
            // A lower limit, not an exact count: three pictures per tube skin, two per background,
            // one per icon and 10 more.
            int expected = TubeSkins.All.Count * 3 + Backgrounds.All.Count * 2 + Icons.ByName.Count + 10;
            Assert.True(files.Length >= expected, $"{files.Length} files, expected at least {expected}");
            var skin = TubeSkins.All[0];
            // Single throws unless exactly one exported file has this ending.
            var path = files.Single(f => f.EndsWith("tube0_classic_front.png"));
            var decoded = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(skin.front.texture.image.Width, decoded.Width);
            // The decoded bytes must equal the sprite's own, so the export may not lose or reorder
            // a channel, nor flip the rows.
            Assert.Equal(skin.front.texture.image.Pixels, decoded.Data);
        }
        finally
        {
            // Runs after a failed assertion too; the check covers an export that failed before it
            // made the folder.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
