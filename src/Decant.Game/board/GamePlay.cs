using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Tweening;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// Owns the board of the level being played: builds it from the chosen skin's pool, turns taps
/// into lifts and pours, detects the win and runs the win sequence, and moves on to the next level.
/// </summary>
public class GamePlay : Singleton<GamePlay>
{
    public RateGame rateGame;
    /// <summary>Spacing of rows of up to five: five tubes (under 1 unit wide each) span 9 of the 10.8 units.</summary>
    public float maxSpace = DefaultMaxSpace;
    public const float DefaultMaxSpace = 2f;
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
    public Stack<History> moves;
    public LevelData levelData;
    int _level;
    int _plusOrder;
    int _rewindRemain;
    bool _addedMoreTube;
    public bool won;
    public Tube giver;
    public Tube a, b;

    /// <summary>What the board is being played as: the player's next level, a replay or the daily puzzle.</summary>
    public PlayKind playKind { get; private set; }
    /// <summary>Whether this board's completed colours earn drops (not on a replay, nor on a daily puzzle won before).</summary>
    public bool creditDrops { get; private set; } = true;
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
        moves = new Stack<History>();
        spaceToWall = 1.4f;
    }

    public List<Tube> tubes => _tubes;
    public int level => _level;
    public int plusOrder => _plusOrder;

    public int currentTubeID
    {
        get => Prefs.GetInt(StoredKeys.CurrentTubeID, 0);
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
        _tubes = new List<Tube>();
    }

    /// <summary>Fits the cameras to the screen shape: the visible width is always 10.8 units.</summary>
    public void SetUpScreen()
    {
        _fitWidth = host.screenWidth;
        _fitHeight = host.screenHeight;
        float w = Math.Max(1, _fitWidth), h = Math.Max(1, _fitHeight);
        foreach (var cam in cameras) if (cam != null) cam.orthographicSize = CameraHalfHeight(w, h);
        time.targetFrameRate = 60;
        if (top != null) top.sizeDelta = new Vector2(top.sizeDelta.X, 150);
    }

    int _fitWidth, _fitHeight;

    protected override void OnUpdate()
    {
        // A desktop window can change shape at any time (a phone screen could not): fit again.
        if (host.screenWidth != _fitWidth || host.screenHeight != _fitHeight) SetUpScreen();
    }

    public static float CameraHalfHeight(float screenWidth, float screenHeight) => 9.6f * (screenHeight / screenWidth) / (16f / 9f);

    // ================= tube skins =================

    public void SelectTube(int tubeID)
    {
        if (tubeID == currentTubeID) return;
        currentTubeID = tubeID;
        DataManager.instance?.LoadCurrentLevel();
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

    void MoveHand(Tube t)
    {
        if (hand == null) return;
        hand.transform.position = t.idlePos + HandOffset;
    }

    public void UnuseTube() => _plusOrder = Math.Max(0, _plusOrder - 1);

    // ================= levels =================

    /// <param name="kind">A replay or the daily puzzle leaves the stored current level alone.</param>
    /// <param name="creditDrops">Whether completed colours earn drops.</param>
    /// <param name="caption">The top bar's caption instead of "LEVEL n".</param>
    public void LoadLevel(LevelData data, int level, PlayKind kind = PlayKind.Progress, bool creditDrops = true, string caption = null)
    {
        playKind = kind;
        this.creditDrops = creditDrops;
        _caption = caption;
        if (level == 0) tutorialText?.gameObject.SetActive(false);
        _level = level;
        WaterDropCollect.instance?.Reset();
        host.tweens.KillAll();
        vicotryPS?.Stop();
        _rewindRemain = -1;
        rewindRemain = 5;
        if (levelText != null) levelText.text = caption ?? "LEVEL " + (level + 1);
        _addedMoreTube = true;
        addedMoreTube = false;
        moves.Clear();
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
        }
        foreach (var ball in data.ballDatas)
            _tubes[ball.startPosition.x].AddWater(ball.colorID, ball.startPosition.y);
        foreach (var t in _tubes) t.GetCurrentStatus();
        calculateSpace();
        won = false;
        internetRequirement?.Check();
        boardChanged?.Invoke();
    }

    public void CheckWin()
    {
        if (won) return;
        foreach (var t in _tubes)
        {
            t.GetCurrentStatus();
            if (!t.totalFinish && t.empty != 4) { boardChanged?.Invoke(); return; }
        }
        won = true;
        if (giver != null) { giver.ReturnToIdle(0); giver = null; }
        if (playKind == PlayKind.Progress) DataManager.instance?.FinishCurrentLevel();
        levelWon?.Invoke();
        Invoke(nameof(doWin), 1.8f);
        BridgeController.instance?.TrackingSnapchat(KeyTracking.LEVEL_COMPLETE);
    }

    public void doWin()
    {
        time.timeScale = 1f;
        time.fixedDeltaTime = 1f / 60f;
        vicotryPS?.Play();
        var sm = SoundManager.instance;
        if (sm != null && victoryClips.Length > 0) sm.PlaySfx(victoryClips[RandomSource.Current.Range(0, victoryClips.Length)], 0);
        var wdc = WaterDropCollect.instance;
        int amount = creditDrops ? wdc?.collectAmount ?? 0 : 0;
        var dm = DataManager.instance;
        int current = dm?.currentLevel ?? 0;
        finishPanel?.Show(amount, current > 3 && amount > 0);
        dm?.AddWaterDrop(amount);
        if (current < 20 || current % 5 == 0) BridgeController.instance?.TrackingDataGame("level_finish_" + current);
        if (rateGame != null) rateGame.UpdatePlayCount();
    }

    public void _ReplayOrNext()
    {
        // a replay or the daily puzzle restarts itself; once won, play goes back to the player's level
        if (playKind != PlayKind.Progress && !won && levelData != null) LoadLevel(levelData, _level, playKind, creditDrops, _caption);
        else DataManager.instance?.LoadCurrentLevel();
        var bridge = BridgeController.instance;
        bridge?.TrackingDataGame("Intersitial_total");
        bridge?.ShowIntersitialAd(() => { });
    }

    public void swapTube(Tube tube)
    {
        if (a == null) { a = tube; return; }
        if (b == null) { b = tube; return; }
        int ia = _tubes.IndexOf(a), ib = _tubes.IndexOf(b);
        if (ia >= 0 && ib >= 0) Extension.Swap(_tubes, ia, ib);
        a = null; b = null;
    }

    // ================= layout =================

    public void calculateSpace()
    {
        a = null; b = null;
        int n = _tubes.Count;
        if (n >= 1 && n <= 5)
        {
            float s = maxSpace;
            for (int i = 0; i < n; i++) Place(_tubes[i], s * (1 - n) / 2f + s * i, -2f, 3);
        }
        else if (n >= 6)
        {
            int t = (n + 1) / 2, m = n - t;
            float su = UpperSpacing(t);
            for (int i = 0; i < t; i++) Place(_tubes[i], su * (1 - t) / 2f + su * i, 0f, 3);
            float sl = LowerSpacing(m);
            for (int j = 0; j < m; j++) Place(_tubes[t + j], sl * (1 - m) / 2f + sl * j, -6f, 12);
        }
        TutorialStep();
    }

    public float UpperSpacing(int t) => t <= 5 ? maxSpace : t == 8 ? 9.52f / (t - 1) : (9.52f - spaceToWall) / (t - 1);
    public float LowerSpacing(int m) => m >= 6 ? (9.52f - spaceToWall) / (m - 1) : maxSpace;

    void Place(Tube tube, float x, float y, int order)
    {
        tube.transform.localPosition = new Vector2(x, y);
        tube.AnchorThePosition();
        tube.SetOrder(order);
    }

    void TutorialStep()
    {
        if (_level == 0)
        {
            if (hand != null && _tubes.Count > 0) { MoveHand(_tubes[0]); hand.SetActive(true); }
        }
        else
        {
            hand?.SetActive(false);
            if (tutorialText != null)
            {
                if (_level == 1)
                {
                    tutorialText.text = "Only SAME COLOR water can be poured on top of each other";
                    tutorialText.gameObject.SetActive(true);
                }
                else tutorialText.gameObject.SetActive(false);
            }
        }
    }

    // ================= undo and extra tube =================

    public void AddHistory(History history) => moves.Push(history);

    public void _Rewind()
    {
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
        if (moves.Count == 0) return;
        var h = moves.Pop();
        for (int i = 0; i < h.giver.Count; i++)
        {
            var g = _tubes[h.giver[i].x];
            g.waterLayers[h.giver[i].y].SetData(h.colorID);
            g.GetCurrentStatus();
            var r = _tubes[h.receiver[i].x];
            r.waterLayers[h.receiver[i].y].PourOut();
            r.GetCurrentStatus();
        }
        rewindRemain -= 1;
        SoundManager.instance?.PlaySfx(rewindClip, 0);
        rewound?.Invoke();
        boardChanged?.Invoke();
    }

    public void _MoreTube()
    {
        if (_level == 0 || addedMoreTube) return;
        BridgeController.instance?.ShowRewardedAd(() =>
        {
            addedMoreTube = true;
            var t = tubePools[Math.Clamp(currentTubeID, 0, tubePools.Length - 1)].GetTube();
            t.SetID(_tubes.Count);
            t.gameObject.SetActive(true);
            _tubes.Add(t);
            SoundManager.instance?.PlaySfx(moreTubeClip, 0);
            calculateSpace();
            boardChanged?.Invoke();
            BridgeController.instance?.TrackingDataGame("more_tube");
        }, null);
    }
}
