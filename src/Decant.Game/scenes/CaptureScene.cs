using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>
/// The capture scene: the game scene filmed close up, without the top bar and controls. E zooms
/// in, Q zooms out, B shows the next background.
/// </summary>
public static class CaptureScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        GameScene.Build(scene, options);
        // Footage shows the board alone: the top bar and the controls stay out of the picture.
        scene.FindRoot("Hud")?.SetActive(false);
        var gamePlay = scene.FindFirst<GamePlay>();
        if (gamePlay != null) gamePlay.fitWideWindows = false; // filmed in the portrait frame, zoomed by hand
        var capture = new GameObject("Capture").AddComponent<videoqcscene>();
        capture.bg = scene.FindFirst<ThemeManager>()?.bgSR;
    }
}

/// <summary>
/// Keys of the capture scene, at most one per frame: E (zoom in) before Q (zoom out) before B (next
/// background). The background picture is the world's background sprite: the interface is drawn
/// over the world, so a full-screen interface image would hide the board being filmed.
/// </summary>
#pragma warning disable CS8981 // the name is fixed: scenes and tools refer to it
public class videoqcscene : Component
{
    public const float StartSize = 5.4f;
    public const float ZoomStep = 0.2f;
    /// <summary>Closest zoom allowed: a size of 0 or less would turn the picture inside out.</summary>
    public const float SmallestSize = 0.2f;

    public SpriteRenderer bg;

    Camera _camera;

    protected override void OnFirstFrame()
    {
        _camera = host.FindFirst<Camera>();
        if (_camera != null) _camera.orthographicSize = StartSize;
    }

    protected override void OnUpdate()
    {
        var input = host.input;
        var cam = _camera;
        if (input.KeyPressed(Key.E))
        {
            if (cam != null) cam.orthographicSize = MathF.Max(SmallestSize, cam.orthographicSize - ZoomStep);
        }
        else if (input.KeyPressed(Key.Q))
        {
            if (cam != null) cam.orthographicSize += ZoomStep;
        }
        else if (input.KeyPressed(Key.B))
        {
            var theme = ThemeManager.instance;
            if (theme == null) return;
            theme.NextBG();
            int id = theme.shownBgID;
            if (bg != null && id >= 0 && id < theme.bgSprites.Length) bg.sprite = theme.bgSprites[id];
        }
    }
}
#pragma warning restore CS8981
