using Decant.Engine;

/// <summary>
/// Whether the frame just drawn is interactive: the level's board is on screen with its art, nothing
/// covers it (splash, loading cover, a panel, a full-screen ad), and a tap on a tube would lift it.
/// Read after a frame by the launcher's <c>--quit-when-ready</c> and by the bench.
/// </summary>
public static class BoardReadiness
{
    public static bool IsInteractive(Host host)
    {
        var gp = GamePlay.instance;
        if (gp == null || gp.isDestroyed || gp.levelData == null || gp.won || gp.giver != null) return false;
        if (gp.tubes == null || gp.tubes.Count == 0) return false;
        foreach (var o in host.overlays) if (o.Visible) return false;
        if (host.FindFirst<StartSplash>() != null || host.FindFirst<LoadingOverlay>() != null) return false;
        foreach (var tube in gp.tubes)
        {
            if (tube == null || !tube.isActiveAndEnabled || tube.busy || tube.empty == 4) continue;
            if (tube.coll == null || !tube.coll.isActiveAndEnabled) continue;
            var screen = host.WorldToScreen(tube.coll.transform.TransformPoint(tube.coll.offset));
            // The tap goes to the world only when no interface element catches it there.
            if (host.ui.Raycast(host.loadedScenes, host.ScreenToCanvas(screen)) == null) return true;
        }
        return false;
    }
}
