using Decant.Engine;
using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// Owns the board of the level being played: builds it from the chosen skin's pool, turns taps
/// into lifts and pours, detects the win and runs the win sequence, and moves on to the next level.
/// </summary>
public partial class GamePlay : Singleton<GamePlay>
{
    public RateGame rateGame;
    /// <summary>Spacing of rows of up to five: five tubes (under 1 unit wide each) span 9 of the 10.8 units.</summary>
    public float maxSpace = DefaultMaxSpace;
    public const float DefaultMaxSpace = 2f;
    public const int RewindsPerLevel = 5;
    public float spaceToWall;
    public AudioClip moreTubeClip, rewindClip;
    public AudioClip[] victoryClips = Array.Empty<AudioClip>();
    public TubePool[] tubePools = Array.Empty<TubePool>();
    public Text levelText, rewindText;
    public Button moreTubeBtn;
    public GameObject rewindAdsObj, moreTubeAdsObj;
    public FinishPanel finishPanel;
    public ParticleSystem vicotryPS;
    public GameObject hand;
    public Text tutorialText;
    public RectTransform top;
    public InternetRequirement internetRequirement;
    public Camera[] cameras = Array.Empty<Camera>();

    List<Tube> _tubes;
    /// <summary>The board's contents, undo records and win, which the tubes present.</summary>
    public readonly BoardModel board = new();
    /// <summary>The undo records of the pours that stand, newest on top.</summary>
    public Stack<History> moves => board.moves;
    public LevelData levelData;
    int _level;
    int _plusOrder;
    int _rewindRemain;
    bool _addedMoreTube;
    public bool won;
    /// <summary>Between the winning pour and the level-complete panel (1.8 s of game time).</summary>
    public bool winPending { get; private set; }
    public Tube giver;
    public Tube a, b;

    /// <summary>What the board is being played as: the player's next level, a replay or the daily puzzle.</summary>
    public PlayKind playKind { get; private set; }
    /// <summary>Whether this board's completed colours earn drops (not on a replay or a trial, nor on a daily puzzle won before).</summary>
    public bool creditDrops { get; private set; } = true;
    /// <summary>Hints given on this board since its level came (a pour shown or a dead end found); kept with the board.</summary>
    public int hintsUsed { get; set; }
    /// <summary>The pours that stand on the board now: every pour made, less the ones rewound.</summary>
    public int pours => moves.Count;
    string _caption;

    /// <summary>The board's contents or shape changed: a level loaded, a pour started or ended, a rewind, the extra tube.</summary>
    public event Action boardChanged;
    /// <summary>A pour started.</summary>
    public event Action poured;
    /// <summary>A pour was taken back.</summary>
    public event Action rewound;
    /// <summary>The board was won (raised once, when the win is found).</summary>
    public event Action levelWon;

    /// <summary>Where the tutorial pointer rests relative to a tube.</summary>
    static readonly Vector2 HandOffset = new(0, -5f);

    public GamePlay()
    {
        spaceToWall = 1.4f;
    }

    public List<Tube> tubes => _tubes;
    public int level => _level;
    public int plusOrder => _plusOrder;

    public int currentTubeID
    {
        get => StoredKeyTable.ReadInt(StoredKeys.CurrentTubeID);
        set => Prefs.SetInt(StoredKeys.CurrentTubeID, value);
    }

    public int rewindRemain
    {
        get => _rewindRemain;
        set
        {
            if (_rewindRemain == value) return;
            _rewindRemain = value;
            if (rewindText != null) rewindText.text = value.ToString();
            rewindAdsObj?.SetActive(value == 0);
        }
    }

    public bool addedMoreTube
    {
        get => _addedMoreTube;
        set
        {
            if (_addedMoreTube == value) return;
            _addedMoreTube = value;
            if (moreTubeBtn != null) moreTubeBtn.interactable = !value;
            moreTubeAdsObj?.SetActive(!value);
        }
    }

    protected override void OnCreated()
    {
        SetUpScreen();
        _fitWidth = host.windowWidth;
        _fitHeight = host.windowHeight;
        _tubes = new List<Tube>();
    }


    // ================= tube skins =================

    public void SelectTube(int tubeID)
    {
        if (tubeID == currentTubeID) return;
        currentTubeID = tubeID;
        if (playKind != PlayKind.Progress && levelData != null) ReloadBoard(); // a replay or the daily puzzle stays on
        else DataManager.instance?.LoadCurrentLevel();
    }

    // ================= taps =================

    public void UseTube(Tube tube)
    {
        if (won) return;
        if (giver == null)
        {
            if (tube.busy) { SpeedUp(); return; }
            if (tube.empty == 4) return;
            if (_level == 0)
            {
                if (_tubes.Count == 0 || tube != _tubes[0]) return;
                if (_tubes.Count > 1) MoveHand(_tubes[1]);
                if (tutorialText != null) { tutorialText.text = "Click to Pour Water"; tutorialText.gameObject.SetActive(true); }
            }
            giver = tube;
            tube.Prepare();
            return;
        }
        if (tube == giver)
        {
            if (_level != 0 || _tubes.Count == 0 || tube != _tubes[0])
            {
                tube.ReturnToIdle(0);
                giver = null;
            }
            return;
        }
        int n = giver.PourableAmount(tube);
        if (n >= 1)
        {
            if (_tubes.Count > 1 && tube == _tubes[1] && hand != null && hand.activeSelf)
            {
                hand.SetActive(false);
                tutorialText?.gameObject.SetActive(false);
            }
            giver.TranslateWater(tube, n);
            giver = null;
            _plusOrder++;
            poured?.Invoke();
            boardChanged?.Invoke();
            return;
        }
        if (tube.busy) { SpeedUp(); return; }
        giver.ReturnToIdle(0);
        giver = tube;
        tube.Prepare();
    }

    /// <summary>Every animation runs 2.5 times as fast until a tube settles back to rest.</summary>
    void SpeedUp()
    {
        time.timeScale = 2.5f;
        time.fixedDeltaTime = time.timeScale / 60f;
    }

    Tube _handTube;

    void MoveHand(Tube t)
    {
        if (hand == null) return;
        _handTube = t;
        hand.transform.position = t.idlePos + HandOffset;
    }

    public void UnuseTube() => _plusOrder = Math.Max(0, _plusOrder - 1);

    // ================= levels =================

    /// <param name="kind">A replay or the daily puzzle leaves the stored current level alone.</param>
    /// <param name="creditDrops">Whether completed colours earn drops.</param>
    /// <param name="caption">The top bar's caption instead of "LEVEL n".</param>
    public void LoadLevel(LevelData data, int level, PlayKind kind = PlayKind.Progress, bool creditDrops = true, string caption = null)
    {
        // A won level finishes its sequence first (panel, drops credited); a reload asked for in
        // the meantime (restart, a skin from the shop) is refused, and the next load uses the new choice.
        if (winPending) return;
        // A speed-up belongs to the pours of the board it was asked on.
        time.timeScale = 1f;
        time.fixedDeltaTime = 1f / 60f;
        playKind = kind;
        this.creditDrops = creditDrops && kind.May(PlayTouches.drops);
        _caption = caption;
        if (level == 0) tutorialText?.gameObject.SetActive(false);
        _level = level;
        WaterDropCollect.instance?.Reset();
        host.tweens.KillAll();
        vicotryPS?.Stop();
        hintsUsed = 0;
        _rewindRemain = -1;
        rewindRemain = RewindsPerLevel;
        if (levelText != null) levelText.text = caption ?? "LEVEL " + (level + 1);
        _addedMoreTube = true;
        addedMoreTube = false;
        board.Clear();
        levelData = data;
        foreach (var t in _tubes) t.Reset();
        _tubes.Clear();
        giver = null;
        _plusOrder = 0;

        var pool = tubePools[Math.Clamp(currentTubeID, 0, tubePools.Length - 1)];
        int total = data.tubeCount + data.empty;
        for (int id = 0; id < total; id++)
        {
            var t = pool.GetTube();
            t.SetID(id);
            t.gameObject.SetActive(true);
            _tubes.Add(t);
            board.tubes.Add(t.contents);
        }
        foreach (var ball in data.ballDatas)
            _tubes[ball.startPosition.x].AddWater(ball.colorID, ball.startPosition.y, ball.hidden);
        foreach (var t in _tubes) t.SetUp(heldSinceSetUp: true);
        calculateSpace();
        won = false;
        internetRequirement?.Check();
        if (kind != PlayKind.Progress) Log.Info(PlayRules.Describe(kind, level));
        BoardResume.AtLoad(this, data, level);
        boardChanged?.Invoke();
    }

    /// <summary>Keeps this board between runs (see <see cref="BoardResume"/>).</summary>
    public readonly BoardSaver saver = new();

    /// <summary>After a pour, a rewind or the extra tube: the player's board is kept once nothing is moving water.</summary>
    public void KeepBoard()
    {
        if (won || levelData == null || !playKind.May(PlayTouches.keptBoard)) return;
        foreach (var t in _tubes) if (t.busy) return;
        BoardResume.Save(this);
    }

    public void CheckWin()
    {
        if (won) return;
        if (!board.IsWon()) { boardChanged?.Invoke(); return; }
        won = true;
        winPending = true;
        if (playKind.May(PlayTouches.keptBoard)) BoardResume.Clear(this);
        if (giver != null) { giver.ReturnToIdle(0); giver = null; }
        // the level moved on and the drops it earned, in one step: a game ended before the panel loses neither
        int earned = creditDrops ? WaterDropCollect.instance?.earnedAmount ?? 0 : 0;
        DataManager.instance?.StoreWin(playKind, earned);
        Log.Info($"{(playKind == PlayKind.Daily ? "the daily puzzle" : "level " + (_level + 1))} is won in {pours} pour{(pours == 1 ? "" : "s")}{(earned > 0 ? $", {earned} drops earned" : "")}");
        levelWon?.Invoke();
        Invoke(doWin, 1.8f);
        BridgeController.instance?.TrackingSnapchat(KeyTracking.LEVEL_COMPLETE);
    }

    public void doWin()
    {
        winPending = false;
        time.timeScale = 1f;
        time.fixedDeltaTime = 1f / 60f;
        if (!PlayerSettings.reducedMotion) vicotryPS?.Play();
        var sm = SoundManager.instance;
        if (sm != null && victoryClips.Length > 0) sm.PlaySfx(victoryClips[RandomSource.Current.Range(0, victoryClips.Length)], 0);
        var wdc = WaterDropCollect.instance;
        int amount = creditDrops ? wdc?.collectAmount ?? 0 : 0;
        var dm = DataManager.instance;
        int current = dm?.currentLevel ?? 0;
        // a board that pays nothing (a replay) has nothing to multiply; a level whose colours were all paid still offers "+0"
        finishPanel?.Show(amount, current > 3 && creditDrops);
        // credited once: here, letting go of the drops stored with the win, or at the next start when the game ended first
        dm?.CreditWin(amount);
        if (playKind == PlayKind.Progress && (current < 20 || current % 5 == 0)) BridgeController.instance?.TrackingDataGame("level_finish_" + current);
        if (rateGame != null && playKind.May(PlayTouches.adThresholds)) rateGame.UpdatePlayCount();
    }

    /// <summary>The board on screen from its start, played as it was (a replay stays a replay).</summary>
    void ReloadBoard() => LoadLevel(levelData, _level, playKind, creditDrops, _caption);

    public void _ReplayOrNext()
    {
        if (winPending) return;
        var kind = playKind;
        // a replay or the daily puzzle restarts itself; once won, play goes back to the player's level
        if (playKind != PlayKind.Progress && !won && levelData != null) ReloadBoard();
        else DataManager.instance?.LoadCurrentLevel();
        if (!kind.May(PlayTouches.adThresholds)) return;
        var bridge = BridgeController.instance;
        bridge?.TrackingDataGame("Intersitial_total");
        bridge?.ShowIntersitialAd(() => { });
    }

    public void swapTube(Tube tube)
    {
        if (a == null) { a = tube; return; }
        if (b == null) { b = tube; return; }
        int ia = _tubes.IndexOf(a), ib = _tubes.IndexOf(b);
        if (ia >= 0 && ib >= 0) { Extension.Swap(_tubes, ia, ib); Extension.Swap(board.tubes, ia, ib); }
        a = null; b = null;
    }

    // ================= undo and extra tube =================

    public void AddHistory(History history) => moves.Push(history);

    /// <summary>An empty undo record, reusing one that was undone or forgotten with its level.</summary>
    public History NewHistory() => board.NewHistory();

    public void _Rewind()
    {
        if (won) return; // the level is already counted: nothing on the board changes any more
        var bridge = BridgeController.instance;
        if (rewindRemain == 0)
        {
            bridge?.ShowRewardedAd(() =>
            {
                rewindRemain = 5;
                BridgeController.instance?.TrackingDataGame("more_rewind");
            }, null);
            return;
        }
        foreach (var t in _tubes) if (t.busy) return;
        var h = board.Undo();
        if (h == null) return;
        // the units are back in the contents: the layers show them where they are
        for (int i = 0; i < h.giver.Count; i++)
        {
            _tubes[h.giver[i].x].waterLayers[h.giver[i].y].Show();
            _tubes[h.receiver[i].x].waterLayers[h.receiver[i].y].Show();
        }
        board.Release(h);
        rewindRemain -= 1;
        SoundManager.instance?.PlaySfx(rewindClip, 0);
        rewound?.Invoke();
        boardChanged?.Invoke();
        KeepBoard();
    }

    public void _MoreTube()
    {
        if (_level == 0 || addedMoreTube || won) return;
        BridgeController.instance?.ShowRewardedAd(() =>
        {
            AddExtraTube();
            SoundManager.instance?.PlaySfx(moreTubeClip, 0);
            calculateSpace();
            boardChanged?.Invoke();
            BridgeController.instance?.TrackingDataGame("more_tube");
            KeepBoard();
        }, null);
    }

    /// <summary>The extra tube joins the board (empty, last); the caller lays the board out.</summary>
    public void AddExtraTube()
    {
        addedMoreTube = true;
        var t = tubePools[Math.Clamp(currentTubeID, 0, tubePools.Length - 1)].GetTube();
        t.SetID(_tubes.Count);
        t.gameObject.SetActive(true);
        _tubes.Add(t);
        board.tubes.Add(t.contents);
    }
}
