using Decant.Engine.Rendering;

/// <summary>The tube skins, backgrounds and palette the scenes use, made once per run.</summary>
public static class SkinLibrary
{
    static TubeSkin[] _skins;

    public static TubeSkin[] TubeSkins() => _skins ??= Enumerable.Range(0, 6).Select(i => new TubeSkin { name = "Skin " + (i + 1) }).ToArray();
    public static Sprite[] Backgrounds() => Array.Empty<Sprite>();
    public static Color[] Palette() => ThemeManager.DefaultColors;
    public static Sprite HandSprite() => null;
}
