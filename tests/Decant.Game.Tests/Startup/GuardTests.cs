/*
 * Runs the guard in a services fixture by changing the loaded level, the network's reachability
 * and the bridge flag, then advancing time and reading which objects are active. The guard object
 * being active means it is on watch, while blockObj being active means the player is blocked. Runs
 * of 1.1 s are used because they are just longer than the one-second test interval.
 */
namespace Decant.Game.Tests.Startup;

/// <summary>The connection guard: from level index 7 on, switched by the bridge, testing once a game second.</summary>
public class GuardTests
{
    static readonly LevelData Board = GameHarness.Level(1, "ABAB", "BABA");

    static ServicesFixture Armed(int level)
    {
        // The flag has to be on before the level loads and time runs, or the guard switches itself
        // off. The caller owns the returned fixture and disposes it.
        var f = new ServicesFixture();
        f.bridge.IsCheckInternetEnable = true;
        f.h.Load(Board, level);
        f.h.Run(1.1f);
        return f;
    }

    [Fact]
    public void Losing_the_connection_on_level_index_6_shows_nothing()
    {
        using var f = Armed(6);
        f.network.IsReachable = false;
        // Three seconds span several tests. Below index 7 the guard stays active without blocking,
        // unlike the flag-off case, where its object goes inactive.
        f.h.Run(3f);
        Assert.True(f.guard.gameObject.activeSelf);
        Assert.False(f.guard.blockObj.activeSelf);
    }

    [Fact]
    public void From_level_index_7_the_block_shows_within_a_second_spins_and_goes_when_the_connection_returns()
    {
        using var f = Armed(7);
        Assert.False(f.guard.blockObj.activeSelf);

        f.network.IsReachable = false;
        f.h.Run(1.1f);
        Assert.True(f.guard.blockObj.activeSelf);
        Assert.True(f.guard.disconnected);
        Assert.Contains("No internet connection", f.h.renderer.TextsDrawn());

        float before = f.guard.loadingObj.localRotation;
        f.h.Run(0.5f);
        // The rotation value falls while the object spins, hence before minus after. Half a second
        // at 180° gives 90°, with 10° either way for frame steps.
        float turned = before - f.guard.loadingObj.localRotation;
        Assert.InRange(turned, 80f, 100f); // clockwise, 180° a second

        // The block covers the board: a tap on a tube reaches no tube.
        f.h.TapTube(0);
        Assert.Null(f.h.gamePlay.giver);

        f.network.IsReachable = true;
        f.h.Run(1.1f);
        Assert.False(f.guard.blockObj.activeSelf);
        // The same tap now picks up a tube, which shows that the block had stopped the earlier
        // one.
        f.h.TapTube(0);
        Assert.NotNull(f.h.gamePlay.giver);
    }

    [Fact]
    public void With_the_bridge_flag_off_the_guard_switches_itself_off_and_never_blocks_until_the_next_check()
    {
        using var f = new ServicesFixture();
        f.network.IsReachable = false;
        f.h.Load(Board, 9);
        f.h.Frames(2);
        Assert.False(f.guard.gameObject.activeSelf);
        f.h.Run(3f);
        Assert.False(f.guard.blockObj.activeSelf);

        // Loading a level re-arms it; once the configuration has switched it on, it blocks.
        f.bridge.IsCheckInternetEnable = true;
        f.h.Load(Board, 9);
        f.h.Run(1.1f);
        Assert.True(f.guard.gameObject.activeSelf);
        Assert.True(f.guard.blockObj.activeSelf);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.5f, true)]
    public void The_test_interval_follows_game_time(float timeScale, bool shownAfterHalfASecond)
    {
        using var f = Armed(8);
        f.h.host.time.timeScale = timeScale;
        f.network.IsReachable = false;
        // At scale 1 this run is 0.55 game seconds, short of the interval. At 2.5 it is 1.375 game
        // seconds, so a test falls within it.
        f.h.Run(0.55f);
        Assert.Equal(shownAfterHalfASecond, f.guard.blockObj.activeSelf);
    }

    [Fact]
    public void A_configuration_that_arrives_after_the_level_is_on_the_board_still_arms_the_guard()
    {
        using var f = new ServicesFixture();
        f.network.IsReachable = false;
        f.h.Load(Board, 7);
        f.h.Run(1.1f);
        Assert.False(f.guard.gameObject.activeSelf); // stood down: the switch was off

        Quorbit.Bridge.BridgeController.instance.isCheckRemoteConfig = true;
        // No level is loaded after this point, so the arriving configuration itself has to wake
        // the guard that stood down.
        QuorbitMobileAds.ServiceController.instance.SetUpAds(QuorbitMobileAds.FileData.Parse("{\"checkInternet\":1}"));
        f.h.Run(1.1f);
        Assert.True(f.guard.gameObject.activeSelf);
        Assert.True(f.guard.blockObj.activeSelf);
    }
}
