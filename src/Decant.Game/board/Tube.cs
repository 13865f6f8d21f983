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
public class Tube : Component, ITapHandler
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

    public void AddWater(int colorID, int yID) => waterLayers[yID].SetData(colorID);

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

    // ================= animation =================

    /// <summary>Lifts the tube half a unit.</summary>
    public void Prepare()
    {
        tweener.Kill();
        tweener = transform.TweenPosition(idlePos + new Vector2(0, 0.5f), 0.25f * PlayerSettings.pourPace).SetEase(Ease.InOutQuad);
        GetCurrentStatus();
    }

    /// <summary>Puts the tube down and brings it back to rest after <paramref name="delay"/>.</summary>
    public void ReturnToIdle(float delay)
    {
        _busy = 0;
        if (coll != null) coll.enabled = true;
        float d = Vector2.Distance(transform.position, idlePos);
        float T = (0.025f * d + 0.3f) * PlayerSettings.pourPace;
        if (waterLine != null) waterLine.gameObject.SetActive(false);
        tweener.Kill();
        tweener = transform.TweenPosition(idlePos, T).SetEase(Ease.InOutQuad).SetDelay(delay);
        _returnTurn = transform.TweenRotation(0f, T).SetEase(Ease.InOutQuad).SetDelay(delay).OnComplete(_settled ??= Settled);
    }

    Action _settled;

    /// <summary>Back at rest: the speed-up ends and the tube drops to its resting order.</summary>
    void Settled()
    {
        time.timeScale = 1f;
        time.fixedDeltaTime = time.timeScale / 60f;
        SetDrawOrder(originOrder);
    }

    /// <summary>Chooses the lip, bottom corner and tipping direction for a pour into <paramref name="target"/>.</summary>
    public void getTopAndBotPos(Tube target)
    {
        float x = target.transform.position.X;
        bool right = x > 0 || (x == 0 && !(transform.position.X > x));
        if (right) { top = tops[0]; bottom = bottoms[0]; rotateDirection = -1; }
        else { top = tops[1]; bottom = bottoms[1]; rotateDirection = 1; }
    }

    /// <summary>Starts a pour of <paramref name="amount"/> units into <paramref name="targetTube"/>.</summary>
    public void TranslateWater(Tube targetTube, int amount)
    {
        _busy = 1;
        var gp = GamePlay.instance;
        // Over the target's row, and never under its own: a lower-row tube pouring into the upper
        // row would otherwise slip behind its neighbours as it leaves and comes back.
        SetDrawOrder(Math.Max(targetTube.originOrder, originOrder) + (gp?.plusOrder ?? 0) + 1);
        int firstSlot = targetTube.ReserveSlots(topColor, amount);
        recordToHistory(targetTube, amount);
        tweener.Kill();
        // Poured again while still turning back from the last pour: that turn (and its drop to the
        // resting order) must not fight the new approach.
        _returnTurn.Kill();
        _returnTurn = default;
        _pace = PlayerSettings.pourPace;
        if (PlayerSettings.reducedMotion)
        {
            CrossFade(targetTube, amount, firstSlot);
            return;
        }
        getTopAndBotPos(targetTube);
        int d = rotateDirection;
        float A = startWateringAngles[Math.Clamp(empty, 0, 3)];
        float rad = A * MathF.PI / 180f;
        var P = targetTube.idlePos + new Vector2(d * 0.575f * MathF.Cos(rad), 2f + 0.575f * MathF.Sin(rad));
        float T = (0.025f * Vector2.Distance(transform.position, P) + 0.35f) * _pace;
        if (coll != null) coll.enabled = false;
        transform.TweenRotation(d * A, T).SetEase(Ease.InOutQuart);
        _pourTarget = targetTube;
        _pourAmount = amount;
        _pourEmptyBefore = empty;
        _pourFirstSlot = firstSlot;
        tweener = transform.TweenPosition(P, T).SetEase(Ease.InOutQuart).OnComplete(_tilt);
    }

    /// <summary>Over the receiver: the tube tips about its lip while the stream runs and the receiver fills.</summary>
    void Tilt()
    {
        var targetTube = _pourTarget;
        int amount = _pourAmount, emptyBefore = _pourEmptyBefore;
        var L = transform.TransformPoint(top);
        _lip = L;
        float E = dryAngles[Math.Clamp(amount + emptyBefore - 1, 0, 3)];
        // The last fill lags its pour by a frame a layer: one still running gets its layers all at once.
        if (_fillTarget != null) FillRestAtOnce();
        _fillTarget = targetTube;
        _fillSlot = _pourFirstSlot;
        _fillTo = Math.Max(0, _pourFirstSlot - amount + 1);
        _fillStarted = false;
        FillStep();
        var c = ThemeManager.ColorOf(topColor);
        if (targetTube.wave != null) targetTube.wave.color = c;
        if (waterLine != null)
        {
            waterLine.color = c;
            waterLine.transform.position = L;
            waterLine.transform.rotation = 0;
            waterLine.sortingOrder = targetTube.originOrder - 1;
            if (streamBody != null) streamBody.sortingOrder = waterLine.sortingOrder;
            if (streamSymbol != null) { streamSymbol.colorID = topColor; streamSymbol.sortingOrder = waterLine.sortingOrder; streamSymbol.mouthY = targetTube.transform.TransformPoint(targetTube.tops[0]).Y; }
            waterLine.gameObject.SetActive(true);
        }
        PlayPourSound(targetTube);
        int d = rotateDirection;
        tweener = transform.TweenRotation(d * E, oneLevelFillTime * _pace * amount).SetEase(Ease.Linear)
            .OnUpdate(_pivotStep)
            .OnComplete(_endPour);
    }

    /// <summary>
    /// The pour clip is one fill from empty to full, a quarter a unit: it plays from the quarter the
    /// receiver held before this pour to the one it holds after. The receiver's slots are reserved
    /// already, so what it held before is its space now plus what pours in (a pour that only part of
    /// the giver's run can enter counts only that part). The sound ends there by itself, however
    /// fast the pour was (the speed-up, fast pours and reduced motion end their animation first).
    /// </summary>
    void PlayPourSound(Tube targetTube)
    {
        var sm = SoundManager.instance;
        if (sm == null || rotClips.Length == 0) return;
        var clip = rotClips[Decant.Engine.Platform.RandomSource.Current.Range(0, rotClips.Length)];
        rotAS = sm.PlaySfx(clip, 0);
        if (rotAS == null) return;
        int after = 4 - targetTube.empty, before = Math.Max(0, after - _pourAmount);
        rotAS.time = clip.length * before * 0.25f;
        rotAS.endTime = clip.length * after * 0.25f;
    }

    Routine _crossFade;

    /// <summary>Seconds the pour of reduced motion takes: the water fades out of the giver and into the target.</summary>
    public const float CrossFadeTime = 0.35f;

    /// <summary>A pour without flight or tilt: the giver stays where it is while its water fades across.</summary>
    void CrossFade(Tube targetTube, int amount, int firstSlot)
    {
        if (coll != null) coll.enabled = false;
        _pourTarget = targetTube;
        _pourAmount = amount;
        _pourEmptyBefore = empty;
        PlayPourSound(targetTube);
        _crossFade = StartRoutine(CrossFading(targetTube, amount, firstSlot));
    }

    IEnumerator<Wait> CrossFading(Tube targetTube, int amount, int firstSlot)
    {
        int emptyBefore = _pourEmptyBefore, lastSlot = Math.Max(0, firstSlot - amount + 1);
        for (int s = firstSlot; s >= lastSlot; s--) { targetTube.waterLayers[s].currentVolume = 1f; targetTube.waterLayers[s].alpha = 0f; }
        float duration = CrossFadeTime * _pace, t = 0f;
        while (t < duration)
        {
            t += time.deltaTime;
            float k = Math.Clamp(t / duration, 0f, 1f);
            for (int i = emptyBefore; i < emptyBefore + amount && i < 4; i++) waterLayers[i].alpha = 1f - k;
            for (int s = firstSlot; s >= lastSlot; s--) targetTube.waterLayers[s].alpha = k;
            yield return Wait.Frame;
        }
        for (int s = firstSlot; s >= lastSlot; s--) targetTube.waterLayers[s].alpha = 1f;
        _crossFade = null;
        EndPour();
    }

    /// <summary>Keeps the lip where the tilt began while the tube turns, and stretches the stream to the target.</summary>
    void PivotStep()
    {
        var L = _lip;
        var targetTube = _pourTarget;
        transform.position = L + (transform.position - transform.TransformPoint(top));
        if (waterLine != null)
        {
            waterLine.transform.rotation = 0;
            float h = transform.TransformPoint(top).Y - targetTube.transform.TransformPoint(targetTube.bottom).Y;
            waterLine.size = new Vector2(0.1f, MathF.Max(0, h));
        }
    }

    void EndPour()
    {
        var targetTube = _pourTarget;
        int amount = _pourAmount, emptyBefore = _pourEmptyBefore;
        _pourTarget = null;
        contents.Give(emptyBefore, amount);
        for (int i = emptyBefore; i < emptyBefore + amount && i < 4; i++) waterLayers[i].PourOut();
        targetTube.FillFinish();
        ReturnToIdle(0.1f * _pace); // the pause before the return is part of the pour's pace
        var gp = GamePlay.instance;
        gp?.UnuseTube();
        gp?.CheckWin();
        gp?.KeepBoard();
        // the pour sound runs on to the receiver's new level and ends there by itself
        _pourTail = rotAS;
        rotAS = null;
    }

    protected override void OnUpdate()
    {
        if (_fillTarget != null) FillStep();
        if (_dropsLeft > 0) DropStep();
        if (liquid != null && liquid.glint >= 0f) liquid.AdvanceGlint(time.deltaTime);
    }

    protected override void OnHidden()
    {
        _fillTarget = null;
        _dropsLeft = 0;
    }

    /// <summary>
    /// One frame of filling the receiver's reserved slots, lowest first, each once the one below
    /// is full: the per-frame form of <see cref="fillingTarget"/>, which a pour uses so that it
    /// allocates nothing. Runs when the tilt starts and then every frame until the last slot is full.
    /// </summary>
    void FillStep()
    {
        var targetTube = _fillTarget;
        while (_fillSlot >= _fillTo)
        {
            var layer = targetTube.waterLayers[_fillSlot];
            if (!_fillStarted)
            {
                layer.filling = true;
                layer.fillSpeed = 1f / (oneLevelFillTime * _pace);
                _fillStarted = true;
            }
            if (layer.currentVolume < 1f)
            {
                targetTube.filling = true;
                return;
            }
            _fillSlot--;
            _fillStarted = false;
        }
        _fillTarget = null;
        targetTube.filling = false;
        targetTube.GetCurrentStatus();
    }

    void FillRestAtOnce()
    {
        for (int i = _fillSlot; i >= _fillTo; i--)
        {
            var layer = _fillTarget.waterLayers[i];
            if (layer.currentVolume >= 1f) continue;
            layer.filling = true;
            layer.fillSpeed = 1f / (oneLevelFillTime * _pace);
        }
        _fillTarget.filling = false;
        _fillTarget.GetCurrentStatus();
        _fillTarget = null;
    }

    /// <summary>Fills the reserved layers one after another, lowest first (as a routine; a pour uses <see cref="FillStep"/>).</summary>
    public IEnumerator<Wait> fillingTarget(Tube targetTube, List<WaterLayer> layers)
    {
        foreach (var layer in layers)
        {
            layer.filling = true;
            layer.fillSpeed = 1f / (oneLevelFillTime * PlayerSettings.pourPace);
            while (layer.currentVolume < 1f)
            {
                targetTube.filling = true;
                yield return Wait.Frame;
            }
        }
        targetTube.filling = false;
        targetTube.GetCurrentStatus();
    }

    void OnCompleted()
    {
        var wdc = WaterDropCollect.instance;
        if (wdc != null && wdc.CollectColor(waterLayers[0].colorID)) StartDrops();
        if (finishPSs.Length > 0)
        {
            var ps = finishPSs[Decant.Engine.Platform.RandomSource.Current.Range(0, finishPSs.Length)];
            PlayBurst(ps, ThemeManager.ColorOf(waterLayers[0].colorID));
        }
        if (liquid != null && !PlayerSettings.reducedMotion) liquid.StartGlint();
        var sm = SoundManager.instance;
        if (sm != null)
        {
            sm.PlaySfx(finishClip, 0.1f);
            sm.Vibrate(9);
        }
    }

    // The drops of a completed colour, sent one by one: the per-frame form of collectWaterDrop.
    int _dropsLeft;
    float _dropPause;
    double _dropWaitStart;
    bool _dropWaiting;

    void StartDrops()
    {
        _dropsLeft = 4;
        _dropWaiting = false;
        _dropPause = 0.5f - time.deltaTime; // the pause's first step is taken at once
    }

    /// <summary>One frame of <see cref="collectWaterDrop"/>: the pause, then a drop after each short real-time wait.</summary>
    void DropStep()
    {
        if (!_dropWaiting)
        {
            if (_dropPause > 0) { _dropPause -= time.deltaTime; return; }
            _dropWaiting = true;
            _dropWaitStart = time.unscaledTime;
            return;
        }
        if (time.unscaledTime - _dropWaitStart < waterDropDelay.Duration - 1e-6) return;
        var from = graphics != null ? graphics.transform.position : transform.position;
        WaterDropCollect.instance?.Generate(from);
        _dropWaitStart = time.unscaledTime;
        _dropsLeft--;
    }

    readonly List<ParticleSystem> _burstParts = new();

    /// <summary>
    /// Plays a completion effect with every particle system under it, in the finished colour: the
    /// water's own, a lighter one and white (the parts share one colour array).
    /// </summary>
    void PlayBurst(ParticleSystem ps, Color water)
    {
        if (finishColors != null && finishColors.Length >= 3)
        {
            finishColors[0] = water;
            finishColors[1] = Color.Lerp(water, Color.White, 0.45f);
            finishColors[2] = Color.White;
        }
        _burstParts.Clear();
        ps.gameObject.GetComponentsInChildren(false, _burstParts);
        for (int i = 0; i < _burstParts.Count; i++) _burstParts[i].Play();
    }

    /// <summary>
    /// Sends four drops from the tube to the counter, after a short pause. A completion runs the
    /// same steps frame by frame (<see cref="DropStep"/>), which allocates nothing.
    /// </summary>
    public IEnumerator<Wait> collectWaterDrop()
    {
        float t = 0.5f;
        while (t > 0) { t -= time.deltaTime; yield return Wait.Frame; }
        for (int i = 0; i < 4; i++)
        {
            yield return waterDropDelay;
            var from = graphics != null ? graphics.transform.position : transform.position;
            WaterDropCollect.instance?.Generate(from);
        }
    }

    // ================= undo =================

    public void recordToHistory(Tube targetTube, int amount)
    {
        GamePlay.instance?.board.Record(id, contents, targetTube.id, targetTube.contents, amount);
    }

    // ================= liquid =================

    /// <summary>Places the four layers so the water stays level whatever the tilt.</summary>
    public void waterBehaves()
    {
        t_depth = 0;
        angle = MathF.Abs(transform.rotation % 360f);
        if (angle > 180f) angle = 360f - angle;
        float bottomY = transform.TransformPoint(bottom).Y;
        for (int i = 3; i >= 0; i--)
        {
            var l = waterLayers[i];
            if (l == null) continue;
            t_depth += l.Rotate(MathF.Min(angle, 90f), bottomY, t_depth);
        }
    }

    /// <summary>Runs the wave on the rising surface of a tube being filled.</summary>
    public void updateWave()
    {
        totalVolume = 0;
        for (int i = 0; i < 4; i++) if (waterLayers[i] != null) totalVolume += waterLayers[i].currentVolume;
        var waveParent = wave?.transform.parent;
        if (waveAppear)
        {
            if (prevTotalVolume == totalVolume)
            {
                waveAppear = false;
                SinkWave();
                return;
            }
            waveLocalPos = new Vector2(waveLocalPos.X + waveSpeed * time.deltaTime, totalVolume - 4f);
            if (waveParent != null) waveParent.localPosition = waveLocalPos;
        }
        if (!filling || prevTotalVolume == totalVolume) return;
        prevTotalVolume = totalVolume;
        if (waveAppear) return;
        waveAppear = true;
        waveParent?.gameObject.SetActive(true);
        var rnd = Decant.Engine.Platform.RandomSource.Current;
        waveSpeed = rnd.Range(2.5f, 3f);
        tweener2.Kill();
        if (wave != null) tweener2 = wave.transform.TweenLocalY(0.04f, 0.5f);
        waveLocalPos = new Vector2(rnd.Range(0f, 0.5f) * waveSpeed * oneLevelFillTime * (4 - empty - fillAmount), totalVolume - 4f);
        if (waveParent != null) waveParent.localPosition = waveLocalPos;
    }

    /// <summary>The water stopped rising: the wave sinks out of sight, still drifting, then hides.</summary>
    void SinkWave()
    {
        tweener2.Kill();
        if (wave == null) return;
        tweener2 = wave.transform.TweenLocalY(-0.05f, 0.69f).OnUpdate(_waveSinkStep).OnComplete(_waveGone);
    }

    void WaveSinkStep()
    {
        waveLocalPos.X += 2f * time.deltaTime;
        var waveParent = wave.transform.parent;
        if (waveParent != null) waveParent.localPosition = waveLocalPos;
    }

    void WaveGone() => wave.transform.parent?.gameObject.SetActive(false);

    /// <summary>
    /// Stops the pour sound this tube started. Sources are pooled: once the pour clip has ended the
    /// source may already play another effect, which must not be cut.
    /// </summary>
    void StopPourSound()
    {
        StopIfPouring(rotAS);
        StopIfPouring(_pourTail);
        rotAS = null;
        _pourTail = null;
    }

    void StopIfPouring(AudioSource source)
    {
        if (source != null && source.isPlaying && Array.IndexOf(rotClips, source.clip) >= 0) source.Stop();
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
