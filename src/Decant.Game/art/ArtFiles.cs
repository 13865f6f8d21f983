using Decant.Engine.Platform;
using Decant.Engine.Rendering;

/// <summary>
/// Pictures painted once and kept in the run's cache (<see cref="CacheStore.Current"/>), ready to
/// be drawn filtered (bled, with their mipmaps): the next launch reads the file instead of painting
/// and makes nothing before the upload. Without a cache (tests, tools) everything is painted.
/// The cache folder is per build of this assembly, so changed painting code paints afresh.
/// </summary>
static class ArtFiles
{
    /// <summary>The build of the painting code, naming its cache folder.</summary>
    public static string Version => typeof(ArtFiles).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16];

    public static ImageData Image(string name, Func<ImageData> paint) => Images(new[] { name }, () => new[] { paint() })[0];

    /// <summary>Pictures painted together: read together, or all painted again when one is missing or damaged.</summary>
    public static ImageData[] Images(string[] names, Func<ImageData[]> paint) => Images(names, paint, CacheStore.Current);

    /// <summary>
    /// <paramref name="again"/> as a texture's way back to its pixels when there is a cache to read
    /// them from, else null (the texture then keeps them: painting again costs far more than holding).
    /// </summary>
    public static Func<ImageData> Reload(Func<ImageData> again) => CacheStore.Current != null ? again : null;

    internal static ImageData[] Images(string[] names, Func<ImageData[]> paint, CacheStore cache)
    {
        if (cache != null)
        {
            var read = new ImageData[names.Length];
            int found = 0;
            for (int i = 0; i < names.Length && (read[i] = cache.ReadFilteredImage(names[i])) != null; i++) found++;
            if (found == names.Length) return read;
        }
        var made = paint();
        GameArt.Made(names.Length);
        // written off the thread that waits for the pictures, bled and with their mipmaps (made there
        // if the upload has not made them yet): the next launch reads them ready to upload
        cache?.WriteLater(() => { for (int i = 0; i < names.Length; i++) cache.WriteFilteredImage(names[i], made[i]); });
        return made;
    }
}
