using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The real game scene (see <see cref="RewardsGame"/>) over a folder of chosen level documents:
/// waits for the work done off the main thread and taps the progress screens.
/// </summary>
static class ProgressGame
{
    /// <summary>A folder whose levels are <paramref name="levels"/> in order.</summary>
    public static string Folder(params LevelData[] levels)
    {
        var folder = Path.Combine(Path.GetTempPath(), "decant-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        for (int i = 0; i < levels.Length; i++)
            File.WriteAllText(Path.Combine(folder, LevelNames.Name(i) + ".json"), LevelDocument.Write(levels[i]));
        return folder;
    }

    /// <summary>Lets a piece of background work end, then runs the frames that take its result.</summary>
    public static void Await(this RewardsGame g, Func<Task> pending)
    {
        for (int i = 0; i < 200; i++)
        {
            var task = pending();
            if (task == null) { g.Frames(2); if (pending() == null) return; continue; }
            Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the background work did not end");
            g.Frames(1);
        }
        Assert.Fail("background work kept coming");
    }

    public static void AwaitPars(this RewardsGame g) => g.Await(() => ParKeeper.instance?.pending);

    public static RectTransform TopButton(this RewardsGame g, string name) =>
        (RectTransform)RewardsGame.Find(g.h.host.activeScene, "Hud/Game Screen/Top/" + name).transform;

    public static GameObject Panel(this RewardsGame g, string name) => RewardsGame.Find(g.h.host.activeScene, "Panels/" + name);
}
