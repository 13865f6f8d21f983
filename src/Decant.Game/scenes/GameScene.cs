using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Builds the game scene: camera, background, board, game components and every screen over it.</summary>
public static class GameScene
{
    /// <summary>
    /// Height of the board's parent: the upper row's mouths sit here. On a 16:9 screen two rows
    /// then span about 4.9 … −6.0 and a single row 2.9 … −2.0, between the top bar (down to 7.86)
    /// and the controls under the board (up to −6.4), and a tube pouring into the upper row stays
    /// below 7.7.
    /// </summary>
    public const float BoardY = 4.5f;

    public static void Build(Scene scene, GameOptions options)
    {
        var ctx = new GameSceneContext { scene = scene, options = options };
        var camGo = new GameObject("Main Camera");
        ctx.camera = camGo.AddComponent<Camera>();
        ctx.camera.backgroundColor = new Color(16, 22, 38);

        ctx.game = new GameObject("Game");
        ctx.game.SetActive(false); // components start together once everything is wired

        var boardGo = new GameObject("Board");
        boardGo.transform.localPosition = new Vector2(0, BoardY);
        ctx.board = boardGo.transform;

        ctx.hud = Layer("Hud", 0);
        ctx.panels = Layer("Panels", 10);
        ctx.popups = Layer("Popups", 20);
        ctx.guard = Layer("Guard", 30);
        ctx.loading = Layer("Loading", 40);

        BoardSceneBuilder.Build(ctx);
        AudioSceneBuilder.Build(ctx);
        HudBuilder.Build(ctx);
        FinishPanelBuilder.Build(ctx);
        EndPanelBuilder.Build(ctx);
        PlayerAidsBuilder.Build(ctx);
        ProgressScreensBuilder.Build(ctx);
        ShopBuilder.Build(ctx);
        ServicesSceneBuilder.Build(ctx);
        SaveNoticeBuilder.Build(ctx);
        LoadingOverlayBuilder.Build(ctx);

        ctx.game.SetActive(true);
    }

    /// <summary>A full-screen interface canvas.</summary>
    public static RectTransform Layer(string name, int order)
    {
        var go = new GameObject(name, ui: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return ((RectTransform)go.transform).Stretch(); // children anchored to its edges follow the play area
    }
}
