using System.Text;
using Decant.Engine.Input;

/// <summary>The key of each tube as its cap on the board reads it (the keys themselves are <see cref="InputBindings.TubeKeys"/>).</summary>
public static class TubeKeys
{
    public static Key[] keys => InputBindings.TubeKeys;

    /// <summary>What each key's cap on the board reads.</summary>
    public static readonly string[] labels = Array.ConvertAll(keys, Label);

    /// <summary>The labels as NUL-terminated UTF-8, made once for drawing.</summary>
    public static readonly byte[][] utf8 = Array.ConvertAll(labels, l => Encoding.UTF8.GetBytes(l + "\0"));

    public static int count => keys.Length;

    /// <summary>The reading-order place the key taps, or −1.</summary>
    public static int PlaceOf(Key key) => Array.IndexOf(keys, key);

    public static string Label(Key key) => key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString();
}
