using Decant.Engine.Rendering;

/// <summary>The tube skins, backgrounds and palette the scenes use, drawn once per run by the art code.</summary>
public static class SkinLibrary
{
    public static TubeSkin[] TubeSkins() => global::TubeSkins.All.ToArray();
    /// <summary>Every full background picture, painted side by side (the one in use is usually painted already).</summary>
    public static Sprite[] Backgrounds()
    {
        var all = global::Backgrounds.All;
        var sprites = new Sprite[all.Count];
        Parallel.For(0, all.Count, i => sprites[i] = all[i].sprite);
        return sprites;
    }
    public static Color[] Palette() => global::Palette.Colors;
    public static Sprite HandSprite() => InterfaceArt.pointer;
}
