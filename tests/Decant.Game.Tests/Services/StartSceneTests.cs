/*
 * Starts the real scene list from the start scene, checks that the splash and services exist, then
 * runs on until the game scene is active and the splash is gone.
 */
using Quorbit.Ads;
using Quorbit.Bridge;
using QuorbitMobileAds;

/// <summary>Scene 0 as the game starts it: the splash, the services, and the move on to the game.</summary>
public class StartSceneTests
{
    [Fact]
    public void The_splash_shows_the_name_over_the_start_and_is_gone_once_it_has_faded()
    {
        // The ad network's settings are static and building the scenes changes them, so they are
        // reset before and, in the finally, after.
        AdNetwork.Reset();
        try
        {
            using var h = new GameHarness(scenes: GameScenes.Build(new GameOptions { adLoadDelay = 0f }), startScene: GameScenes.Start);
            h.Frames(2);
            Assert.Contains("Decant", h.renderer.TextsDrawn());
            Assert.NotNull(ServiceController.instance.Admob);
            Assert.NotNull(BridgeController.instance);
            Assert.Equal(0f, AdNetwork.settings.loadDelay);
            h.Run(2.5f);
            Assert.Equal(GameScenes.Game, h.host.activeScene.buildIndex);
            Assert.Empty(h.host.FindAll<StartSplash>(includeInactive: true));
            Assert.DoesNotContain("a calm colour-pouring puzzle", h.renderer.TextsDrawn());
        }
        finally { AdNetwork.Reset(); }
    }
}
