using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// One tube skin, ready for the board. Every point is in tube-local units: origin at the mouth
/// centre on the full-water line, y up, one unit of height per layer, the water column from
/// y −4 to 0. <see cref="back"/> and <see cref="front"/> share that origin as their pivot: draw
/// the back, then the liquid clipped to <see cref="mask"/>, then the front.
/// </summary>
public sealed class TubeSkin
{
    readonly object _gate = new();
    Func<(Sprite back, Sprite front)> _paintGlass;
    Func<Sprite> _paintIcon;
    Sprite _back, _front, _icon;

    public string displayName;
    /// <summary>Glass behind the liquid: shadow, tinted inside, far half of the rim. Painted (or read from the cache) on first use.</summary>
    public Sprite back { get { Glass(); return _back; } set => _back = value; }
    /// <summary>Glass over the liquid: shading, walls, highlights, near half of the rim.</summary>
    public Sprite front { get { Glass(); return _front; } set => _front = value; }
    /// <summary>The shop's picture: the tube with three sample layers; painted when the shop first shows it.</summary>
    public Sprite icon
    {
        get
        {
            lock (_gate)
            {
                if (_paintIcon != null) { _icon = _paintIcon(); _paintIcon = null; }
                return _icon;
            }
        }
        set => _icon = value;
    }

    /// <summary>True once the glass is painted: the board can show this skin without waiting.</summary>
    public bool glassReady { get { lock (_gate) return _paintGlass == null; } }

    /// <summary>Hands the skin the work that makes its pictures, done the first time each is asked for.</summary>
    internal void PaintLater(Func<(Sprite back, Sprite front)> glass, Func<Sprite> icon)
    {
        lock (_gate) { _paintGlass = glass; _paintIcon = icon; }
    }

    void Glass()
    {
        lock (_gate)
        {
            if (_paintGlass == null) return;
            (_back, _front) = _paintGlass();
            _paintGlass = null;
        }
    }

    /// <summary>Inside of the glass, convex, counter-clockwise from the right lip; the liquid is clipped to it.</summary>
    public Vector2[] mask;
    /// <summary>Lip points: index 0 the right lip at rest, index 1 the left; at (±width/2, headSpace).</summary>
    public Vector2[] tops;
    /// <summary>Bottom corners of the column, indexed like <see cref="tops"/>: (±width/2, −4).</summary>
    public Vector2[] bottoms;
    /// <summary>Inner width of the column, for the liquid geometry.</summary>
    public float width;
    /// <summary>From the lips down to the bottom corners: headSpace + 4 layers of 1.</summary>
    public float innerHeight;
    /// <summary>Glass between the full-water line and the lips.</summary>
    public float headSpace;
    /// <summary>How far the inside reaches below the bottom corners (a round or cut bottom); draw the lowest band this much longer.</summary>
    public float capDepth;
    /// <summary>Outer size of the glass (for the tap area), and the centre of that box.</summary>
    public Vector2 outerSize;
    public Vector2 outerCenter;
}
