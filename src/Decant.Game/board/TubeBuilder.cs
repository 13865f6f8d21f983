using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>Builds an inactive tube object of a skin: glass, four layers, liquid drawer, wave, stream and tap area.</summary>
public static class TubeBuilder
{
    /// <summary>Sprites shared by every tube (stream band, wave crest, particles); set once by the scene.</summary>
    public static Sprite streamSprite, waveSprite, particleSprite, sparkleSprite;
    /// <summary>Sounds shared by every tube; set once by the scene.</summary>
    public static AudioClip[] pourClips = Array.Empty<AudioClip>();
    public static AudioClip finishSound;

    public static Tube Build(Transform parent, TubeSkin skin, string name = "Tube")
    {
        var go = new GameObject(name + " " + skin.displayName, parent);
        go.SetActive(false); // built inactive: its components start when the board takes it
        var group = go.AddComponent<SortingGroup>();
        group.sortingOrder = 3;
        var tap = go.AddComponent<TapArea>();
        tap.size = skin.outerSize + new Vector2(0.15f, 0.3f); // a little larger than the glass: easier to hit
        tap.offset = skin.outerCenter;

        var graphics = new GameObject("graphics", go.transform);
        if (skin.back != null) { var b = graphics.AddComponent<SpriteRenderer>(); b.sprite = skin.back; b.sortingOrder = 0; }
        var liquidGo = new GameObject("liquid", graphics.transform);
        var liquid = liquidGo.AddComponent<LiquidRenderer>();
        liquid.sortingOrder = 1;
        liquid.innerOutline = skin.mask;
        liquid.capDepth = skin.capDepth;
        if (skin.front != null)
        {
            var frontGo = new GameObject("glass", graphics.transform);
            var f = frontGo.AddComponent<SpriteRenderer>(); f.sprite = skin.front; f.sortingOrder = 10;
        }

        var waveParent = new GameObject("wave", go.transform);
        var waveSprite = new GameObject("crest", waveParent.transform);
        var wave = waveSprite.AddComponent<SpriteRenderer>();
        wave.sprite = TubeBuilder.waveSprite;
        wave.enabled = false; // drawn, clipped to the glass, by the liquid drawer
        waveSprite.transform.localPosition = new Vector2(0, -0.05f);
        waveParent.SetActive(false);
        liquid.wave = wave;

        // The stream hangs from the lip; it is sorted on its own, just under the receiving tube.
        var streamGo = new GameObject("stream", parent);
        var stream = streamGo.AddComponent<SpriteRenderer>();
        stream.sprite = streamSprite;
        stream.size = new Vector2(0.1f, 1f);
        streamGo.SetActive(false);

        var fx = new GameObject("finish", go.transform);
        fx.transform.localPosition = new Vector2(0, 0.1f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.sprite = sparkleSprite ?? particleSprite;
        ps.sortingLayer = SortingLayers.Effects;
        ps.burstCount = 26;
        ps.speedRange = new Vector2(2.5f, 6f);
        ps.spreadDegrees = 70f;
        ps.colors = new[] { Color.White, new Color(255, 236, 160), new Color(180, 230, 255) };

        var tube = go.AddComponent<Tube>();
        tube.width = skin.width;
        tube.tops = (Vector2[])skin.tops.Clone();
        tube.bottoms = (Vector2[])skin.bottoms.Clone();
        tube.startWateringAngles = PourAngles.StartWateringAngles(skin);
        tube.dryAngles = PourAngles.DryAngles(skin);
        tube.wave = wave;
        tube.waterLine = stream;
        tube.graphics = graphics;
        tube.sortingGroup = group;
        tube.coll = tap;
        tube.finishPSs = new[] { ps };
        tube.rotClips = pourClips;
        tube.finishClip = finishSound;
        liquid.tube = tube;
        for (int i = 0; i < 4; i++)
        {
            var lgo = new GameObject("layer" + i, go.transform);
            var layer = lgo.AddComponent<WaterLayer>();
            layer.Attach(tube);
            tube.waterLayers[i] = layer;
        }
        return tube;
    }
}
