using Decant.Engine.Rendering;

/// <summary>
/// The water colours, in a fixed order: a colour ID is an index into <see cref="Colors"/>.
/// The most different colours come first, because early levels use only the first few.
/// </summary>
static class Palette
{
    /// <summary>How many colours there are: a constant, so checking a level's colours never builds the palette.</summary>
    public const int count = 16;

    // sized by the constant: a colour added or taken away without it does not compile
    public static readonly Color[] Colors = new Color[count]
    {
        Color.FromHex("#E8383D"), // red
        Color.FromHex("#2F5BE0"), // blue
        Color.FromHex("#FFD93B"), // yellow
        Color.FromHex("#1E9E4A"), // green
        Color.FromHex("#8A3FD1"), // purple
        Color.FromHex("#FF8A1F"), // orange
        Color.FromHex("#45B5F5"), // sky
        Color.FromHex("#FF6FB5"), // pink
        Color.FromHex("#9BE03C"), // lime
        Color.FromHex("#17B8A6"), // teal
        Color.FromHex("#8B5A2B"), // brown
        Color.FromHex("#8C96A3"), // grey
        Color.FromHex("#8E1B4C"), // maroon
        Color.FromHex("#FF9E80"), // coral
        Color.FromHex("#A8F0D0"), // mint
        Color.FromHex("#C3A6F5"), // lavender
    };

    public static readonly string[] Names =
    {
        "Red", "Blue", "Yellow", "Green", "Purple", "Orange", "Sky", "Pink",
        "Lime", "Teal", "Brown", "Grey", "Maroon", "Coral", "Mint", "Lavender",
    };

    /// <summary>The colour of a colour ID, or clear for an empty slot (−1) or an ID past the end.</summary>
    public static Color Of(int colorID) => (uint)colorID < (uint)Colors.Length ? Colors[colorID] : Color.Clear;
}
