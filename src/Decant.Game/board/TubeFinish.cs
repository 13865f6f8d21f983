using Decant.Engine.Rendering;
using Decant.Engine.Timing;

/// <summary>What a tube does when it becomes complete: the burst, the sound and the drops sent to the counter.</summary>
public partial class Tube
{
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
}
