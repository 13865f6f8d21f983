/// <summary>Adds sound, music and vibration to the game scene.</summary>
public static class AudioSceneBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
