using System.Numerics;
using Decant.Engine;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>Adds the board to the game scene: background, tube pools of every skin, the game play controller, the catalogue.</summary>
public static class BoardSceneBuilder
{
    public static void Build(GameSceneContext ctx)
    {
        var game = ctx.game;
        ApplyDeveloperChoices(ctx.options);

        // Background, behind everything; the fitter stretches it over the whole window.
        var bgGo = new GameObject("Background");
        var bg = bgGo.AddComponent<SpriteRenderer>();
        bg.sortingLayer = SortingLayers.Background;
        bgGo.AddComponent<BackgroundFitter>();
        var theme = game.AddComponent<ThemeManager>();
        theme.bgSR = bg;
        theme.bgSprites = SkinLibrary.Backgrounds();
        theme.colors = SkinLibrary.Palette();

        var skins = SkinLibrary.TubeSkins();
        var pools = new TubePool[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            var poolGo = new GameObject("Pool " + skin.displayName, ctx.board);
            var pool = poolGo.AddComponent<TubePool>();
            var board = ctx.board;
            pool.factory = () => TubeBuilder.Build(board, skin);
            pools[i] = pool;
        }

        var gp = game.AddComponent<GamePlay>();
        ctx.gamePlay = gp;
        gp.maxSpace = GamePlay.DefaultMaxSpace;
        gp.tubePools = pools;
        gp.cameras = new[] { ctx.camera };

        var handGo = new GameObject("Hand");
        var hand = handGo.AddComponent<SpriteRenderer>();
        hand.sprite = SkinLibrary.HandSprite();
        if (hand.sprite != null) hand.size = hand.sprite.size * 1.4f;
        hand.sortingLayer = SortingLayers.Front;
        handGo.AddComponent<HandPointer>();
        handGo.SetActive(false);
        gp.hand = handGo;

        // The win: a shower of sparks from above the screen, seen all round the level-complete panel.
        var victoryGo = new GameObject("Victory");
        victoryGo.transform.localPosition = new Vector2(0, 10.2f);
        var victory = victoryGo.AddComponent<ParticleSystem>();
        victory.sprite = TubeBuilder.sparkleSprite ?? TubeBuilder.particleSprite;
        victory.sortingLayer = SortingLayers.Effects;
        victory.burstCount = 140;
        victory.lifetime = 3.4f;
        victory.lifetimeJitter = 0.8f;
        victory.speedRange = new Vector2(0.5f, 3f);
        victory.spreadDegrees = 180f;
        victory.gravity = -3.2f;
        victory.drag = 0.4f;
        victory.sizeRange = new Vector2(0.2f, 0.5f);
        victory.emitBox = new Vector2(11.5f, 1.2f);
        victory.colors = SkinLibrary.Palette();
        gp.vicotryPS = victory;

        var data = game.AddComponent<DataManager>();
        var warmUp = game.AddComponent<BoardWarmUp>();
        // Under the splash (it covers the whole window) the background waits for the catalogue's last wait.
        if (Decant.Engine.Host.Current?.FindFirst<StartSplash>() != null)
        {
            bg.enabled = false;
            warmUp.background = bg;
        }
        if (ctx.options?.levelsFolder != null)
        {
            data.documents = AuthoredLevelDocuments.For(ctx.options.levelsFolder);
            game.AddComponent<WinnableCheck>(); // an author's levels were never checked
        }
        data.trialLevel = ctx.options?.trialLevel;
        game.AddComponent<WaterDropCollect>();
    }

    /// <summary>The command line's skin, background and level, stored as if the player had chosen them.</summary>
    static void ApplyDeveloperChoices(GameOptions options)
    {
        if (options == null) return;
        if (options.skin is int skin)
        {
            int last = global::TubeSkins.All.Count - 1;
            if (skin > last) Log.Warn($"--skin {skin} is not in the shop's list of {last + 1}; playing with skin {last}");
            Prefs.SetInt(StoredKeys.CurrentTubeID, Math.Clamp(skin, 0, last));
        }
        if (options.background is int bg)
        {
            int last = global::Backgrounds.Designs.Length - 1;
            if (bg > last) Log.Warn($"--background {bg} is not in the list of {last + 1}; showing the first");
            Prefs.SetInt(StoredKeys.currentBGID, bg > last ? 0 : bg);
        }
        if (options.level is int level) Prefs.SetInt(StoredKeys.currentLevel, level);
    }
}

/// <summary>Keeps the background picture covering the whole window, whatever its shape.</summary>
public sealed class BackgroundFitter : Component
{
    protected override void OnLateUpdate()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr?.sprite == null) return;
        var h = host;
        var ctx = h.renderContext;
        float w = h.renderer.ScreenWidth / ctx.worldScale, hh = h.renderer.ScreenHeight / ctx.worldScale;
        var s = sr.sprite.size;
        float k = MathF.Max(w / s.X, hh / s.Y);
        sr.size = s * k;
        transform.position = ctx.cameraPosition;
    }
}

/// <summary>The tutorial hand: bobs gently where it is put.</summary>
public sealed class HandPointer : Component
{
    Vector2 _rest;
    bool _placed;

    protected override void OnShown() => _placed = false;

    protected override void OnUpdate()
    {
        if (!_placed || Vector2.DistanceSquared(transform.position, _rest) > 0.3f) { _rest = transform.position; _placed = true; }
        float bob = 0.18f * MathF.Sin((float)time.time * 5f);
        transform.position = _rest + new Vector2(0, bob);
    }
}
