/// <summary>
/// The tilt tables of each skin: the angle at which a pour begins (by the giver's empty slots
/// before it) and at which it ends (by its empty slots after it, minus one). All stay at or below 90°.
/// </summary>
public static class PourAngles
{
    public static readonly float[] DefaultStart = { 62f, 70f, 76f, 82f };
    public static readonly float[] DefaultDry = { 70f, 76f, 82f, 88f };

    public static float[] StartWateringAngles(TubeSkin skin) => (float[])DefaultStart.Clone();
    public static float[] DryAngles(TubeSkin skin) => (float[])DefaultDry.Clone();
}
