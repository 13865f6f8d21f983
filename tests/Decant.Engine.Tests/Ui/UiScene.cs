/*
 * Builds the scene that the UI tests share and reads back what its last frame drew. Build makes a
 * canvas and hands its rect to the caller's callback; the extension methods then filter the
 * renderer's records by kind or text.
 */
using System.Numerics;
using Decant.Engine.Headless;
using Decant.Engine.Ui;
using Decant.Testing;

namespace Decant.Engine.Tests.Ui;

/// <summary>A headless game with one canvas (1080 × 1920 canvas units on a 540 × 960 window).</summary>
static class UiScene
{
    public static readonly Vector2 Middle = new(540, 960);

    public static HeadlessHarness Build(Action<RectTransform> build) =>
        new(_ => build(LayoutHelpers.CreateCanvas().rectTransform));

    public static DrawRecord[] Frame(this HeadlessHarness h) => h.renderer.LastFrame.ToArray();

    public static DrawRecord[] Convexes(this HeadlessHarness h) => h.Frame().Where(r => r.Kind == DrawKind.Convex).ToArray();

    /// <summary>
    /// Returns the first match and throws when there is none, listing the texts that were drawn, so
    /// a caller need not check the result.
    /// </summary>
    public static DrawRecord TextRecord(this HeadlessHarness h, string text)
    {
        foreach (var r in h.renderer.LastFrame)
            if (r.Kind == DrawKind.Text && h.renderer.TextOf(r) == text) return r;
        throw new Xunit.Sdk.XunitException($"'{text}' was not drawn; drawn: {string.Join(", ", h.TextsDrawn())}");
    }

    public static float Width(this DrawRecord r) => r.Bounds.Z - r.Bounds.X;
    public static float Height(this DrawRecord r) => r.Bounds.W - r.Bounds.Y;
}
