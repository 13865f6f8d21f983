using Decant.Engine.Scenes;

/// <summary>
/// The game scene's panels, so the controls of one builder can open the panels of another
/// (the builders run one after the other), and the red dots that watch the shop.
/// </summary>
public sealed class ScreenPanels : Component
{
    public GameObject shop, settings;
    public readonly List<NotifiAds> shopDots = new();

    public static ScreenPanels Of(GameSceneContext ctx) => ctx.game.GetComponent<ScreenPanels>() ?? ctx.game.AddComponent<ScreenPanels>();

    public void Open(GameObject panel) => panel?.SetActive(true);
}
