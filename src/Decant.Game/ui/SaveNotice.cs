using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Tells the player, once a run, that progress cannot be saved (the data folder is read-only or the
/// disk is full, from the start or since a write failed): a small note under the top bar for a few
/// seconds, once the level is on the board.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Message = "Progress can't be saved on this computer:\nits data folder is read-only or full.";
    /// <summary>Seconds of real time the note stays, then fades for half a second.</summary>
    public const float ShowSeconds = 6f, FadeSeconds = 0.5f;

    public GameObject note;
    public FadeGroup group;
    float _left = -1f;

    // the store the player was told about, one per game (GameContext)
    sealed class Told { public KeyValueStore store; }

    static Told told => GameContext.Current.Get<Told>();

    /// <summary>Whether the store of this run keeps its changes in memory only, and the player has not been told yet.</summary>
    public static bool Due => KeyValueStore.Current.NotSavedReason != null && !ReferenceEquals(told.store, KeyValueStore.Current);

    protected override void OnUpdate()
    {
        if (_left < 0)
        {
            // told from the moment the board shows, not under the loading cover
            var data = DataManager.instance;
            if (!Due || data != null && !data.loaded && !data.skipLoading) return;
            told.store = KeyValueStore.Current;
            _left = ShowSeconds;
            note?.SetActive(true);
        }
        _left -= time.unscaledDeltaTime;
        if (group != null) group.alpha = Math.Clamp(Math.Min(ShowSeconds - _left, _left) / FadeSeconds, 0f, 1f);
        if (_left > 0) return;
        note?.SetActive(false);
        enabled = false;
    }
}
