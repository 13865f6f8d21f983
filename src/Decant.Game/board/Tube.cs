using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Decant.Engine.Tweening;

/// <summary>
/// One tube on the board: it presents its <see cref="contents"/> (four slots, slot 0 at the mouth,
/// slot 3 at the bottom) and animates lifting, pouring and returning. The contents change in two
/// steps: the receiver takes its units when a pour starts, the giver gives them up when it ends;
/// everything in between is presentation.
/// </summary>
public partial class Tube : Component, ITapHandler
{
    // ---- scene values (set on the skin's template) ----
    public float width = 1.16f;
    public float oneLevelFillTime = 0.45f;
    public SpriteRenderer wave;
    public AudioClip[] rotClips = Array.Empty<AudioClip>();
    public AudioClip finishClip;
    public GameObject graphics;
    public SortingGroup sortingGroup;
    public SpriteRenderer waterLine;
    /// <summary>The stream's colour symbol (shown with colour symbols on).</summary>
    public StreamSymbol streamSymbol;
    /// <summary>Draws the stream (its body and head) from <see cref="waterLine"/>.</summary>
    public StreamRenderer streamBody;
    public TapArea coll;
    public ParticleSystem[] finishPSs = Array.Empty<ParticleSystem>();
    /// <summary>The drawer of the water (it runs the glint of a completed tube).</summary>
    public LiquidRenderer liquid;
    public Vector2[] tops = { new(0.58f, 0.2f), new(-0.58f, 0.2f) };
    public Vector2[] bottoms = { new(0.58f, -4f), new(-0.58f, -4f) };
    public float[] startWateringAngles = { 62f, 70f, 76f, 82f };
    public float[] dryAngles = { 70f, 76f, 82f, 88f };

    // ---- state ----
    int _id;
    public Vector2 top;
    public int originOrder;
    public Vector2 bottom;
    public int rotateDirection = -1;
    public Vector2 idlePos;
    public Tween tweener;
    public Tween tweener2;
    public WaterLayer[] waterLayers = new WaterLayer[4];
    int _busy;
    /// <summary>What the tube holds, with the pour rules on it: every rule reads this.</summary>
    public readonly TubeContents contents = new();
    public AudioSource rotAS;
    /// <summary>The last pour's sound, running on to the receiver's new level after the pour ended; stopped with the board.</summary>
    AudioSource _pourTail;
    public int fillAmount;
    public bool filling;
    public Wait waterDropDelay;

    // ---- liquid geometry ----
    public float angle;
    public float t_depth;
    public float totalVolume;
    public float prevTotalVolume;
    public Vector2 waveLocalPos;
    public bool waveAppear;
    public float waveSpeed;

    /// <summary>The turn back to upright of the last return; a new pour takes the rotation over from it.</summary>
    Tween _returnTurn;
    /// <summary>Colours of the completion burst, rewritten with the finished colour (no allocation).</summary>
    public Color[] finishColors;

    // ---- the pour under way (a tube pours into one other at a time) ----
    Tube _pourTarget;
    int _pourAmount, _pourEmptyBefore, _pourFirstSlot;
    /// <summary>The pace the pour began with: fast pours switched meanwhile leave its stream and its filling in step.</summary>
    float _pace = 1f;
    Vector2 _lip;
    // The receiver's slots being filled, lowest first: target slots _fillFrom down to _fillTo.
    Tube _fillTarget;
    int _fillSlot, _fillTo;
    bool _fillStarted;
    // The pour's steps as delegates made once, so a pour allocates nothing.
    readonly Action _tilt, _pivotStep, _endPour, _waveSinkStep, _waveGone;

    public Tube()
    {
        waterDropDelay = Wait.RealSeconds(0.05f);
        _tilt = Tilt;
        _pivotStep = PivotStep;
        _endPour = EndPour;
        _waveSinkStep = WaveSinkStep;
        _waveGone = WaveGone;
    }

    public int id { get => _id; set => _id = value; }
    public int empty => contents.empty;
    public int topColor => contents.topColor;
    public int topLevel => contents.topLevel;
    public bool busy => _busy > 0;
    /// <summary>The busy counter itself, for checks.</summary>
    public int busyCount => _busy;

    /// <summary>Complete, and no pour still filling it: read from the contents.</summary>
    public bool totalFinish => contents.finished;

    protected override void OnCreated()
    {
        top = tops[0];
        bottom = bottoms[0];
        for (int i = 0; i < 4; i++) waterLayers[i]?.Attach(this, i);
        waterBehaves();
    }

    protected override void OnLateUpdate()
    {
        waterBehaves();
        updateWave();
    }

    // ================= contents and pour rules =================

    public void SetID(int id) => _id = id;

    /// <summary>Reads the top of the contents again.</summary>
    public void GetCurrentStatus() => contents.Refresh();

    public int PourableAmount(Tube targetTube) => contents.PourableAmount(targetTube.contents);

    public void AddWater(int colorID, int yID, bool hidden = false) => waterLayers[yID].SetData(colorID, hidden);

    public List<WaterLayer> PrepareToFill(int colorID, int amount)
    {
        int first = empty - 1;
        ReserveSlots(colorID, amount);
        var list = new List<WaterLayer>(amount);
        for (int i = first; i >= first - amount + 1 && i >= 0; i--) list.Add(waterLayers[i]);
        return list;
    }

    /// <summary>
    /// <see cref="PrepareToFill"/> without the list: reserves the <paramref name="amount"/> slots
    /// above the water for <paramref name="colorID"/> and returns the lowest of them.
    /// </summary>
    public int ReserveSlots(int colorID, int amount)
    {
        _busy++;
        fillAmount = amount;
        int first = contents.Receive(colorID, amount);
        contents.StartFill();
        for (int i = first; i >= first - amount + 1 && i >= 0; i--) waterLayers[i].Prepare(colorID);
        return first;
    }

    public void FillFinish()
    {
        SetOrder(originOrder);
        contents.EndFill();
        _busy--;
        if (_busy > 0) return;
        if (complete) OnCompleted();
        GetCurrentStatus();
    }

    /// <summary>The one rule of completion, read from the contents (see <see cref="PourRules.Complete"/>).</summary>
    public bool complete => contents.complete;

    /// <summary>Whether the tube still holds what the level set in it, never poured into since.</summary>
    public bool heldSinceSetUp => contents.heldSinceSetUp;

    /// <summary>
    /// After the level's units are placed (or a kept board is put back): whether the tube holds its
    /// set-up contents untouched (completion follows from the contents, without effects).
    /// </summary>
    public void SetUp(bool heldSinceSetUp) => contents.SetUp(heldSinceSetUp);

    /// <summary>
    /// A rewind put units back without a pour: the top is read again (completion follows from the
    /// contents, without the completion effects).
    /// </summary>
    public void RecheckCompletion() => contents.Refresh();

    /// <summary>Empties the tube, puts it back to rest and returns it to its pool (inactive).</summary>
    public void Reset()
    {
        StopPourSound();
        _fillTarget = null;
        _dropsLeft = 0;
        if (_crossFade != null) { StopRoutine(_crossFade); _crossFade = null; }
        tweener.Kill();
        tweener = default;
        _returnTurn.Kill();
        _returnTurn = default;
        filling = false; // a fill stopped half-way must not raise the wave on the next board
        if (wave != null) wave.transform.parent?.gameObject.SetActive(false);
        waveAppear = false;
        if (coll != null) coll.enabled = true;
        transform.position = idlePos;
        transform.rotation = 0;
        if (waterLine != null) waterLine.gameObject.SetActive(false);
        SetOrder(originOrder);

        _busy = 0;
        contents.Empty();
        if (liquid != null) liquid.glint = -1f;
        for (int i = 0; i < 4; i++) waterLayers[i].PourOut();
        GetCurrentStatus();
        gameObject.SetActive(false);
    }

    // ================= layout =================

    public void AnchorThePosition() => idlePos = transform.position;

    public void SetOrder(int order)
    {
        originOrder = order;
        if (sortingGroup != null) sortingGroup.sortingOrder = order;
    }

    /// <summary>Draw order of the moment (the giver of a pour is raised above its target).</summary>
    void SetDrawOrder(int order)
    {
        if (sortingGroup != null) sortingGroup.sortingOrder = order;
    }

    // ================= taps =================

    public void OnTap()
    {
        if (host.IsPointerOverUi()) return;
        Tap();
    }

    /// <summary>A tap on the tube, by the pointer or a key: the game decides what it does.</summary>
    public void Tap()
    {
        GetCurrentStatus();
        GamePlay.instance?.UseTube(this);
    }


    // ================= undo =================

    public void recordToHistory(Tube targetTube, int amount)
    {
        GamePlay.instance?.board.Record(id, contents, targetTube.id, targetTube.contents, amount);
    }

    // ================= developer aids =================

    public void tesst1()
    {
        int p = waterLayers[0].colorID;
        bool f = false;
        for (int k = 1; k <= 3; k++)
        {
            int c = waterLayers[k].colorID;
            if (c == p) f = true;
            else if (!f) p = c;
            else { SwapColors(k - 1, k); f = true; }
        }
        RetintAll();
    }

    public void tesst2()
    {
        int p = waterLayers[0].colorID;
        bool f = false;
        for (int k = 1; k <= 3; k++)
        {
            int c = waterLayers[k].colorID;
            if (c != p) { p = c; f = true; }
            else if (!f) { f = false; }
            else { SwapColors(k - 2, k - 1); f = false; }
        }
        RetintAll();
    }

    void SwapColors(int a, int b)
    {
        int ca = waterLayers[a].colorID;
        waterLayers[a].colorID = waterLayers[b].colorID;
        waterLayers[b].colorID = ca;
    }

    void RetintAll() { for (int i = 0; i < 4; i++) waterLayers[i].Tint(waterLayers[i].colorID); }
}
