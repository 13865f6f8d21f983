/// <summary>Adds the top bar and the controls under the board to the game scene.</summary>
public static class HudBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
