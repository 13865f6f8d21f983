/// <summary>Adds the shop and its panels to the game scene.</summary>
public static class ShopBuilder
{
    public static void Build(GameSceneContext ctx) { }
}
