/*
 * Saves the game's art as PNG files sorted into subfolders of one folder: tubes, backgrounds,
 * icons, effects and interface. Asking a background for its sprite or thumbnail makes the picture
 * if it does not exist yet, so a run pays for both sizes of each one. ArtPng.Write creates missing
 * subfolders, and an exception from any write ends the export there.
 */
using System.Diagnostics;

/// <summary>Writes every procedural picture, and contact sheets of them together, as PNG files.</summary>
public static class ArtExport
{
    public static void ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var skins = TubeSkins.All;
        for (int i = 0; i < skins.Count; i++)
        {
            // The index keeps file names apart when two skins share a display name, and ties each
            // file to its place in the list.
            string n = $"tube{i}_{skins[i].displayName.ToLowerInvariant()}";
            ArtPng.Write(skins[i].back.texture.image, Path.Combine(folder, "tubes", n + "_back.png"));
            ArtPng.Write(skins[i].front.texture.image, Path.Combine(folder, "tubes", n + "_front.png"));
            ArtPng.Write(skins[i].icon.texture.image, Path.Combine(folder, "tubes", n + "_icon.png"));
        }
        var backgrounds = Backgrounds.All;
        for (int i = 0; i < backgrounds.Count; i++)
        {
            string n = $"bg{i}_{backgrounds[i].displayName.ToLowerInvariant().Replace(' ', '_')}";
            ArtPng.Write(backgrounds[i].sprite.texture.image, Path.Combine(folder, "backgrounds", n + ".png"));
            ArtPng.Write(backgrounds[i].thumbnail.texture.image, Path.Combine(folder, "backgrounds", n + "_thumb.png"));
        }
        foreach (var (name, sprite) in Icons.ByName) ArtPng.Write(sprite.texture.image, Path.Combine(folder, "icons", name + ".png"));
        // These files are named after the sprite itself, so two sprites of one name in this list
        // would overwrite each other.
        foreach (var sprite in new[] { EffectArt.glow, EffectArt.sparkle, EffectArt.bubble, EffectArt.stream, EffectArt.wave })
            ArtPng.Write(sprite.texture.image, Path.Combine(folder, "effects", sprite.name + ".png"));
        foreach (var sprite in new[] { InterfaceArt.drop, InterfaceArt.dropBadge, InterfaceArt.pointer, InterfaceArt.panel, InterfaceArt.button })
            ArtPng.Write(sprite.texture.image, Path.Combine(folder, "interface", sprite.name + ".png"));
        ContactSheets.Write(folder);
    }
}
