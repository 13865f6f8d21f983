using Decant.Engine;
using Decant.Engine.Rendering;

/// <summary>The look of the board: the water palette and the background behind the board.</summary>
public class ThemeManager : Singleton<ThemeManager>
{
    public SpriteRenderer bgSR;
    public BackgroundSprites bgSprites = BackgroundSprites.Empty;
    public Color[] colors = DefaultColors;

    /// <summary>Used until a scene sets its palette (and by code that runs without one).</summary>
    public static readonly Color[] DefaultColors =
    {
        Color.FromHex("#E8413C"), Color.FromHex("#2F7BEF"), Color.FromHex("#3DBE5A"), Color.FromHex("#F6C431"),
        Color.FromHex("#9B51E0"), Color.FromHex("#F2872F"), Color.FromHex("#35C9D6"), Color.FromHex("#F06AB4"),
        Color.FromHex("#8B5A2B"), Color.FromHex("#1E3A8A"), Color.FromHex("#A3E635"), Color.FromHex("#9CA3AF"),
    };

    public int currentBgID
    {
        get => StoredKeyTable.ReadInt(StoredKeys.currentBGID);
        set => Prefs.SetInt(StoredKeys.currentBGID, value);
    }

    /// <summary>The palette colour of a colour ID (grey for an ID outside the palette).</summary>
    public static Color ColorOf(int colorID)
    {
        var c = instance?.colors ?? DefaultColors;
        return colorID >= 0 && colorID < c.Length ? c[colorID] : new Color(128, 128, 128);
    }

    protected override void OnFirstFrame()
    {
        int id = currentBgID;
        if (bgSprites.Length > 0 && (id < 0 || id >= bgSprites.Length))
        {
            Log.Warn($"stored background {id} is not in the list of {bgSprites.Length}; showing the first");
            id = 0;
            currentBgID = 0;
        }
        Show(id);
    }

    public void SetBg(int id)
    {
        currentBgID = id;
        Show(id);
    }

    /// <summary>The background on screen; differs from <see cref="currentBgID"/> while a locked one is looked at.</summary>
    public int shownBgID { get; private set; }

    /// <summary>Whether the player has background <paramref name="id"/> (the first is always theirs).</summary>
    public static bool IsUnlocked(int id) => id == 0 || Prefs.GetInt(ShopBuilder.BackgroundKey(id), 0) == StoredKeys.Unlocked;

    /// <summary>Shows the next background. Only an unlocked one becomes the player's choice; a locked one is only looked at.</summary>
    public void NextBG()
    {
        int next = shownBgID + 1;
        if (next >= bgSprites.Length) next = 0;
        if (IsUnlocked(next)) currentBgID = next;
        else Log.Info($"Background {next + 1} is locked: shown, but the player's background stays {currentBgID + 1}");
        Show(next);
    }

    void Show(int id)
    {
        shownBgID = id;
        if (bgSR != null && id >= 0 && id < bgSprites.Length) bgSR.sprite = bgSprites[id];
    }
}
