using Decant.Engine.Rendering;

/// <summary>
/// One background: the full picture (portrait, drawn behind the board and stretched to cover the
/// window) and a small copy for the shop. The full picture is painted the first time it is asked
/// for, so only the background in use costs anything at start-up.
/// </summary>
public sealed class Background
{
    readonly Lazy<Sprite> _sprite;

    internal Background(string displayName, Func<Sprite> paint, Sprite thumbnail, Color average)
    {
        this.displayName = displayName;
        _sprite = new Lazy<Sprite>(paint);
        this.thumbnail = thumbnail;
        this.average = average;
    }

    public readonly string displayName;
    public Sprite sprite => _sprite.Value;
    public readonly Sprite thumbnail;
    /// <summary>Average colour of the picture: what the water colours must stand out against.</summary>
    public readonly Color average;
}
