using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>
/// Uses the catalogue's last wait (the board's level is known, nothing else is going on) to get the
/// board's parts ready: the tubes of the chosen skin's pool are made and their glass handed to the
/// renderer, and then the background, which no one sees while the splash covers the window, is
/// drawn for the first time (its picture goes to the renderer then, not in the scene's first frame).
/// So the frame that lays out the level has only the laying out to do. Nothing that shows changes.
/// </summary>
public sealed class BoardWarmUp : Component
{
    /// <summary>The background picture, kept off while the splash covers it (set by the scene).</summary>
    public SpriteRenderer background;
    bool _tubesMade;

    protected override void OnUpdate()
    {
        var data = DataManager.instance;
        var gp = GamePlay.instance;
        bool over = data == null || gp == null || data.loaded;
        // the background shows the moment the splash could stop covering it, or once the tubes are made
        if (background != null && !background.enabled && (over || _tubesMade || host.FindFirst<StartSplash>() == null)) background.enabled = true;
        if (over || _tubesMade) { enabled = background != null && !background.enabled; return; }
        if (data.boardDueTime < 0) return;
        _tubesMade = true;
        int level = data.currentLevel;
        if (gp.tubePools.Length == 0 || level < 0 || level >= data.levelDatas.Count) return;
        var pool = gp.tubePools[Math.Clamp(gp.currentTubeID, 0, gp.tubePools.Length - 1)];
        pool.Prewarm(data.levelDatas[level].totalTubes);
        // every tube of a pool shares its pictures: one tube's are all
        if (pool.tubes.Count > 0)
            foreach (var sprite in pool.tubes[0].gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                sprite.sprite?.texture?.GetId(host.renderer);
    }
}
