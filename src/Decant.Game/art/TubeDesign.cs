using Decant.Engine.Rendering;

public enum TubeBottom { Round, Flat, Chamfer, Cone }

public enum TubeLip { Straight, Rolled, Flared }

[Flags]
public enum TubeTrim { None = 0, Frosted = 1, Ribbed = 2, GoldRim = 4, Neon = 8, Facets = 16 }

/// <summary>
/// The recipe of one tube skin: the inside is always a straight column of constant width
/// (the liquid bands are flat and as wide as the tube), so skins differ in the bottom cap,
/// the lip, the glass and the trim.
/// </summary>
sealed class TubeDesign
{
    public string name;
    public float innerWidth = 0.8f;
    public float wall = 0.06f;
    public TubeBottom bottom = TubeBottom.Round;
    /// <summary>Corner radius of a flat bottom, cut size of a chamfer, tip flat half-width of a cone.</summary>
    public float corner = 0.12f;
    /// <summary>How far the cap reaches below the column for chamfered and cone bottoms.</summary>
    public float depth = 0.22f;
    public TubeLip lip = TubeLip.Rolled;
    public Color glass = Color.FromHex("#DDF2FF");
    public float wallOpacity = 0.42f;
    public float interiorOpacity = 0.14f;
    public float shine = 1f;
    public TubeTrim trim;
    /// <summary>Gold or neon colour, where the trim uses one.</summary>
    public Color accent = Color.FromHex("#F2B632");
}
