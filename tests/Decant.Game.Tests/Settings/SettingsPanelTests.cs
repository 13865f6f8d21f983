/*
 * Drives the settings panel as a player would, with Escape, taps and presses on slider tracks, and
 * compares the running board and sounds before and after. The switch test pours once with the
 * switch off and once with it on, and tells the effect from the two traces or from the polygons in
 * the renderer's last frame. The volume test listens to the music source and to a pour already
 * under way. Both then reload the scene and read the panel again, so anything held from before
 * Restart has to be fetched anew.
 */
using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Platform;
using Decant.Engine.Ui;

/// <summary>
/// The settings panel's desktop rows in the real game scene: each switch and volume is stored,
/// takes effect at once in the middle of a level, and is still in force after the scene restarts.
/// </summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Escape both opens and closes the panel, so this and CloseSettings must be called in turn;
    /// the assert in each stops a test that has got out of step.
    /// </summary>
    static void OpenSettings(RewardsGame g)
    {
        g.h.input.PressKey(Key.Escape);
        g.Run(0.4f);
        Assert.True(g.screens.settings.activeSelf, "the settings did not open");
    }

    static void CloseSettings(RewardsGame g)
    {
        g.h.input.PressKey(Key.Escape);
        g.Run(0.5f);
        Assert.False(g.screens.settings.activeSelf, "the settings did not close");
    }

    /// <summary>
    /// The row is the name of an object under the card, such as "FAST POURS" or "MUSIC", and is
    /// also how Volume and Status find their pieces.
    /// </summary>
    static Toggle Switch(RewardsGame g, string row) => g.screens.settings.Find($"Card/{row}/Switch").GetComponent<Toggle>();
    static Slider Volume(RewardsGame g, string row) => g.screens.settings.Find($"Card/{row}/Volume").GetComponent<Slider>();
    static string Status(RewardsGame g, string row) => g.screens.settings.Find($"Card/{row}/Status").GetComponent<Text>().text;

    /// <summary>Presses a slider's track at a share of its length, through the real pointer routing.</summary>
    static void PressAt(RewardsGame g, Slider slider, float share)
    {
        var corners = new Vector2[4];
        ((RectTransform)slider.transform).GetCanvasCorners(corners);
        // Taking the least and greatest corner makes the result independent of the order the
        // corners come in. On a track from 100 to 300, a share of 0.3 presses at 160.
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X);
        float y = corners.Average(c => c.Y);
        g.h.input.Tap(g.h.host.CanvasToScreen(new Vector2(left + share * (right - left), y)));
        g.Frames(2);
    }

    /// <summary>The music is rendered on a worker while the first scene loads; these tests need it playing.</summary>
    static void WaitForMusic() => Assert.True(GameSounds.current.musicTask.Wait(TimeSpan.FromSeconds(60)), "music rendering did not finish");

    /// <summary>Restarts the game scene over the same store, as a new run would.</summary>
    static void Restart(RewardsGame g)
    {
        g.h.host.LoadScene(0);
        g.Run(1.2f);
        // The harness still holds the game play of the scene before, so it is pointed at the new
        // one; without this, later taps and traces would work on the old board.
        g.h.gamePlay = GamePlay.instance;
    }

    /// <summary>Pieces of symbols drawn this frame: polygons in the ink of a tube's water, inside that tube.</summary>
    static int SymbolPieces(RewardsGame g)
    {
        // Draws a frame first, so that the count reflects the board as it is now and not as it was
        // before the last change.
        g.Frames(1);
        int n = 0;
        foreach (var r in g.h.renderer.LastFrame)
        {
            if (r.Kind != Decant.Engine.Headless.DrawKind.Convex) continue;
            // The bounds hold two opposite corners, X and Y then Z and W, so half their sum is the
            // middle of the polygon, which is then taken to world units.
            var at = g.h.host.ScreenToWorld(new Vector2(r.Bounds.X + r.Bounds.Z, r.Bounds.Y + r.Bounds.W) / 2);
            foreach (var t in g.gamePlay.tubes)
            {
                var p = t.transform.position;
                // A tube's position is at its top: the piece must lie within 0.5 to either side
                // and up to 4.2 below. The colour must also match the ink of a layer shown in that
                // same tube, which keeps other convex polygons out of the count.
                if (MathF.Abs(at.X - p.X) < 0.5f && at.Y < p.Y && at.Y > p.Y - 4.2f
                    && t.waterLayers.Any(l => l.shown && ColourSymbols.InkFor(l.tint) == r.Color)) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// One symbol may be drawn as several polygons, so the shapes' piece counts are added up over
    /// the shown layers rather than the layers counted.
    /// </summary>
    static int ExpectedPieces(RewardsGame g) =>
        g.gamePlay.tubes.SelectMany(t => t.waterLayers).Where(l => l.shown).Sum(l => ColourSymbols.Shape(l.colorID).Count);

    /// <summary>
    /// The key also picks the check in the test's switch statement. A row added here without a case
    /// of its own there would be judged as fast pours are.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "COLOUR SYMBOLS", PlayerSettings.ColourSymbolsKey },
        { "REDUCED MOTION", PlayerSettings.ReducedMotionKey },
        { "FAST POURS", PlayerSettings.FastPoursKey },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_stored_takes_effect_on_the_board_in_play_and_survives_a_restart(string row, string key)
    {
        using var g = new RewardsGame(startLevel: 3);
        // four tubes in one row: pours 0 → 2 and 1 → 3 have the same shape
        g.h.Load(GameHarness.Level(2, "AB", "CD"), 3);
        g.Frames(2);
        Assert.Equal(0, SymbolPieces(g));
        // The pour at the usual settings is the measure for the later one, so it must be traced
        // before the switch is touched.
        var before = PourTrace.Of(g.h, 0, 2);
        Assert.True(before.streamShown);

        OpenSettings(g);
        var toggle = Switch(g, row);
        Assert.False(toggle.isOn);
        Assert.Equal("Off", Status(g, row));
        g.Tap(toggle);
        Assert.True(toggle.isOn);
        Assert.Equal("On", Status(g, row));
        // The fallback is the opposite of what is expected, here and after switching off, so a key
        // that was never written fails the check.
        Assert.Equal(1, Prefs.GetInt(key, 0));
        CloseSettings(g);

        var after = PourTrace.Of(g.h, 1, 3);
        // AB, CD and two empty tubes become A, CD, B, empty after the first pour, and A, C, B, D
        // after the second.
        Assert.Equal(new[] { "A", "C", "B", "D" }, BoardContents.Of(g.gamePlay));
        switch (key)
        {
            case PlayerSettings.ColourSymbolsKey:
                Assert.Equal(ExpectedPieces(g), SymbolPieces(g));
                break;
            case PlayerSettings.ReducedMotionKey:
                Assert.False(after.streamShown);
                Assert.All(after.giverPoses, p => Assert.Equal(0f, p.rotation));
                break;
            default:
                // Whole-number halves with three frames' leeway: a first pour of 101 frames gives
                // 50, so 47 to 53 pass.
                Assert.InRange(after.pourFrames, before.pourFrames / 2 - 3, before.pourFrames / 2 + 3);
                break;
        }

        Restart(g);
        OpenSettings(g);
        Assert.True(Switch(g, row).isOn);
        Assert.Equal("On", Status(g, row));
        g.Tap(Switch(g, row)); // and off again, at once
        Assert.Equal(0, Prefs.GetInt(key, 1));
        CloseSettings(g);
        Assert.Equal(0, SymbolPieces(g));
        Assert.True(PourTrace.Of(g.h, 0, 1).streamShown);
    }

    [Fact]
    public void The_volume_sliders_change_the_music_and_the_effects_playing_and_are_kept_over_a_restart()
    {
        WaitForMusic();
        using var g = new RewardsGame(startLevel: 3);
        var sm = SoundManager.instance;
        Assert.True(sm.musicSource.isPlaying);
        Assert.Equal(SoundManager.MusicVolume, sm.musicSource.volume, 3);

        // a long pour under way keeps its sound playing while the panel opens over the board
        g.h.Load(GameHarness.Level(1, "BAAA", "A"), 3);
        g.h.TapTube(0); g.h.TapTube(1);
        var giver = g.gamePlay.tubes[0];
        // The pour's sound source appears some frames after the taps. The wait is capped at 120
        // frames, so a pour that never sounds fails the assert below instead of hanging the test.
        for (int i = 0; i < 120 && giver.rotAS == null; i++) g.Frames(1);
        var pourSound = giver.rotAS;
        Assert.NotNull(pourSound);
        OpenSettings(g);
        Assert.True(pourSound.isPlaying, "the pour sound ended before the slider was reached");

        var music = Volume(g, "MUSIC");
        var effects = Volume(g, "SOUND");
        Assert.Equal(1f, music.value);
        Assert.Equal(1f, effects.value);
        PressAt(g, music, 0.3f);
        PressAt(g, effects, 0.6f);
        // A press lands only near the wanted share, so one decimal is compared: 0.3 stands for
        // roughly 0.25 to 0.35. The checks that follow use the value really stored and can be much
        // tighter.
        Assert.Equal(0.3f, PlayerSettings.musicVolume, 1);
        Assert.Equal(0.6f, PlayerSettings.sfxVolume, 1);
        // The music setting scales the fixed MusicVolume, while the effects setting is the pour
        // source's volume as it stands.
        Assert.Equal(SoundManager.MusicVolume * PlayerSettings.musicVolume, sm.musicSource.volume, 4);
        Assert.True(pourSound.isPlaying);
        Assert.Equal(PlayerSettings.sfxVolume, pourSound.volume, 4);
        // Kept aside now, so that the values after the restart are compared with what was set and
        // not with what the store then says.
        float musicVolume = PlayerSettings.musicVolume, sfxVolume = PlayerSettings.sfxVolume;
        CloseSettings(g);
        g.h.Settle();

        Restart(g);
        // Fetched again because the scene was reloaded, as the giver is below.
        sm = SoundManager.instance;
        g.Frames(2);
        Assert.True(sm.musicSource.isPlaying);
        Assert.Equal(SoundManager.MusicVolume * musicVolume, sm.musicSource.volume, 4);
        // Relies on the reloaded board allowing a pour from the first tube to the second;
        // otherwise no source appears and reading its volume throws.
        g.h.TapTube(0); g.h.TapTube(1);
        giver = g.gamePlay.tubes[0];
        for (int i = 0; i < 120 && giver.rotAS == null; i++) g.Frames(1);
        Assert.Equal(sfxVolume, giver.rotAS.volume, 4);
        OpenSettings(g);
        Assert.Equal(musicVolume, Volume(g, "MUSIC").value, 4);
        Assert.Equal(sfxVolume, Volume(g, "SOUND").value, 4);
    }
}
