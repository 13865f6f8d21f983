using System.Numerics;
using Decant.Engine.Tweening;

/// <summary>The water in a tube as drawn: four layers kept level whatever the tilt, and the wave on a rising surface.</summary>
public partial class Tube
{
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
}
