using Decant.Engine;
using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>Builds an inactive tube object of a skin: glass, four layers, liquid drawer, wave, stream and tap area.</summary>
public static class TubeBuilder
{
    /// <summary>How much wider and taller than the glass its tap area is, world units.</summary>
    public static readonly Vector2 TapMargin = new(0.15f, 0.3f);

    /// <summary>Sprites shared by every tube of every game (stream band, wave crest, particles): pictures made once, never changed.</summary>
    public static readonly Sprite streamSprite = EffectArt.stream, waveSprite = EffectArt.wave, particleSprite = EffectArt.glow, sparkleSprite = EffectArt.sparkle;

    // the sounds of the current game's tubes (GameContext)
    sealed class Sounds
    {
        public AudioClip[] pour = Array.Empty<AudioClip>();
        public AudioClip finish;
    }

    static Sounds sounds => GameContext.Current.Get<Sounds>();

    /// <summary>Sounds shared by every tube of the game; set once by the scene.</summary>
    public static AudioClip[] pourClips
    {
        get => sounds.pour;
        set => sounds.pour = value ?? Array.Empty<AudioClip>();
    }

    public static AudioClip finishSound
    {
        get => sounds.finish;
        set => sounds.finish = value;
    }

    /// <summary>
    /// The stream keeps the designed size (0.1 wide) and is drawn this much wider: the designed
    /// width belongs to a tube 1.16 wide, ours are 0.76 … 0.8 inside and read better with a fuller stream.
    /// </summary>
    public const float StreamWidthScale = 1.35f;

    public static Tube Build(Transform parent, TubeSkin skin, string name = "Tube")
    {
        var go = new GameObject(name + " " + skin.displayName, parent);
        go.SetActive(false); // built inactive: its components start when the board takes it
        var group = go.AddComponent<SortingGroup>();
        group.sortingOrder = 3;
        var tap = go.AddComponent<TapArea>();
        tap.size = skin.outerSize + TapMargin; // a little larger than the glass: easier to hit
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
        streamGo.transform.localScale = new Vector2(StreamWidthScale, 1f);
        stream.enabled = false; // drawn with body and a rounded head by the stream drawer
        var streamBody = streamGo.AddComponent<StreamRenderer>();
        streamBody.stream = stream;
        var streamMark = streamGo.AddComponent<StreamSymbol>();
        streamMark.stream = stream;
        streamGo.SetActive(false);

        // Two completion effects, one picked at random each time: a fountain of sparks with a soft
        // flash, or a ring of glowing droplets with a few sparks. Each plays its parts together.
        var finishColors = new[] { Color.White, new Color(255, 236, 160), Color.White };
        var fountain = FinishBurst(go.transform, "finish fountain", sparkleSprite ?? particleSprite, finishColors);
        fountain.burstCount = 36;
        fountain.speedRange = new Vector2(4.5f, 8.5f);
        fountain.spreadDegrees = 20f;
        fountain.gravity = -10f;
        fountain.drag = 1.1f;
        fountain.lifetime = 1.15f;
        fountain.sizeRange = new Vector2(0.16f, 0.4f);
        fountain.emitBox = new Vector2(skin.width * 0.7f, 0.1f);
        var flash = FinishBurst(fountain.transform, "flash", particleSprite ?? sparkleSprite, finishColors);
        flash.burstCount = 3;
        flash.speedRange = new Vector2(0f, 0.4f);
        flash.gravity = 0f;
        flash.lifetime = 0.55f;
        flash.lifetimeJitter = 0.1f;
        flash.sizeRange = new Vector2(1.2f, 1.8f);

        var halo = FinishBurst(go.transform, "finish halo", particleSprite ?? sparkleSprite, finishColors);
        halo.burstCount = 30;
        halo.speedRange = new Vector2(2f, 5.5f);
        halo.spreadDegrees = 180f;
        halo.gravity = -3f;
        halo.drag = 2.4f;
        halo.lifetime = 0.9f;
        halo.sizeRange = new Vector2(0.18f, 0.46f);
        halo.emitBox = new Vector2(skin.width, 0.3f);
        var sparks = FinishBurst(halo.transform, "sparks", sparkleSprite ?? particleSprite, finishColors);
        sparks.burstCount = 16;
        sparks.speedRange = new Vector2(3f, 7f);
        sparks.spreadDegrees = 60f;
        sparks.gravity = -8f;
        sparks.lifetime = 1f;
        sparks.sizeRange = new Vector2(0.14f, 0.3f);

        // both end with stars twinkling about the glass, white and pale gold whatever the water
        var starColors = new[] { Color.White, new Color(255, 244, 196), Color.White };
        foreach (var burst in new[] { fountain, halo })
        {
            var stars = FinishBurst(burst.transform, "twinkles", sparkleSprite ?? particleSprite, starColors);
            stars.transform.localPosition = new Vector2(0, -2.1f);
            stars.burstCount = 9;
            stars.speedRange = new Vector2(0.1f, 0.6f);
            stars.gravity = 0.4f;
            stars.drag = 1.5f;
            stars.lifetime = 1.3f;
            stars.lifetimeJitter = 0.35f;
            stars.sizeRange = new Vector2(0.22f, 0.42f);
            stars.emitBox = new Vector2(skin.width + 0.5f, 4.2f);
            stars.twinkle = 2.6f;
        }

        var tube = go.AddComponent<Tube>();
        tube.width = skin.width;
        tube.tops = (Vector2[])skin.tops.Clone();
        tube.bottoms = (Vector2[])skin.bottoms.Clone();
        tube.startWateringAngles = PourAngles.StartWateringAngles(skin);
        tube.dryAngles = PourAngles.DryAngles(skin);
        tube.wave = wave;
        tube.waterLine = stream;
        tube.streamSymbol = streamMark;
        tube.streamBody = streamBody;
        tube.graphics = graphics;
        tube.sortingGroup = group;
        tube.coll = tap;
        tube.finishPSs = new[] { fountain, halo };
        tube.finishColors = finishColors;
        tube.rotClips = pourClips;
        tube.finishClip = finishSound;
        liquid.tube = tube;
        tube.liquid = liquid;
        for (int i = 0; i < 4; i++)
        {
            var lgo = new GameObject("layer" + i, go.transform);
            var layer = lgo.AddComponent<WaterLayer>();
            tube.waterLayers[i] = layer;
            layer.Attach(tube, i);
        }
        return tube;
    }

    /// <summary>A completion burst over the mouth, in a drawing group of its own so it shows over every tube.</summary>
    static ParticleSystem FinishBurst(Transform parent, string name, Sprite sprite, Color[] colors)
    {
        bool part = parent.gameObject.GetComponent<ParticleSystem>() != null;
        var fx = new GameObject(name, parent);
        fx.transform.localPosition = part ? Vector2.Zero : new Vector2(0, 0.15f);
        if (!part) fx.AddComponent<SortingGroup>().sortingLayer = SortingLayers.Effects;
        var ps = fx.AddComponent<ParticleSystem>();
        ps.sprite = sprite;
        ps.colors = colors;
        ps.random = new Random(fx.GetHashCode());
        return ps;
    }
}
