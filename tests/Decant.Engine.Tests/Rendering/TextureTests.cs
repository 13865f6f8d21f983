using Decant.Engine.Headless;
using Decant.Engine.Rendering;

namespace Decant.Engine.Tests.Rendering;

/// <summary>A texture lets go of its pixels once uploaded only when it can get them back.</summary>
public sealed class TextureTests
{
    static ImageData Picture(byte shade)
    {
        var img = new ImageData(4, 2);
        Array.Fill(img.Pixels, shade);
        return img;
    }

    [Fact]
    public void Without_a_way_back_the_pixels_stay()
    {
        var picture = Picture(7);
        var texture = new Texture(picture);

        texture.GetId(new HeadlessRenderer());

        Assert.True(texture.holdsPixels);
        Assert.Same(picture, texture.image);
    }

    [Fact]
    public void Uploaded_pixels_go_and_come_back_on_reading_and_on_a_new_backend()
    {
        int reloads = 0;
        var texture = new Texture(Picture(7), "glass", reload: () => { reloads++; return Picture(7); });
        Assert.True(texture.holdsPixels); // nothing uploaded yet

        var first = texture.GetId(new HeadlessRenderer());
        Assert.True(first.IsValid);
        Assert.False(texture.holdsPixels);
        Assert.Equal((4, 2), (texture.width, texture.height));
        Assert.Equal(0, reloads);

        Assert.All(texture.image.Pixels, b => Assert.Equal(7, b)); // the shop's thumbnails read it so
        Assert.Equal(1, reloads);
        Assert.False(texture.holdsPixels); // read for the caller, not kept

        texture.GetId(new HeadlessRenderer()); // another backend: uploaded again from the fetched pixels
        Assert.Equal(2, reloads);
        Assert.False(texture.holdsPixels);
    }

    [Fact]
    public void Pixels_that_come_back_as_another_picture_are_refused()
    {
        var texture = new Texture(Picture(1), "glass", reload: () => new ImageData(2, 2));
        texture.GetId(new HeadlessRenderer());

        var e = Assert.Throws<InvalidOperationException>(() => texture.image);
        Assert.Contains("glass", e.Message);
    }
}
