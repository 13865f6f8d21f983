using Decant.Engine.Rendering;

/// <summary>The tube skins, backgrounds and palette the scenes use, painted by the art code when first used.</summary>
public static class SkinLibrary
{
    public static TubeSkin[] TubeSkins() => global::TubeSkins.All.ToArray();
    /// <summary>Every background picture, each painted (or read from the cache) when first shown.</summary>
    public static BackgroundSprites Backgrounds()
    {
        var all = global::Backgrounds.All;
        return new BackgroundSprites(all.Count, i => all[i].sprite, i => all[i].thumbnail, i => all[i].spriteReady);
    }
    public static Color[] Palette() => global::Palette.Colors;
    public static Sprite HandSprite() => InterfaceArt.pointer;
}
