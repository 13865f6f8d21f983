/// <summary>Adds the level-complete panel to the game scene.</summary>
public static class FinishPanelBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
