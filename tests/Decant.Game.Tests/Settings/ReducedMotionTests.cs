/*
 * Checks what reduced motion takes away from a pour, a shake, a win and a wobbling button, and
 * that contents, moves, rewind and the win stay as they are with motion. Most pours go through
 * PourTrace.Of, which taps, steps frames until the board rests and records the giver's poses and
 * the layers' opacities; BoardContents.Of then turns the board into strings to compare. The
 * setting is static state in PlayerSettings, so a test writes it after building its fixture and
 * before the action it should affect.
 */
using System.Numerics;

/// <summary>
/// "Reduced motion": a pour is a short cross-fade while the giver stays where it was lifted, the
/// screen never shakes and a win showers no sparks; the board plays exactly as with motion.
/// </summary>
public class ReducedMotionTests
{
    [Theory]
    [MemberData(nameof(FastPourTests.Pours), MemberType = typeof(FastPourTests))]
    public void A_pour_cross_fades_with_the_giver_held_still_and_leaves_the_board_a_moving_pour_leaves(string tubes, int from, int to)
    {
        string[] moved;
        // The block disposes the reference board before the second one is built, as both read the
        // same static PlayerSettings.
        using (var b = new BoardFixture())
        {
            b.Load(FastPourTests.Board(tubes));
            PourTrace.Of(b, from, to);
            moved = BoardContents.Of(b.gamePlay);
        }

        using var f = new BoardFixture();
        PlayerSettings.reducedMotion = true;
        f.Load(FastPourTests.Board(tubes));
        var giver = f[from];
        // Half a unit above rest, compared exactly below. The trace starts recording at the second
        // tap, when the lift tween has completed, so its first pose should already be this one.
        var lifted = giver.idlePos + new Vector2(0, 0.5f);
        var trace = PourTrace.Of(f, from, to);

        Assert.Equal(moved, BoardContents.Of(f.gamePlay));
        Assert.False(trace.streamShown, "no stream without the tilt");
        Assert.All(trace.giverPoses, p => Assert.Equal(0f, p.rotation));
        // held at its lifted place through the fade, then put straight down
        int held = trace.giverPoses.TakeWhile(p => p.position == lifted).Count();
        // A giver that never stood at the lifted place gives a count of 0 and fails here; one
        // frame of slack allows for the fade ending between whole frames.
        Assert.True(held * BoardFixture.Frame >= Tube.CrossFadeTime - BoardFixture.Frame, $"held up for only {held} frames");
        var down = trace.giverPoses.Skip(held).ToList();
        Assert.All(down, p => Assert.Equal(giver.idlePos.X, p.position.X));
        // Equal heights pass, so frames spent at rest do not fail; only a rise does.
        for (int i = 1; i < down.Count; i++) Assert.True(down[i].position.Y <= down[i - 1].position.Y, "the giver went back up");
        // the water really faded across, and nothing stays see-through
        Assert.Contains(trace.alphas, a => a.min > 0.2f && a.min < 0.8f);
        Assert.All(f.gamePlay.tubes.SelectMany(t => t.waterLayers), l => Assert.Equal(1f, l.alpha));
        Assert.Single(f.gamePlay.moves);
    }

    [Fact]
    public void Switched_on_in_the_middle_of_a_level_the_next_pour_cross_fades_and_switched_off_the_next_one_flies()
    {
        using var b = new BoardFixture();
        // Each pour moves one B into tube 3, which grows from empty to B, BB and BBB while the
        // setting changes between pours.
        b.Load(GameHarness.Level(1, "AB", "CB", "DB"));
        Assert.True(PourTrace.Of(b, 0, 3).streamShown);
        PlayerSettings.reducedMotion = true;
        Assert.False(PourTrace.Of(b, 1, 3).streamShown);
        PlayerSettings.reducedMotion = false;
        Assert.True(PourTrace.Of(b, 2, 3).streamShown);
        Assert.Equal(new[] { "A", "C", "D", "BBB" }, BoardContents.Of(b.gamePlay));
    }

    [Fact]
    public void A_level_loaded_in_the_middle_of_a_cross_fade_leaves_no_half_faded_layer_and_runs_no_end_step()
    {
        using var b = new BoardFixture();
        PlayerSettings.reducedMotion = true;
        b.Load(GameHarness.Level(1, "ABB", "A"));
        b.TapTube(0); b.Run(0.3f); b.TapTube(2);
        // Stops halfway through the fade of BB into the empty tube, which the opacity check below
        // confirms before the load interrupts it.
        b.Run(Tube.CrossFadeTime / 2);
        // Keeps hold of the tubes in play before the load, so that their leftovers are checked as
        // well as the new board's.
        var old = b.gamePlay.tubes.ToList();
        Assert.Contains(old.SelectMany(t => t.waterLayers), l => l.shown && l.alpha > 0.1f && l.alpha < 0.9f);

        b.Load(GameHarness.Level(1, "CDD", "C"), level: 6);
        b.Run(2f);
        Assert.Equal(new[] { "CDD", "C", "" }, BoardContents.Of(b.gamePlay));
        Assert.Empty(b.gamePlay.moves);
        foreach (var t in old.Concat(b.gamePlay.tubes))
        {
            Assert.Equal(0, t.busyCount);
            Assert.All(t.waterLayers, l => Assert.Equal(1f, l.alpha));
        }
        foreach (var t in b.gamePlay.tubes)
        {
            Assert.Equal(t.idlePos, t.transform.position);
            Assert.True(t.coll.enabled);
        }
        // and the new board pours as usual
        PourTrace.Of(b, 0, 2);
        Assert.Equal(new[] { "C", "C", "DD" }, BoardContents.Of(b.gamePlay));
        Assert.All(b.gamePlay.tubes.SelectMany(t => t.waterLayers), l => Assert.Equal(1f, l.alpha));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Completing_a_tube_shakes_the_screen_only_with_motion(bool reduced, bool shakes)
    {
        using var b = new BoardFixture();
        PlayerSettings.reducedMotion = reduced;
        b.Load(GameHarness.Level(1, "AAA", "A", "BC"));
        // The single A from tube 1 makes four in tube 0 and completes it, while the third tube
        // stays mixed.
        b.TapTube(1); b.Run(0.3f); b.TapTube(0);
        bool shook = false;
        // Looks after every frame, because a shake is over long before the last one and a single
        // look at the end would miss it.
        for (int i = 0; i < 240; i++) { b.Frames(1); shook |= b.host.shake != Vector2.Zero; }
        // Without this, the reduced case could pass merely because the tube was never completed.
        Assert.True(b[0].totalFinish);
        Assert.Equal(shakes, shook);
    }

    [Fact]
    public void Switched_on_during_a_shake_the_screen_is_still_at_once()
    {
        using var b = new BoardFixture();
        b.Frames(1);
        Vibration.Vibrate(400);
        b.Frames(3);
        // Shows that the shake is under way; otherwise the zero after the switch would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, b.host.shake);
        PlayerSettings.reducedMotion = true;
        b.Frames(1);
        Assert.Equal(Vector2.Zero, b.host.shake);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rewind_and_the_win_work_and_only_motion_showers_sparks(bool reduced)
    {
        using var g = new RewardsGame(startLevel: 3);
        PlayerSettings.reducedMotion = reduced;
        var start = BoardContents.Of(g.gamePlay);
        g.Pour(0, 1);
        Assert.NotEqual(start, BoardContents.Of(g.gamePlay));
        g.Tap(g.Control("Rewind"));
        g.h.Settle();
        Assert.Equal(start, BoardContents.Of(g.gamePlay));

        g.Pour(0, 1);
        g.Pour(2, 0);
        Assert.True(g.gamePlay.won);
        g.UntilFinishPanel();
        Assert.Equal(!reduced, g.gamePlay.vicotryPS.isPlaying);
    }

    [Fact]
    public void A_wobbling_reward_button_stands_upright_while_reduced_motion_is_on_and_swings_again_when_off()
    {
        Decant.Engine.Scenes.Transform button = null;
        using var h = new GameHarness((s, hh) =>
        {
            GameHarness.BuildBoard(s, hh);
            var go = new Decant.Engine.Scenes.GameObject("Reward");
            go.AddComponent<AdsEffect>();
            button = go.transform;
        });
        h.Run(0.3f);
        Assert.NotEqual(0f, button.localRotation);
        PlayerSettings.reducedMotion = true;
        h.Frames(1);
        // A swinging button passes through upright, so one reading of 0 would not do; ninety
        // frames in a row must read 0.
        for (int i = 0; i < 90; i++) { Assert.Equal(0f, button.localRotation); h.Frames(1); }
        PlayerSettings.reducedMotion = false;
        h.Run(0.3f);
        Assert.NotEqual(0f, button.localRotation);
    }
}
