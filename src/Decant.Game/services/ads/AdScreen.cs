using System.Numerics;
using Decant.Engine;
using Decant.Engine.Rendering;

namespace Quorbit.Ads;

/// <summary>
/// Shows one full-screen ad at a time over the whole window: a house-ad card with a close button
/// that appears after a moment, and for rewarded formats a countdown whose end earns the reward.
/// While an ad is up it takes every pointer event. Runs on the main thread, on real time.
/// </summary>
sealed class AdScreen : IScreenOverlay
{
    const float FadeIn = 0.25f;

    readonly Host _host;
    readonly AdLabel _sponsored = new("Sponsored");
    readonly AdLabel _rewardEarned = new("Reward earned");
    readonly AdLabel _watchHint = new("Watch to the end for your reward");
    readonly AdLabel _closeHint = new("You can close the ad now");
    readonly AdLabel _advertisement = new("Advertisement");
    readonly Dictionary<int, AdLabel> _rewardIn = new();
    readonly AdLabel[] _digits = new AdLabel[100];

    AdFormat _format;
    bool _active, _earned;
    double _start, _now;
    Action _onEarned;
    Action<bool> _onClosed;
    int _shownCount;
    AdCreative _creative;
    bool _pressedClose;
    // the keys' focus is on the close button (Tab reaches it once it has appeared)
    bool _closeSelected;

    // where the close button was last drawn, for the pointer
    Vector2 _closeCenter;
    float _closeRadius;

    public AdScreen(Host host) => _host = host;

    public bool Visible => _active;
    public AdFormat format => _format;
    public bool rewarded => _format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
    public bool rewardEarned => _earned;

    AdNetworkSettings settings => AdNetwork.settings;
    float elapsed => (float)(_now - _start);
    float closeDelay => rewarded ? settings.rewardedCloseDelay : settings.interstitialCloseDelay;
    public bool closeButtonShown => _active && elapsed >= closeDelay;

    /// <summary>Where the close button is drawn, in window pixels (tests tap it).</summary>
    public Vector2 closeButtonCenter => _closeCenter;

    /// <summary>Puts an ad up; false when one is already showing.</summary>
    public bool Present(AdFormat format, Action onEarned, Action<bool> onClosed)
    {
        if (_active) return false;
        _format = format;
        _onEarned = onEarned;
        _onClosed = onClosed;
        _earned = false;
        _pressedClose = false;
        _closeSelected = false;
        _now = _start = _host.time.unscaledTime;
        _creative = AdCreative.All[_shownCount++ % AdCreative.All.Length];
        _active = true;
        return true;
    }

    /// <summary>Advances the countdown; earns the reward the frame it runs out.</summary>
    internal void Tick()
    {
        if (!_active) return;
        _now = _host.time.unscaledTime;
        if (rewarded && !_earned && elapsed >= settings.rewardedSeconds)
        {
            _earned = true;
            _onEarned?.Invoke();
        }
    }

    /// <summary>Closes the ad as its close button does; nothing happens before the button has appeared.</summary>
    public bool Close()
    {
        if (!closeButtonShown) return false;
        _active = false;
        var closed = _onClosed;
        _onClosed = null;
        _onEarned = null;
        closed?.Invoke(_earned);
        return true;
    }

    /// <summary>Takes the ad down without any event (the network was reset).</summary>
    internal void Dismiss()
    {
        _active = false;
        _onClosed = null;
        _onEarned = null;
    }

    /// <summary>Esc or pad B: the close button's job, once it has appeared.</summary>
    public void OnBack() => Close();

    /// <summary>Whether the keys' focus ring is on the close button.</summary>
    public bool closeSelected => _closeSelected && closeButtonShown && _host.ui.navigator.focusVisible;

    /// <summary>Tab (or an arrow) puts the keys' focus on the close button once it has appeared; it is the ad's only control.</summary>
    public void OnStep()
    {
        _host.ui.navigator.focusVisible = true;
        if (closeButtonShown) _closeSelected = true;
    }

    /// <summary>Enter, Space or pad A on the selected close button closes the ad.</summary>
    public void OnPress()
    {
        if (closeSelected) Close();
    }

    public void OnPointer(bool pressed, Vector2 screenPosition)
    {
        bool onClose = closeButtonShown && Vector2.Distance(screenPosition, _closeCenter) <= _closeRadius * 1.6f;
        if (pressed) _pressedClose = onClose;
        else
        {
            if (_pressedClose && onClose) Close();
            _pressedClose = false;
        }
    }

    // ---------- drawing ----------

    public void Draw(RenderContext ctx, int screenWidth, int screenHeight)
    {
        if (!_active) return;
        float t = elapsed;
        float appear = EaseOut(Math.Clamp(t / FadeIn, 0f, 1f));
        float W = screenWidth, H = screenHeight;

        Shapes.Quad(ctx, Vector2.Zero, new Vector2(W, 0), new Vector2(W, H), new Vector2(0, H), new Color(6, 8, 18).WithAlpha(0.9f * appear));

        float cardW = MathF.Min(W * 0.9f, H * 0.6f);
        float cardH = MathF.Min(H * 0.9f, cardW * 1.56f);
        float scale = 0.94f + 0.06f * appear;
        var center = new Vector2(W * 0.5f, H * 0.5f + (1f - appear) * cardH * 0.03f);
        var half = new Vector2(cardW, cardH) * (0.5f * scale);
        var min = center - half;
        var max = center + half;
        float u = cardW * scale / 100f; // one hundredth of the card's width: the unit of the layout

        Shapes.SoftShadow(ctx, min + new Vector2(0, 2 * u), new Vector2(max.X, min.Y + 2 * u), max + new Vector2(0, 2 * u), new Vector2(min.X, max.Y + 2 * u),
            AdPainter.CardRadiusShare * cardW * scale, 6 * u, new Color(0, 0, 0, 90).WithAlpha(0.35f * appear));
        AdPainter.Card(ctx, _creative.card, min, max, appear);
        DrawDecorations(ctx, min, max, u, appear);

        // the "Sponsored" tag
        float tagPx = 3.6f * u;
        var tagSize = _sponsored.Size(ctx.backend, tagPx);
        var tagMin = min + new Vector2(5 * u, 5 * u);
        var tagMax = tagMin + new Vector2(tagSize.X + 4 * u, 6 * u);
        AdPainter.Rect(ctx, tagMin, tagMax, 3 * u, Color.White.WithAlpha(0.2f * appear));
        _sponsored.DrawLeft(ctx, new Vector2(tagMin.X + 2 * u, (tagMin.Y + tagMax.Y) * 0.5f), tagPx, Color.White.WithAlpha(0.95f * appear));

        // emblem, title, two lines and the button
        var emblem = new Vector2(center.X, min.Y + (max.Y - min.Y) * 0.34f);
        AdPainter.Ripples(ctx, emblem, 17 * u, _now, appear);
        float y = min.Y + (max.Y - min.Y) * 0.58f;
        _creative.title.DrawCentered(ctx, new Vector2(center.X, y), 7.4f * u, Color.White.WithAlpha(appear));
        _creative.line1.DrawCentered(ctx, new Vector2(center.X, y + 9 * u), 4.4f * u, Color.White.WithAlpha(0.82f * appear));
        _creative.line2.DrawCentered(ctx, new Vector2(center.X, y + 15 * u), 4.4f * u, Color.White.WithAlpha(0.82f * appear));

        var ctaCenter = new Vector2(center.X, max.Y - 25 * u);
        var ctaHalf = new Vector2(25 * u, 6.5f * u);
        AdPainter.Rect(ctx, ctaCenter - ctaHalf, ctaCenter + ctaHalf, 6.5f * u, Color.White.WithAlpha(appear));
        _creative.cta.DrawCentered(ctx, ctaCenter, 4.6f * u, _creative.ink.WithAlpha(appear));

        if (rewarded) DrawReward(ctx, min, max, center, u, appear);
        else _advertisement.DrawCentered(ctx, new Vector2(center.X, max.Y - 8 * u), 3.2f * u, Color.White.WithAlpha(0.55f * appear));

        DrawClose(ctx, new Vector2(max.X - 8 * u, min.Y + 8 * u), 4.6f * u, appear);
    }

    /// <summary>Two soft circles drifting slowly inside the card.</summary>
    void DrawDecorations(RenderContext ctx, Vector2 min, Vector2 max, float u, float alpha)
    {
        float s = (float)_now;
        var size = max - min;
        // centres and radii keep both wholly inside the card, drift included
        var a = min + new Vector2(size.X * (0.78f + 0.03f * MathF.Sin(s * 0.6f)), size.Y * (0.24f + 0.02f * MathF.Cos(s * 0.5f)));
        var b = min + new Vector2(size.X * (0.17f + 0.03f * MathF.Cos(s * 0.4f)), size.Y * (0.44f + 0.02f * MathF.Sin(s * 0.7f)));
        Shapes.Circle(ctx, a, 12 * u, Color.White.WithAlpha(0.07f * alpha));
        Shapes.Circle(ctx, b, 10 * u, Color.White.WithAlpha(0.06f * alpha));
    }

    /// <summary>A pill at the foot of the card: the countdown ring and "Reward in N s", then a tick and "Reward earned".</summary>
    void DrawReward(RenderContext ctx, Vector2 min, Vector2 max, Vector2 center, float u, float alpha)
    {
        float total = MathF.Max(0.01f, settings.rewardedSeconds);
        float left = MathF.Max(0f, total - elapsed);
        int seconds = Math.Clamp((int)MathF.Ceiling(left), 0, _digits.Length - 1);
        var label = _earned ? _rewardEarned : RewardIn(seconds);
        float px = 4f * u, ring = 3.4f * u;
        float textW = label.Size(ctx.backend, px).X;
        float pillW = 2 * ring + 3 * u + textW + 6 * u, pillH = 9 * u;
        var pillMin = new Vector2(center.X - pillW * 0.5f, max.Y - 13.5f * u);
        var pillMax = pillMin + new Vector2(pillW, pillH);
        AdPainter.Rect(ctx, pillMin, pillMax, pillH * 0.5f, new Color(10, 12, 24).WithAlpha(0.35f * alpha));
        var ringAt = new Vector2(pillMin.X + 2.5f * u + ring, (pillMin.Y + pillMax.Y) * 0.5f);
        var textAt = new Vector2(ringAt.X + ring + 2.5f * u, ringAt.Y);
        if (_earned) AdPainter.Check(ctx, ringAt, ring, new Color(86, 214, 140).WithAlpha(alpha), Color.White.WithAlpha(alpha));
        else
        {
            AdPainter.ProgressRing(ctx, ringAt, ring, 1f - left / total, Color.White.WithAlpha(0.25f * alpha), Color.White.WithAlpha(alpha));
            Digit(seconds).DrawCentered(ctx, ringAt, 2.9f * u, Color.White.WithAlpha(alpha));
        }
        label.DrawLeft(ctx, textAt, px, Color.White.WithAlpha(alpha));
        (_earned ? _closeHint : _watchHint).DrawCentered(ctx, new Vector2(center.X, max.Y - 38 * u), 3.2f * u, Color.White.WithAlpha(0.7f * alpha));
    }

    /// <summary>The close button, or while it is held back a ring filling up where it will appear.</summary>
    void DrawClose(RenderContext ctx, Vector2 at, float radius, float alpha)
    {
        _closeCenter = at;
        _closeRadius = radius;
        float wait = closeDelay;
        if (elapsed < wait)
        {
            if (!rewarded) AdPainter.ProgressRing(ctx, at, radius * 0.8f, elapsed / wait, Color.White.WithAlpha(0.2f * alpha), Color.White.WithAlpha(0.7f * alpha));
            return;
        }
        float pop = EaseOut(Math.Clamp((elapsed - wait) / 0.2f, 0f, 1f));
        AdPainter.CloseButton(ctx, at, radius * (0.8f + 0.2f * pop), alpha * pop);
        if (closeSelected) DrawRing(ctx, at, radius * (0.8f + 0.2f * pop), alpha * pop);
    }

    /// <summary>The keys' focus ring round the close button, in the interface's own ring style.</summary>
    void DrawRing(RenderContext ctx, Vector2 at, float radius, float alpha)
    {
        var style = _host.ui.navigator.ring;
        float s = ctx.canvasScale;
        float ew = MathF.Max(1f, style.edgeWidth * s), bw = MathF.Max(1.5f, style.width * s);
        float r = radius + style.gap * s + bw + 2 * ew;
        float pulse = 1f - style.pulse * 0.5f * (1f + MathF.Sin((float)(_now * Math.PI * 2)));
        Shapes.RoundedOutline(ctx, at, new Vector2(2 * r), r, ew, style.edge.WithAlpha(style.edge.Af * alpha));
        Shapes.RoundedOutline(ctx, at, new Vector2(2 * (r - ew)), r - ew, bw, style.band.WithAlpha(style.band.Af * pulse * alpha));
        Shapes.RoundedOutline(ctx, at, new Vector2(2 * (r - ew - bw)), r - ew - bw, ew, style.edge.WithAlpha(style.edge.Af * alpha));
    }

    AdLabel Digit(int n) => _digits[n] ??= new AdLabel(n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    AdLabel RewardIn(int seconds)
    {
        if (!_rewardIn.TryGetValue(seconds, out var label))
            _rewardIn[seconds] = label = new AdLabel($"Reward in {seconds} s");
        return label;
    }

    static float EaseOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);
}
