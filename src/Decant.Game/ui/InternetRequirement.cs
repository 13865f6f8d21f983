using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Quorbit.Bridge;

/// <summary>
/// The connection guard over the board: from the eighth level on, a full-screen block with a
/// spinner covers the game while the internet cannot be reached. It tests once a second of game
/// time, and only while the remote configuration has switched it on through the bridge.
/// </summary>
public class InternetRequirement : Singleton<InternetRequirement>
{
    /// <summary>First 0-based level the guard watches.</summary>
    public const int FirstGuardedLevel = 7;
    /// <summary>Game seconds between two tests.</summary>
    public const float CheckInterval = 1f;
    /// <summary>Spinner speed, degrees per second, clockwise.</summary>
    public const float SpinSpeed = 180f;

    public GameObject blockObj;
    public Transform loadingObj;
    bool _disconnected;
    double _checkTime;

    public bool disconnected => _disconnected;

    /// <summary>Arms the guard; called at the end of every level load.</summary>
    public void Check() => gameObject.SetActive(true);

    // The configuration may arrive after the level is on the board, when the guard has already
    // stood down for want of the switch: it is armed again at once, not only at the next level.
    protected override void OnCreated() => BridgeController.InternetCheckSwitchedOn += Rearm;

    protected override void OnDestroyed() => BridgeController.InternetCheckSwitchedOn -= Rearm;

    void Rearm()
    {
        if (isDestroyed || host == null || host != Decant.Engine.Host.Current) return; // a guard of a game that has ended
        _checkTime = 0;
        Check();
    }

    protected override void OnUpdate()
    {
        if (time.time > _checkTime)
        {
            _checkTime = time.time + CheckInterval;
            var bridge = BridgeController.instance;
            if (bridge == null || !bridge.IsCheckInternetEnable)
            {
                gameObject.SetActive(false);
                return;
            }
            var gp = GamePlay.instance;
            if (gp != null && gp.level >= FirstGuardedLevel)
            {
                bool was = _disconnected;
                _disconnected = !Reachability.Current.IsReachable;
                blockObj?.SetActive(_disconnected);
                if (_disconnected != was)
                    Decant.Engine.Log.Info(_disconnected ? "No internet connection: the board is covered until it is back" : "Internet connection back: the board is uncovered");
            }
        }
        if (_disconnected && loadingObj != null) loadingObj.localRotation -= SpinSpeed * time.deltaTime;
    }
}
