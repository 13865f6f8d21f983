using Decant.Engine.Rendering;

/// <summary>
/// The background pictures by background ID, each made the first time it is asked for (the art's
/// backgrounds paint only then), with the shop's small copy of each. A plain array of sprites
/// converts to one, for scenes and tests that bring their own pictures.
/// </summary>
public sealed class BackgroundSprites
{
    readonly Func<int, Sprite> _picture, _thumbnail;
    readonly Func<int, bool> _ready;

    public static readonly BackgroundSprites Empty = Array.Empty<Sprite>();

    public BackgroundSprites(int count, Func<int, Sprite> picture, Func<int, Sprite> thumbnail = null, Func<int, bool> ready = null)
    {
        Length = count;
        _picture = picture;
        _thumbnail = thumbnail;
        _ready = ready;
    }

    public static implicit operator BackgroundSprites(Sprite[] sprites) =>
        new(sprites.Length, i => sprites[i]);

    public int Length { get; }

    public Sprite this[int id] => _picture(id);

    /// <summary>True when picture <paramref name="id"/> is made already (showing it takes no painting).</summary>
    public bool IsReady(int id) => _ready?.Invoke(id) ?? true;

    /// <summary>The shop's copy of picture <paramref name="id"/>, at most this size.</summary>
    public Sprite Thumbnail(int id, int maxWidth, int maxHeight) =>
        _thumbnail != null ? _thumbnail(id) : ShopThumbnails.Of(this[id], maxWidth, maxHeight);
}
