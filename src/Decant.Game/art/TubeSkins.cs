/*
 * Holds the fixed list of tube designs and turns it into skins on the first read of All. Build
 * passes each design to TubeArt.Build, which sets the measures at once and leaves the pictures to
 * be painted when a skin is first asked for them.
 */
using Decant.Engine.Rendering;

/// <summary>The tube skins in shop order: a skin's index is its tube skin ID. Skin 0 is free.</summary>
public static class TubeSkins
{
    /// <summary>Outer width every skin keeps within, so nine tubes fit a row spaced 1.015 apart.</summary>
    public const float MaxOuterWidth = 0.98f;

    /// <summary>
    /// The factory reads Designs, which is initialised after this field; that works because Lazy
    /// runs it only when All is read. Threads that arrive meanwhile wait and get the same list.
    /// </summary>
    static readonly Lazy<IReadOnlyList<TubeSkin>> _all = new(Build);

    public static IReadOnlyList<TubeSkin> All => _all.Value;

    /// <summary>
    /// Positions are the skin IDs, so add new designs at the end. Fields left out keep TubeDesign's
    /// defaults. Check a new design against MaxOuterWidth: Royal comes to 2 × (0.4 + 0.03 + 0.0525)
    /// = 0.965.
    /// </summary>
    internal static readonly TubeDesign[] Designs =
    {
        new() { name = "Classic", bottom = TubeBottom.Round, lip = TubeLip.Rolled, glass = Color.FromHex("#DDF1FF") },
        new() { name = "Beaker", bottom = TubeBottom.Flat, corner = 0.13f, lip = TubeLip.Flared, innerWidth = 0.78f, wall = 0.055f,
                glass = Color.FromHex("#E4FBF6"), interiorOpacity = 0.12f },
        new() { name = "Frost", bottom = TubeBottom.Chamfer, corner = 0.2f, depth = 0.2f, lip = TubeLip.Straight, wall = 0.065f,
                glass = Color.FromHex("#E6F4FF"), trim = TubeTrim.Frosted, wallOpacity = 0.5f },
        new() { name = "Royal", bottom = TubeBottom.Round, lip = TubeLip.Rolled, glass = Color.FromHex("#FFE9C2"),
                trim = TubeTrim.GoldRim, interiorOpacity = 0.16f },
        new() { name = "Smoke", bottom = TubeBottom.Flat, corner = 0.1f, lip = TubeLip.Rolled, innerWidth = 0.76f, wall = 0.085f,
                glass = Color.FromHex("#6E6A78"), wallOpacity = 0.7f, interiorOpacity = 0.3f, shine = 1.15f },
        new() { name = "Neon", bottom = TubeBottom.Cone, corner = 0.09f, depth = 0.42f, lip = TubeLip.Straight, wall = 0.05f,
                glass = Color.FromHex("#3A2B5C"), wallOpacity = 0.55f, interiorOpacity = 0.22f, trim = TubeTrim.Neon,
                accent = Color.FromHex("#FF4FD8") },
        new() { name = "Seaglass", bottom = TubeBottom.Round, lip = TubeLip.Rolled, glass = Color.FromHex("#BFF2D8"),
                trim = TubeTrim.Ribbed, wallOpacity = 0.48f },
        new() { name = "Crystal", bottom = TubeBottom.Chamfer, corner = 0.24f, depth = 0.24f, lip = TubeLip.Flared, innerWidth = 0.78f,
                glass = Color.FromHex("#EEE2FF"), trim = TubeTrim.Facets, shine = 1.1f },
    };

    static IReadOnlyList<TubeSkin> Build()
    {
        var skins = new TubeSkin[Designs.Length];
        // Each design writes its own slot, so the list keeps the order of Designs whichever
        // finishes first.
        Parallel.For(0, Designs.Length, i => skins[i] = TubeArt.Build(Designs[i]));
        return skins;
    }
}
