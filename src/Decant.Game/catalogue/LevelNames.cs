using System.Globalization;

/// <summary>Names of level documents: the 0-based level number, zero-padded to at least four digits.</summary>
public static class LevelNames
{
    /// <summary>Folder of the packaged documents, and the prefix of their resource names.</summary>
    public const string folder = "Levels";
    /// <summary>Extension of packaged documents.</summary>
    public const string packagedExtension = ".json";
    /// <summary>Extension of the documents the authoring tools write.</summary>
    public const string toolExtension = ".txt";

    /// <summary>7 → "0007", 12345 → "12345", −5 → "-0005" (sign before the zeros, never cut).</summary>
    public static string Name(int level) => level.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>"Levels/0007": how the game looks a packaged level up.</summary>
    public static string ResourceName(int level) => folder + "/" + Name(level);

    /// <summary>The level number of a document file name such as "0007.json", or −1 when the name is not one.</summary>
    public static int NumberOf(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        if (stem.Length < 4 || stem.Length > 9) return -1;
        foreach (var ch in stem) if (ch < '0' || ch > '9') return -1;
        var n = int.Parse(stem, NumberStyles.None, CultureInfo.InvariantCulture);
        return Name(n) == stem ? n : -1;
    }
}
