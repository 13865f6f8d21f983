using Decant.Engine;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>An interstitial asked for by the scene (a timer, an animation); <see cref="Event"/> runs once it has closed.</summary>
public class OpenAds5s : Component
{
    public UiEvent Event = new();

    public void _Open5sAds()
    {
        var bridge = BridgeController.instance;
        if (bridge == null)
        {
            Log.Warn("OpenAds5s: no service bridge; nothing to show");
            Event.Invoke();
            return;
        }
        bridge.ShowIntersitialAd(Event.Invoke);
        bridge.TrackingDataGame("Intersitial_total");
    }
}
