using Decant.Engine.Rendering;
using StbImageSharp;

/// <summary>
/// The frames of an animated GIF picture, decoded once into sprites with their display times.
/// Decoding is pure work on bytes, so it may run on a worker; drawing uploads each frame the first
/// time it is shown. Anything that is not a GIF decodes to no frames and a reason.
/// </summary>
public sealed class GifClip
{
    /// <summary>Frames shown for less than this are shown for <see cref="DefaultFrameSeconds"/>, as browsers do.</summary>
    public const float ShortestFrameSeconds = 0.02f;
    public const float DefaultFrameSeconds = 0.1f;
    public const int MaxFrames = 600;

    public readonly Sprite[] frames;
    public readonly float[] seconds;
    public readonly int width, height;
    /// <summary>Why the clip has no frames (or was cut short), else null.</summary>
    public readonly string problem;

    GifClip(Sprite[] frames, float[] seconds, int width, int height, string problem)
    {
        this.frames = frames;
        this.seconds = seconds;
        this.width = width;
        this.height = height;
        this.problem = problem;
    }

    public bool playable => frames.Length > 0;

    public static GifClip Failed(string problem) => new(Array.Empty<Sprite>(), Array.Empty<float>(), 0, 0, problem);

    public static bool LooksLikeGif(byte[] bytes) =>
        bytes != null && bytes.Length >= 6 && bytes[0] == 'G' && bytes[1] == 'I' && bytes[2] == 'F'
        && bytes[3] == '8' && (bytes[4] == '7' || bytes[4] == '9') && bytes[5] == 'a';

    /// <summary>
    /// Decodes every frame, refusing pictures wider or taller than <paramref name="maxSide"/> and
    /// stopping once the decoded frames would pass <paramref name="maxDecodedBytes"/> (a small file
    /// can unpack into gigabytes) or <see cref="MaxFrames"/>.
    /// </summary>
    public static GifClip Decode(byte[] bytes, int maxSide, long maxDecodedBytes, string name = "video")
    {
        if (!LooksLikeGif(bytes)) return Failed("it is not a GIF picture; only animated GIF videos are played");
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info == null) return Failed("the GIF header cannot be read");
            int w = info.Value.Width, h = info.Value.Height;
            if (w <= 0 || h <= 0) return Failed("the picture has no size");
            if (w > maxSide || h > maxSide) return Failed($"the picture is {w}x{h}, over the limit of {maxSide} a side");

            long frameBytes = (long)w * h * 4;
            var sprites = new List<Sprite>();
            var times = new List<float>();
            string cut = null;
            foreach (var f in ImageResult.AnimatedGifFramesFromStream(new MemoryStream(bytes), ColorComponents.RedGreenBlueAlpha))
            {
                if (sprites.Count >= MaxFrames) { cut = $"cut at {MaxFrames} frames"; break; }
                if ((sprites.Count + 1) * frameBytes > maxDecodedBytes) { cut = $"cut at {sprites.Count} frames, the decoded limit of {maxDecodedBytes} bytes"; break; }
                if (f.Width != w || f.Height != h || f.Data == null || f.Data.Length != frameBytes) { cut = "a frame does not match the picture's size"; break; }
                // The decoder composes every frame in one buffer: keep a copy.
                var image = new ImageData(w, h, (byte[])f.Data.Clone());
                sprites.Add(new Sprite(new Texture(image, $"{name} #{sprites.Count}"), 100f));
                float s = f.DelayInMs / 1000f;
                times.Add(s < ShortestFrameSeconds ? DefaultFrameSeconds : s);
            }
            if (sprites.Count == 0) return Failed(cut ?? "the picture has no frames");
            return new GifClip(sprites.ToArray(), times.ToArray(), w, h, cut);
        }
        catch (Exception e)
        {
            // The decoder reports a broken picture with plain exceptions.
            return Failed("the picture cannot be decoded: " + e.Message);
        }
    }
}
