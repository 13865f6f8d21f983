/*
 * Paints the interface icons once, when a static field of Icons is first used. The static
 * constructor pairs names with distance functions from IconShapes, has IconPainter.White turn them
 * into sprites on several threads, adds the badge, then fills ByName and the fields from one
 * dictionary. Painting code must not read the static fields of Icons, because its threads run
 * while that constructor waits for them.
 */
using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Interface icons, white on transparent for tinting (the advertisement badge keeps its own
/// colours). 128 pixels square; the shape fills about 90% of it.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Must stay a constant: the compiler copies it into IconPainter, whereas reading a static
    /// field would make the painting threads wait for an initialiser that is waiting for them.
    /// </summary>
    public const int Size = 128;

    public static readonly Sprite rewind, moreTube, restart, shop, settings, music, musicOff, sound, soundOff,
        vibration, vibrationOff, close, star, starEmpty, lockIcon, adBadge, check, next, plus, play;

    /// <summary>Every icon by name, for listings and export.</summary>
    public static readonly IReadOnlyDictionary<string, Sprite> ByName;

    static Icons()
    {
        var shapes = new (string name, Func<Vector2, float> shape)[]
        {
            ("rewind", IconShapes.Rewind), ("moreTube", IconShapes.MoreTube), ("restart", IconShapes.Restart),
            ("shop", IconShapes.Shop), ("settings", IconShapes.Settings), ("music", IconShapes.Music),
            ("musicOff", IconShapes.Off(IconShapes.Music)), ("sound", IconShapes.Sound), ("soundOff", IconShapes.Off(IconShapes.Sound)),
            ("vibration", IconShapes.Vibration), ("vibrationOff", IconShapes.Off(IconShapes.Vibration)), ("close", IconShapes.Close),
            ("star", IconShapes.Star), ("starEmpty", IconShapes.StarEmpty), ("lock", IconShapes.Lock),
            ("check", IconShapes.Check), ("next", IconShapes.Next), ("plus", IconShapes.Plus), ("play", IconShapes.Play),
        };
        var sprites = new Sprite[shapes.Length];
        // Each task writes only the slot of its own index, so no lock is needed; the dictionary
        // could not take parallel writes and is filled afterwards.
        Parallel.For(0, shapes.Length, i => sprites[i] = IconPainter.White(shapes[i].shape, shapes[i].name));
        var all = new Dictionary<string, Sprite>();
        for (int i = 0; i < shapes.Length; i++) all[shapes[i].name] = sprites[i];
        all["adBadge"] = IconPainter.AdBadge();
        ByName = all;
        // A name missing from the table throws here, and a failed type initialiser leaves Icons
        // unusable for the rest of the run.
        rewind = all["rewind"]; moreTube = all["moreTube"]; restart = all["restart"]; shop = all["shop"];
        settings = all["settings"]; music = all["music"]; musicOff = all["musicOff"]; sound = all["sound"];
        soundOff = all["soundOff"]; vibration = all["vibration"]; vibrationOff = all["vibrationOff"]; close = all["close"];
        star = all["star"]; starEmpty = all["starEmpty"]; lockIcon = all["lock"]; adBadge = all["adBadge"];
        check = all["check"]; next = all["next"]; plus = all["plus"]; play = all["play"];
    }
}

/// <summary>Paints the pictures of <see cref="Icons"/>; kept apart so the holder's type initialiser can paint in parallel.</summary>
static class IconPainter
{
    public static Sprite White(Func<Vector2, float> shape, string name)
    {
        var image = ArtFiles.Image("icon-" + name, () =>
        {
            var r = Raster.Icon(Icons.Size);
            // Dividing the point shrinks the shape to 92%; multiplying the distance returns it to
            // raster units, so the edge stays one pixel wide. An edge at 1 lands at 0.92, or 58.9
            // of the 64 pixels from centre to border.
            r.Fill(p => shape(p / 0.92f) * 0.92f, Ink.Of(1f, 1f, 1f));
            return r.ToImage();
        });
        return Sprite.FromImage(image, Icons.Size, null, name);
    }

    /// <summary>A small video badge: a golden rounded plate with a play mark and the letters AD.</summary>
    public static Sprite AdBadge()
    {
        var image = ArtFiles.Image("icon-adBadge", () =>
        {
            // 128×64 pixels at 64 per unit: x runs from −1 to 1, but y only from −0.5 to 0.5.
            var r = new Raster(Icons.Size, Icons.Size / 2, Icons.Size / 2f, new Vector2(Icons.Size / 2f, Icons.Size / 4f));
            var plate = new Vector2(0.88f, 0.4f);
            float Plate(Vector2 p) => Sdf.RoundBox(p, Vector2.Zero, plate, 0.16f);
            // Adding to y moves the shadow down. It ends at −0.4 − 0.05 − 0.04 = −0.49, just
            // inside the canvas.
            r.Fill(p => Plate(p + new Vector2(0, 0.05f)), Ink.Of(0.35f, 0.16f, 0f, 0.35f), 0.04f);
            r.Fill(Plate, p => Vector4.Lerp(Ink.Hex("#F57A12"), Ink.Hex("#FFC93C"), Ink.Smooth(-0.44f, 0.44f, p.Y)));
            r.Fill(p => MathF.Abs(Plate(p)) - 0.025f, Ink.Hex("#B8500A"));
            r.Fill(p => Sdf.Ellipse(p, new Vector2(0, 0.2f), new Vector2(0.8f, 0.16f)), Ink.Of(1f, 1f, 1f, 0.28f));
            r.Fill(p => IconShapes.Play((p - new Vector2(-0.55f, 0)) / 0.3f) * 0.3f, Ink.Of(1f, 1f, 1f));
            r.Fill(p => IconShapes.LettersAD(p, new Vector2(-0.2f, -0.24f), 0.48f, 0.065f), Ink.Of(1f, 1f, 1f));
            return r.ToImage();
        });
        return Sprite.FromImage(image, Icons.Size, null, "adBadge");
    }
}
