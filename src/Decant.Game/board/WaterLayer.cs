using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>
/// One slot of a tube. <see cref="targetVolume"/> is the logical content (every rule reads it);
/// <see cref="currentVolume"/> is the height drawn, which lags behind while the layer fills.
/// The layer is drawn as a level band that the tube's liquid drawer clips to the glass.
/// </summary>
public class WaterLayer : Component
{
    int _colorID = -1;
    int _targetVolume;
    float _currentVolume;

    public Tube tube;

    // ---- presentation ----
    /// <summary>The band: a level rectangle anchored at the middle of its top edge.</summary>
    public SpriteRenderer spriteRenderer;
    /// <summary>Tilt above which the layer switches from the upright to the tilted geometry.</summary>
    public float changedAngle;
    public Vector2 waterSize = new(7.1f, 1f);
    /// <summary>The tube's width: the area of one layer in the tilted geometry.</summary>
    public float v;
    public float fillSpeed;
    public bool filling;
    /// <summary>World position computed for the layer this frame.</summary>
    public Vector2 pos;
    /// <summary>Colour the band is drawn with.</summary>
    public Color tint = Color.White;
    /// <summary>How opaque the band is drawn: below 1 only while a pour of reduced motion fades it in or out.</summary>
    public float alpha = 1f;
    public bool shown;

    /// <summary>
    /// The layer's colour is not shown yet: it is drawn as unknown until it becomes the top of its
    /// tube (the rules, the solver and the hint know it all along). Once shown it stays shown.
    /// </summary>
    public bool hidden;
    /// <summary>What an unknown layer is drawn in: a slate no palette colour is near, marked with a question mark.</summary>
    public static readonly Color HiddenTint = new(84, 88, 108);

    public int colorID { get => _colorID; set => _colorID = value; }
    public int targetVolume { get => _targetVolume; set => _targetVolume = value; }

    public float currentVolume
    {
        get => _currentVolume;
        set
        {
            if (_currentVolume == value) return;
            _currentVolume = value;
            waterSize = new Vector2(waterSize.X, value);
        }
    }

    protected override void OnCreated()
    {
        if (tube != null) Attach(tube);
    }

    /// <summary>Takes the owning tube's width for the tilted geometry.</summary>
    public void Attach(Tube owner)
    {
        tube = owner;
        v = owner.width;
        changedAngle = ChangedAngle(owner.width);
    }

    /// <summary>The slot now holds a full layer of <paramref name="colorID"/>, drawn as unknown when <paramref name="hidden"/>.</summary>
    public void SetData(int colorID, bool hidden = false)
    {
        _colorID = colorID;
        this.hidden = hidden;
        Tint(colorID);
        targetVolume = 1;
        currentVolume = 1;
        alpha = 1f;
        shown = true;
    }

    /// <summary>The slot is reserved for incoming water of <paramref name="colorID"/>.</summary>
    public void Prepare(int colorID)
    {
        _colorID = colorID;
        hidden = false;
        Tint(colorID);
        currentVolume = 0;
        targetVolume = 1;
        shown = true;
    }

    /// <summary>The slot is emptied.</summary>
    public void PourOut()
    {
        _colorID = -1;
        hidden = false;
        targetVolume = 0;
        currentVolume = 0;
        filling = false;
        alpha = 1f;
        shown = false;
    }

    public void Tint(int colorID) => tint = hidden ? HiddenTint : ThemeManager.ColorOf(colorID);

    /// <summary>The layer has come to the top: its colour shows from now on.</summary>
    public void Reveal()
    {
        if (!hidden) return;
        hidden = false;
        Tint(_colorID);
    }

    /// <summary>Advances a filling layer and places its band; returns the depth the layer adds.</summary>
    public float Rotate(float angle, float bottomY, float depth)
    {
        if (filling)
        {
            float dt = time.deltaTime;
            float step = fillSpeed * dt;
            float cv = _currentVolume;
            cv = cv < targetVolume ? MathF.Min(targetVolume, cv + step) : MathF.Max(targetVolume, cv - step);
            if (MathF.Abs(cv - targetVolume) <= 0.005f) { cv = targetVolume; filling = false; }
            currentVolume = cv;
        }
        var t = tube.transform;
        float topY = t.TransformPoint(tube.top).Y;
        var local = new Vector2(0, _currentVolume + depth - 4f);
        if (angle <= changedAngle)
        {
            pos = t.TransformPoint(local);
            if (pos.Y > topY) pos.Y = topY;
            return _currentVolume;
        }
        float h = TiltedHeight(v, angle);
        float wx = t.TransformPoint(local).X;
        pos = new Vector2(wx, MathF.Min(h + bottomY + depth, topY));
        return h * 0.5f;
    }

    /// <summary>
    /// Tilted geometry: a layer is a right triangle of area <paramref name="v"/> in the lowest corner,
    /// with legs x and y; the result is its height over the long side (0 at 90°, where y is infinite).
    /// </summary>
    public static float TiltedHeight(float v, float angle)
    {
        float tan = MathF.Tan((90f - angle) * (MathF.PI / 180f));
        if (tan <= 0f) return 0f;
        float y = MathF.Sqrt(2f * v / tan);
        float x = 2f * v / y;
        float e = MathF.Sqrt(x * x + y * y);
        return 2f * v / e;
    }

    /// <summary>The tilt above which a layer of a tube of <paramref name="width"/> switches to the tilted geometry.</summary>
    public static float ChangedAngle(float width) => 90f - MathF.Atan(width / 2f) * 57.29578f;
}
