using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>
/// Uses the catalogue's last wait (the board's level is known, nothing else is going on) to get the
/// board's parts ready: the tubes of the chosen skin's pool are made and its glass is handed to the
/// renderer, so the frame that lays out the level has only the laying out to do. Nothing shows.
/// </summary>
public sealed class BoardWarmUp : Component
{
    protected override void OnUpdate()
    {
        var data = DataManager.instance;
        var gp = GamePlay.instance;
        if (data == null || gp == null || data.loaded) { enabled = false; return; }
        if (data.boardDueTime < 0) return;
        enabled = false;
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
