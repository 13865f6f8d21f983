using Decant.Engine;
using Decant.Engine.Scenes;

/// <summary>
/// Developer aid: opens one of the game screen's panels by itself once the level is on the board,
/// for screenshots (the executable's --open and --drops options set these).
/// </summary>
public static class DevScreens
{
    public static readonly string[] Names = { "shop", "shop-backgrounds", "settings", "finish", "finish-offer", "unlock", "thanks", "levels", "stats", "daily", "no-moves", "solved" };

    // the run's choice, kept with its game (GameContext)
    sealed class State
    {
        public string open;
        public int? drops;
    }

    static State Game => GameContext.Current.Get<State>();

    /// <summary>The panel to open, or null.</summary>
    public static string open
    {
        get => Game.open;
        set => Game.open = value;
    }

    /// <summary>A balance to set at start, or null.</summary>
    public static int? drops
    {
        get => Game.drops;
        set => Game.drops = value;
    }

    internal static void AddTo(GameSceneContext ctx)
    {
        if (open == null && drops == null) return;
        ctx.game.AddComponent<DevScreenOpener>();
    }
}

/// <summary>Waits for the level, then sets the balance and opens the panel asked for.</summary>
public sealed class DevScreenOpener : Component
{
    float _wait = 0.8f;
    bool _done;

    protected override void OnUpdate()
    {
        if (_done) return;
        var data = DataManager.instance;
        if (data != null && !data.loaded && !data.skipLoading) return;
        _wait -= time.unscaledDeltaTime;
        if (_wait > 0) return;
        _done = true;
        if (DevScreens.drops is { } d && data != null) data.AddWaterDrop(d - data.waterDrop);
        if (DevScreens.open != null) Open(DevScreens.open);
    }

    ProgressPanels Progress() => GetComponent<ProgressPanels>();

    void Open(string name)
    {
        var screens = GetComponent<ScreenPanels>();
        var shop = screens?.shop?.GetComponent<Shop>();
        switch (name)
        {
            case "shop": screens?.Open(screens.shop); break;
            case "shop-backgrounds":
                screens?.Open(screens.shop);
                foreach (var t in screens.shop.GetComponentsInChildren<Decant.Engine.Ui.Toggle>())
                    if (t.name == "Background Tab") t.isOn = true;
                break;
            case "settings": screens?.Open(screens.settings); break;
            case "finish": GamePlay.instance?.finishPanel?.Show(12, false); break;
            case "finish-offer": GamePlay.instance?.finishPanel?.Show(12, true); break;
            case "unlock":
                screens?.Open(screens.shop);
                if (shop != null && shop.tubeUIs.Count > 1) shop.unlockItemPanel?.Show(Shop.TubeMessage, shop.tubeUIs[1].iconSpr);
                break;
            case "thanks":
                screens?.Open(screens.shop);
                shop?.thanksPanel?.SetActive(true);
                break;
            case "levels": Progress()?.Open(Progress().levels); break;
            case "stats": Progress()?.Open(Progress().stats); break;
            case "daily": Progress()?.Open(Progress().daily); break;
            case "no-moves": Hint.instance?.prompt?.Show(MovesPrompt.Reason.NoMoves); break;
            case "solved": DataManager.instance?.everyLevelSolvedEvt.Invoke(); break;
            default: Log.Warn($"--open {name}: no such screen; the screens are {string.Join(", ", DevScreens.Names)}"); break;
        }
    }
}
