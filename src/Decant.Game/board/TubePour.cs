using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Timing;
using Decant.Engine.Tweening;

/// <summary>A tube's pour as it is seen: the lift, the flight to the receiver, the tilt and stream while the receiver fills, the cross-fade of reduced motion, the return.</summary>
public partial class Tube
{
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
}
