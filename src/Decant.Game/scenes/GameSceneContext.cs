using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// What the builders of the game scene share while they assemble it: the scene's main objects and
/// the interface layers, from back to front. Each subsystem adds its part through its own builder.
/// </summary>
public sealed class GameSceneContext
{
    public Scene scene;
    public GameOptions options;
    public Camera camera;
    /// <summary>Parent of the tubes; the board is centred on its x = 0.</summary>
    public Transform board;
    /// <summary>Object that carries the scene-wide game components.</summary>
    public GameObject game;
    public GamePlay gamePlay;

    /// <summary>Interface layers (each a full-screen canvas), drawn in this order.</summary>
    public RectTransform hud, panels, popups, guard, loading;
}
