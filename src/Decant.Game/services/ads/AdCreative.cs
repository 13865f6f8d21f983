using Decant.Engine.Rendering;

namespace Quorbit.Ads;

/// <summary>One house ad: its words and colours. Its pictures are painted on first use, or ahead on a worker.</summary>
sealed class AdCreative
{
    public readonly AdLabel title, line1, line2, cta, bannerLine;
    public readonly Color from, to, ink;
    // thread-safe: the banner's picture may be painted ahead on a worker while the main thread asks for it
    readonly Lazy<Texture> _card, _strip;

    AdCreative(string title, string line1, string line2, string bannerLine, Color from, Color to, Color ink)
    {
        this.title = new AdLabel(title);
        this.line1 = new AdLabel(line1);
        this.line2 = new AdLabel(line2);
        this.bannerLine = new AdLabel(bannerLine);
        cta = new AdLabel("Learn more");
        this.from = from; this.to = to; this.ink = ink;
        _card = new(() => AdPainter.GradientCard(from, to));
        _strip = new(() => AdPainter.GradientStrip(from, to));
    }

    /// <summary>The card's gradient picture with rounded corners.</summary>
    public Texture card => _card.Value;

    /// <summary>The banner's gradient picture.</summary>
    public Texture strip => _strip.Value;

    /// <summary>
    /// Paints and mipmaps the banner's picture on a worker: the banner comes up in the middle of
    /// play (whenever its load answers), and that frame then has a quarter of a megabyte less to
    /// make on the main thread.
    /// </summary>
    public void PaintStripAhead()
    {
        if (!_strip.IsValueCreated) Task.Run(() => _strip.Value.PrepareForUpload());
    }

    /// <summary>
    /// Array order is show order, wrapping by remainder: with three entries the fourth show takes 3
    /// % 3 = 0, the first. An empty array would make that remainder throw.
    /// </summary>
    public static readonly AdCreative[] All =
    {
        new("More calm puzzles", "Gentle new games from the", "Decant team are on the way.", "More calm puzzles are on the way",
            Color.FromHex("#4B2FA6"), Color.FromHex("#12B3A8"), Color.FromHex("#2E2470")),
        new("Take a breath", "Ten quiet minutes a day", "can change how it feels.", "Ten quiet minutes a day",
            Color.FromHex("#F0577A"), Color.FromHex("#FFB054"), Color.FromHex("#9A2E4A")),
        new("Sleep a little better", "Soft sounds and a dim screen", "for the hour before bed.", "Soft sounds for the hour before bed",
            Color.FromHex("#1D3B7A"), Color.FromHex("#7A4FA0"), Color.FromHex("#1D2A5A")),
    };
}
