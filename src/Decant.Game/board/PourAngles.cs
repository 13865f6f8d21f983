using System.Numerics;

/// <summary>
/// The tilt tables of each skin, worked out from its geometry with the liquid's own placement
/// rules: a pour begins at the tilt where the water of the giver (by its empty slots before the
/// pour) first reaches the lip in use, and ends at the tilt where what is left (by its empty slots
/// after the pour) just reaches it, so nothing is drawn above the lip and the water left over does
/// not jump when the poured layers go. An emptied tube ends level, at 90°; no tilt passes it.
/// </summary>
public static class PourAngles
{
    const float Step = 0.05f;

    public static float[] StartWateringAngles(TubeSkin skin) => StartWateringAngles(skin.width, skin.tops[0], skin.bottoms[0]);
    public static float[] DryAngles(TubeSkin skin) => DryAngles(skin.width, skin.tops[0], skin.bottoms[0]);

    /// <summary>Indexed by the giver's empty slots before the pour (0 … 3).</summary>
    public static float[] StartWateringAngles(float width, Vector2 lip, Vector2 bottom) =>
        new[] { LipAngle(width, lip, bottom, 0), LipAngle(width, lip, bottom, 1), LipAngle(width, lip, bottom, 2), LipAngle(width, lip, bottom, 3) };

    /// <summary>Indexed by the giver's empty slots after the pour, minus one (0 … 3).</summary>
    public static float[] DryAngles(float width, Vector2 lip, Vector2 bottom) =>
        new[] { LipAngle(width, lip, bottom, 1), LipAngle(width, lip, bottom, 2), LipAngle(width, lip, bottom, 3), 90f };

    /// <summary>
    /// The smallest tilt (to 0.1°) at which the top of the water of a tube with <paramref name="empty"/>
    /// empty slots reaches the lip, tipping towards that lip; 90° for an empty tube.
    /// </summary>
    public static float LipAngle(float width, Vector2 lip, Vector2 bottom, int empty)
    {
        if (empty >= 4) return 90f;
        for (float a = 0; a < 90f; a += Step)
            if (WaterTop(width, bottom, empty, a) >= Height(lip, a)) return MathF.Round(a * 10f) / 10f;
        return 90f;
    }

    /// <summary>
    /// Height over the tube's origin of the top of the highest layer, all layers full, at tilt
    /// <paramref name="angle"/> (tipping clockwise, towards the right lip and bottom corner).
    /// </summary>
    public static float WaterTop(float width, Vector2 bottom, int empty, float angle)
    {
        if (angle <= WaterLayer.ChangedAngle(width)) return Height(new Vector2(0, -empty), angle);
        float h = WaterLayer.TiltedHeight(width, angle);
        return Height(bottom, angle) + h + (3 - empty) * h * 0.5f;
    }

    /// <summary>Height over the origin of a tube-local point once the tube is tipped clockwise by <paramref name="angle"/>.</summary>
    public static float Height(Vector2 local, float angle)
    {
        var (s, c) = MathF.SinCos(angle * MathF.PI / 180f);
        return -local.X * s + local.Y * c;
    }
}
