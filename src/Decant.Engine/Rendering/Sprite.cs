using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>A picture kept in main memory and uploaded to the backend on first use.</summary>
public sealed class Texture
{
    public readonly ImageData image;
    public readonly string name;
    public readonly bool smooth;
    internal TextureId id;
    internal IRenderBackend owner;

    public Texture(ImageData image, string name = null, bool smooth = true)
    {
        this.image = image ?? throw new ArgumentNullException(nameof(image));
        this.name = name ?? "texture";
        this.smooth = smooth;
    }

    public int width => image.Width;
    public int height => image.Height;

    /// <summary>The backend handle, uploading the picture the first time.</summary>
    public TextureId GetId(IRenderBackend backend)
    {
        if (owner != backend || !id.IsValid) { id = backend.CreateTexture(image, smooth); owner = backend; }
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

    public static Sprite FromImage(ImageData image, float pixelsPerUnit = 100f, Vector2? pivot = null, string name = null) =>
        new(new Texture(image, name), pixelsPerUnit, pivot, null, name);

    /// <summary>Natural size in world units.</summary>
    public Vector2 size => new(rect.Z / pixelsPerUnit, rect.W / pixelsPerUnit);

    /// <summary>Texture coordinates (u0, v0, u1, v1), v down.</summary>
    public Vector4 uv => new(rect.X / texture.width, rect.Y / texture.height, (rect.X + rect.Z) / texture.width, (rect.Y + rect.W) / texture.height);
}
