namespace Decant.Engine.Raylib;

/// <summary>
/// The characters put into each font atlas: printable ASCII, Latin-1 and Latin Extended-A (×, ·,
/// accented letters), and the typographic punctuation the interface uses (– — ‘ ’ “ ” • …).
/// Raylib loads only ASCII unless told. Every one of these is in the packaged Quicksand; there is
/// no star (★) in it: a star has to be drawn as a picture.
/// </summary>
public static class FontCodepoints
{
    public static readonly int[] Default = Build();

    static int[] Build()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }
}
