using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>
/// A picture uploaded to the backend on first use. Its pixels stay in main memory, unless it was
/// given a way to get them back (<c>reload</c>: the art cache, or painting again): then they are let
/// go once uploaded and fetched again only when something reads <see cref="image"/> (the shop's
/// thumbnails, a new upload after the backend changed).
/// </summary>
public sealed class Texture
{
    ImageData _image;
    readonly Func<ImageData> _reload;
    public readonly string name;
    public readonly bool smooth;
    public readonly int width, height;
    internal TextureId id;
    internal IRenderBackend owner;

    public Texture(ImageData image, string name = null, bool smooth = true, Func<ImageData> reload = null)
    {
        _image = image ?? throw new ArgumentNullException(nameof(image));
        this.name = name ?? "texture";
        this.smooth = smooth;
        _reload = reload;
        width = image.Width;
        height = image.Height;
    }

    /// <summary>The pixels: the ones held, else fetched again (not kept).</summary>
    public ImageData image => _image ?? Reloaded();

    /// <summary>Bleeds and mipmaps a smooth picture now (on a worker, ahead of its upload); nothing once it is uploaded.</summary>
    public void PrepareForUpload()
    {
        if (smooth) _image?.PrepareForFiltering();
    }

    /// <summary>True while the pixels are held in main memory.</summary>
    public bool holdsPixels => _image != null;

    ImageData Reloaded()
    {
        var again = _reload();
        if (again == null || again.Width != width || again.Height != height)
            throw new InvalidOperationException($"texture {name}: its pixels came back as another picture");
        return again;
    }

    // the process's memory: what any game let go of counts towards handing it back
    static long _releasedBytes;
    const long ReturnAtBytes = 4 << 20;

    /// <summary>
    /// Once uploads have let go of several MiB of pixels (the start-up's full-screen background and
    /// tube glass, a newly chosen one), hands that memory back to the system at once: the arrays are
    /// large objects, which the collector would otherwise leave resident until a full collection
    /// comes round. Call between frames; true when it collected.
    /// </summary>
    public static bool ReturnReleasedPixels()
    {
        if (Interlocked.Read(ref _releasedBytes) < ReturnAtBytes) return false;
        ReturnMemory();
        return true;
    }

    static void ReturnMemory()
    {
        Interlocked.Exchange(ref _releasedBytes, 0);
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The backend handle, uploading the picture the first time.</summary>
    public TextureId GetId(IRenderBackend backend)
    {
        if (owner != backend || !id.IsValid)
        {
            // A picture this large goes up onto a clean heap: its upload briefly holds it twice over
            // (here and in the driver), and the start-up's garbage need not sit under that peak.
            if (_reload != null && (long)width * height * 4 >= ReturnAtBytes) ReturnMemory();
            id = backend.CreateTexture(image, smooth);
            owner = backend;
            if (_reload != null && id.IsValid)
            {
                Interlocked.Add(ref _releasedBytes, (long)width * height * 4);
                _image = null;
            }
        }
        return id;
    }
}

/// <summary>A rectangle of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public readonly Texture texture;
    /// <summary>Pixel rectangle in the texture (x, y, width, height), y down.</summary>
    public readonly Vector4 rect;
    /// <summary>Pivot in 0 … 1 of the rectangle, y up (0.5, 0.5 is the centre).</summary>
    public readonly Vector2 pivot;
    public readonly float pixelsPerUnit;
    public readonly string name;

    public Sprite(Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4? rect = null, string name = null)
    {
        this.texture = texture;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.rect = rect ?? new Vector4(0, 0, texture.width, texture.height);
        this.name = name ?? texture.name;
    }

    /// <param name="reload">Gets the same pixels again, so the texture need not hold them once uploaded.</param>
    public static Sprite FromImage(ImageData image, float pixelsPerUnit = 100f, Vector2? pivot = null, string name = null, Func<ImageData> reload = null) =>
        new(new Texture(image, name, reload: reload), pixelsPerUnit, pivot, null, name);

    /// <summary>Natural size in world units.</summary>
    public Vector2 size => new(rect.Z / pixelsPerUnit, rect.W / pixelsPerUnit);

    /// <summary>Texture coordinates (u0, v0, u1, v1), v down.</summary>
    public Vector4 uv => new(rect.X / texture.width, rect.Y / texture.height, (rect.X + rect.Z) / texture.width, (rect.Y + rect.W) / texture.height);
}
