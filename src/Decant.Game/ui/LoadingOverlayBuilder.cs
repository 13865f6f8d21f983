/// <summary>Adds the overlay shown while the catalogue loads to the game scene.</summary>
public static class LoadingOverlayBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
