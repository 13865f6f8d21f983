using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>
/// One slot of a tube, as drawn. <see cref="colorID"/> and <see cref="targetVolume"/> read the
/// slot of the tube's <see cref="TubeContents"/> (every rule reads those); <see cref="currentVolume"/>
/// is the height drawn, which lags behind while the layer fills.
/// The layer is drawn as a level band that the tube's liquid drawer clips to the glass.
/// </summary>
public class WaterLayer : Component
{
    // a layer on its own holds its slot in contents of its own until a tube takes it
    TubeContents _contents = new();
    int _slot;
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

    public int colorID { get => _contents[_slot]; set => _contents.Recolour(_slot, value); }
    /// <summary>
    /// The slot's unit is not shown yet: it is drawn as unknown until it becomes the top of its
    /// tube (the rules, the solver and the hint know its colour all along). Once shown it stays shown.
    /// </summary>
    public bool hidden => _contents.IsHidden(_slot);
    /// <summary>What an unknown layer is drawn in: a slate no palette colour is near, marked with a question mark.</summary>
    public static readonly Color HiddenTint = new(84, 88, 108);
    /// <summary>The colour the band is drawn in: its own, or the slate of an unknown layer.</summary>
    public Color shownTint => hidden ? HiddenTint : tint;
    /// <summary>1 while the slot holds a unit (reserved units count), 0 when it is empty.</summary>
    public int targetVolume
    {
        get => _contents[_slot] >= 0 ? 1 : 0;
        set { if (value < 1) _contents.Clear(_slot); }
    }
    /// <summary>The slot of the tube's contents this layer draws.</summary>
    public int slot => _slot;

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
    public void Attach(Tube owner) => Attach(owner, Array.IndexOf(owner.waterLayers, this));

    /// <summary>Draws slot <paramref name="slot"/> of the owner's contents (and takes its width).</summary>
    public void Attach(Tube owner, int slot)
    {
        tube = owner;
        if (slot >= 0 && owner.contents != _contents)
        {
            if (_contents[_slot] >= 0) owner.contents.Put(slot, _contents[_slot], _contents.IsHidden(_slot));
            _contents = owner.contents;
            _slot = slot;
        }
        v = owner.width;
        changedAngle = ChangedAngle(owner.width);
    }

    /// <summary>The slot now holds a full layer of <paramref name="colorID"/>, drawn as unknown when <paramref name="hidden"/>.</summary>
    public void SetData(int colorID, bool hidden = false)
    {
        _contents.Put(_slot, colorID, hidden);
        Show();
    }

    /// <summary>Draws the slot's unit whole, as it rests (after a unit is put back without a pour).</summary>
    public void Show()
    {
        if (_contents[_slot] < 0) { PourOut(); return; }
        Tint(colorID);
        currentVolume = 1;
        alpha = 1f;
        shown = true;
    }

    /// <summary>The slot is reserved for incoming water of <paramref name="colorID"/>.</summary>
    public void Prepare(int colorID)
    {
        if (_contents[_slot] != colorID) _contents.Put(_slot, colorID);
        Tint(colorID);
        currentVolume = 0;
        shown = true;
    }

    /// <summary>The slot is emptied.</summary>
    public void PourOut()
    {
        _contents.Clear(_slot);
        currentVolume = 0;
        filling = false;
        alpha = 1f;
        shown = false;
    }

    public void Tint(int colorID) => tint = ThemeManager.ColorOf(colorID);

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
