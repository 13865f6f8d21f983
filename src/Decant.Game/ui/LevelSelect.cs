using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The level select: pages of every level reached, each tile with its number, best pours and par;
/// a tap plays the level again. The player's next level plays as usual; an earlier one is a replay,
/// which leaves the stored current level alone and earns no drops. A signature level (a peak of the
/// catalogue, clearly harder than its neighbours) carries a peak badge, locked or not, so a player
/// sees it coming.
/// </summary>
public sealed class LevelSelect : Component
{
    public const int PerPage = 20;
    /// <summary>Pages the long jumps skip: a catalogue of two thousand levels is a hundred pages.</summary>
    public const int JumpPages = 10;

    public sealed class Tile
    {
        public Button button;
        public GlossyButton look;
        public Text number, detail;
        public Image lockIcon, star, peak;
    }

    public Tile[] tiles = Array.Empty<Tile>();
    public Text pageText;
    public Button previous, next, back10, forward10;
    public ClosePanel close;
    /// <summary>The panel's focus scope: the keys start on the player's level.</summary>
    public FocusScope scope;
    int _page = -1;
    ParKeeper _pars;

    public int page => _page;
    static int reached => DataManager.instance?.levelDatas.Count > 0 ? Math.Min(DataManager.instance.currentLevel, DataManager.instance.levelDatas.Count - 1) : 0;
    public static int pageCount => reached / PerPage + 1;

    protected override void OnShown()
    {
        _pars = ParKeeper.instance;
        if (_pars != null) _pars.parFound += ParFound;
        ShowPage(reached / PerPage);
        if (scope != null && tiles.Length > 0) scope.firstSelected = tiles[reached % PerPage].button;
    }

    protected override void OnHidden()
    {
        if (_pars != null) _pars.parFound -= ParFound;
    }

    void ParFound(LevelData _) => ShowPage(_page);

    public void _Previous() => ShowPage(_page - 1);
    public void _Next() => ShowPage(_page + 1);
    public void _Back10() => ShowPage(_page - JumpPages);
    public void _Forward10() => ShowPage(_page + JumpPages);

    public void ShowPage(int p)
    {
        _page = Math.Clamp(p, 0, pageCount - 1);
        int last = reached;
        var levels = DataManager.instance?.levelDatas;
        for (int i = 0; i < tiles.Length; i++) Fill(tiles[i], _page * PerPage + i, last, levels);
        if (pageText != null) pageText.text = $"{_page * PerPage + 1} – {_page * PerPage + PerPage}";
        if (previous != null) previous.interactable = _page > 0;
        if (next != null) next.interactable = _page < pageCount - 1;
        if (back10 != null) back10.interactable = _page > 0;
        if (forward10 != null) forward10.interactable = _page < pageCount - 1;
    }

    void Fill(Tile tile, int level, int last, IReadOnlyList<LevelData> levels)
    {
        bool open = levels != null && level <= last && level < levels.Count; // nothing is open while the catalogue loads
        tile.button.interactable = open;
        tile.lockIcon.gameObject.SetActive(!open);
        tile.number.gameObject.SetActive(open);
        tile.number.text = (level + 1).ToString();
        int best = open ? PlayRecords.BestOf(level) : 0;
        int par = open ? ParKeeper.ParOf(levels[level]) : 0;
        if (open && par <= 0) _pars?.Request(levels[level]);
        bool atPar = best > 0 && par > 0 && best <= par;
        tile.star.gameObject.SetActive(atPar);
        tile.peak?.gameObject.SetActive(levels != null && level < levels.Count && levels[level].signature);
        tile.detail.gameObject.SetActive(open);
        tile.detail.text = level == last && best == 0 ? "PLAY" : (best > 0 ? best.ToString() : "–") + " / " + (par > 0 ? par.ToString() : "?");
        tile.look.SetColor(!open ? UiKit.Grey : level == last && best == 0 ? UiKit.Blue : atPar ? UiKit.Orange : UiKit.Green);
    }

    /// <summary>Plays a tile's level: the next level as usual, an earlier one as a replay.</summary>
    public void Play(int slot)
    {
        var dm = DataManager.instance;
        var gp = GamePlay.instance;
        int level = _page * PerPage + slot;
        if (dm == null || gp == null || level > reached || level >= dm.levelDatas.Count) return;
        close?._close();
        if (level == dm.currentLevel) dm.LoadCurrentLevel();
        else gp.LoadLevel(dm.levelDatas[level], level, PlayKind.Replay, creditDrops: false);
    }
}
