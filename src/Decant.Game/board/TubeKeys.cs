using System.Text;
using Decant.Engine.Input;

/// <summary>
/// The key of each tube, in reading order (top row left to right, then the bottom row): the digits
/// 1 … 9 and 0 for the first ten, then the home row A S D F G J K L and X C V for the tubes past
/// ten (a level holds at most twenty tubes and the extra one). H is the hint, Z rewinds, R restarts,
/// T takes the extra tube, and E, Q and B belong to the capture scene: none of those are here.
/// </summary>
public static class TubeKeys
{
    public static readonly Key[] keys =
    {
        Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0,
        Key.A, Key.S, Key.D, Key.F, Key.G, Key.J, Key.K, Key.L, Key.X, Key.C, Key.V,
    };

    /// <summary>What each key's cap on the board reads.</summary>
    public static readonly string[] labels = Array.ConvertAll(keys, Label);

    /// <summary>The labels as NUL-terminated UTF-8, made once for drawing.</summary>
    public static readonly byte[][] utf8 = Array.ConvertAll(labels, l => Encoding.UTF8.GetBytes(l + "\0"));

    public static int count => keys.Length;

    /// <summary>The reading-order place the key taps, or −1.</summary>
    public static int PlaceOf(Key key) => Array.IndexOf(keys, key);

    public static string Label(Key key) => key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString();
}
