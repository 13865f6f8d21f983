using Decant.Engine.Rendering;

namespace Decant.Engine.Platform;

/// <summary>
/// The outcome of one web request. <see cref="Bytes"/> holds the body whenever one was read (also
/// for an error status); <see cref="Text"/> and <see cref="Image"/> are filled by the text and image
/// requests when they succeed.
/// </summary>
public sealed class WebResult
{
    public string Url { get; init; }
    /// <summary>A 2xx answer whose body was read (and, for images, decoded).</summary>
    public bool Success { get; init; }
    /// <summary>The HTTP status; 0 when no answer came (refused address, time-out, network error).</summary>
    public int StatusCode { get; init; }
    public byte[] Bytes { get; init; }
    public string Text { get; init; }
    public ImageData Image { get; init; }
    /// <summary>Why the request failed; null on success.</summary>
    public string Error { get; init; }
    /// <summary>How long the server asked us to wait before asking again, when it said so.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public override string ToString() => Success ? $"{Url}: {StatusCode}" : $"{Url}: failed ({Error})";
}
