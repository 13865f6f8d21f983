using Decant.Engine.Rendering;

/// <summary>The tube skins, backgrounds and palette the scenes use, drawn once per run by the art code.</summary>
public static class SkinLibrary
{
    public static TubeSkin[] TubeSkins() => global::TubeSkins.All.ToArray();
    public static Sprite[] Backgrounds() => global::Backgrounds.All.Select(b => b.sprite).ToArray();
    public static Color[] Palette() => global::Palette.Colors;
    public static Sprite HandSprite() => InterfaceArt.pointer;
}
