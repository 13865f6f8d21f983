using Decant.Engine;
using Decant.Engine.Platform;
using Quorbit.Ads;
using Quorbit.Bridge;
using Quorbit.Tracking;

/// <summary>
/// A test's flow of work is a game of its own: what it starts shares that game, and a flow started
/// apart has another, so tests side by side never meet in the store, the services or the log.
/// </summary>
public class GameContextTests
{
    /// <summary>Runs <paramref name="work"/> on a thread that carries nothing of this flow: a game of its own.</summary>
    static T Apart<T>(Func<T> work)
    {
        T result = default;
        Exception fault = null;
        var t = new Thread(() => { try { result = work(); } catch (Exception e) { fault = e; } });
        using (ExecutionContext.SuppressFlow()) t.Start(); // a thread takes the flow it is started in
        t.Join();
        if (fault != null) throw new Exception("the game apart failed", fault);
        return result;
    }

    [Fact]
    public void What_a_flow_starts_shares_its_game_and_a_flow_apart_has_its_own()
    {
        var store = KeyValueStore.InMemory();
        KeyValueStore.Current = store;
        var random = RandomSource.Current = new RandomSource(5);

        Assert.Same(store, Task.Run(() => KeyValueStore.Current).Result);
        Assert.Same(random, Task.Run(() => RandomSource.Current).Result);
        var (apartStore, apartRandom, apartGame) = Apart(() => (KeyValueStore.Current, RandomSource.Current, GameContext.Current));
        Assert.NotSame(store, apartStore);
        Assert.NotSame(random, apartRandom);
        Assert.NotSame(GameContext.Current, apartGame);
    }

    [Fact]
    public void Two_games_keep_their_own_services_settings_events_and_log_lines()
    {
        using var log = new LogCapture();
        using var mine = new GameHarness((s, h) => new Decant.Engine.Scenes.GameObject("Bridge").AddComponent<BridgeController>());
        var mySettings = new AdNetworkSettings();
        AdNetwork.settings = mySettings;
        EventLog.ClearRecent();
        AdEventKit.Initialize("mine");
        AdEventKit.TrackEvent(AdKitEvent.LEVEL_COMPLETE);
        Log.Warn("a line of mine");

        var theirs = Apart(() =>
        {
            Log.Warn("a line of theirs"); // before their game has a capture of its own
            using var h = new GameHarness((s, hh) => new Decant.Engine.Scenes.GameObject("Bridge").AddComponent<BridgeController>());
            var before = (bridge: BridgeController.instance, settings: AdNetwork.settings, recent: EventLog.recent);
            AdNetwork.settings = new AdNetworkSettings();
            return before;
        });

        Assert.NotNull(theirs.bridge);
        Assert.NotSame(BridgeController.instance, theirs.bridge);
        Assert.NotSame(mySettings, theirs.settings);
        Assert.Empty(theirs.recent);
        Assert.Same(mySettings, AdNetwork.settings);
        Assert.Single(EventLog.recent);
        Assert.Contains("a line of mine", log.Messages);
        Assert.DoesNotContain("a line of theirs", log.Messages);
    }
}
