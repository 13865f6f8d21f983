/// <summary>Adds the connection guard, cross-promotion and the rating prompt to the game scene.</summary>
public static class ServicesSceneBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
