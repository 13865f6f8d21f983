/*
 * Checks that a vibration request obeys the stored switch and that the desktop turns it into an
 * offset in host.shake. Requests enter through SoundManager.Vibrate, which consults the switch, or
 * directly through Vibration.Vibrate. The tests then step frames of 1/60 s and read the offset, so
 * a duration is judged in whole frames. Where the call itself matters, a RecordingVibrator takes
 * the place of the desktop's vibrator.
 */
using System.Numerics;
using Decant.Engine.Platform;

namespace Decant.Game.Tests.Audio;

/// <summary>Vibration: the setting gate, and the desktop's shake of the play area.</summary>
public class VibrationTests
{
    [Fact]
    public void A_9_ms_vibration_with_vibration_off_never_reaches_the_vibrator_nor_moves_the_play_area()
    {
        using var rig = new SoundRig(stored: s => s.SetInt(StoredKeys.vibration, StoredKeys.SwitchedOff));
        // Leaving this block disposes the recorder, which puts the desktop's vibrator back for the
        // second half of the test.
        using (var recorder = new RecordingVibrator())
        {
            rig.sm.Vibrate(9);
            Assert.Empty(recorder.calls);
        }
        // And with the desktop's own vibrator in place, nothing moves.
        rig.sm.Vibrate(9);
        for (int i = 0; i < 10; i++)
        {
            rig.Frames(1);
            Assert.Equal(Vector2.Zero, rig.h.host.shake);
        }
        Assert.Null(rig.h.host.FindFirst<PlayAreaShake>());
    }

    [Fact]
    public void With_vibration_on_the_duration_reaches_the_vibrator()
    {
        using var rig = new SoundRig();
        using var recorder = new RecordingVibrator();
        rig.sm.Vibrate(9);
        // A single duration arrives as a pattern: wait 0 ms, then buzz 9 ms.
        Assert.Equal(new[] { 0L, 9L }, Assert.Single(recorder.calls));
    }

    [Fact]
    public void A_9_ms_vibration_shakes_the_play_area_for_one_frame_then_puts_it_back()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        rig.sm.Vibrate(9);
        rig.Frames(1); // the offset is set after this frame's updates
        var offset = rig.h.host.shake;
        Assert.InRange(offset.Length(), 2f, 8f);
        rig.Frames(1);
        Assert.Equal(Vector2.Zero, rig.h.host.shake);
        rig.Frames(5);
        Assert.Equal(Vector2.Zero, rig.h.host.shake);
    }

    [Fact]
    public void A_longer_vibration_moves_a_few_pixels_a_new_way_each_frame_fading_and_ends_on_real_time()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        rig.h.host.time.timeScale = 2.5f; // the speed-up does not shorten it
        Vibration.Vibrate(200);
        var offsets = new List<Vector2>();
        // 11 frames are 183 ms, still inside the 200. Counted in game time at 2.5 times speed, the
        // buzz would end after 80 ms and the later offsets would be zero.
        for (int i = 0; i < 11; i++) { rig.Frames(1); offsets.Add(rig.h.host.shake); }
        Assert.All(offsets, o => Assert.InRange(o.Length(), 0.5f, 8f));
        for (int i = 1; i < offsets.Count; i++) Assert.NotEqual(offsets[i - 1], offsets[i]);
        Assert.True(offsets[^1].Length() < offsets[0].Length());
        rig.Frames(2); // 217 ms
        Assert.Equal(Vector2.Zero, rig.h.host.shake);
    }

    [Fact]
    public void The_shake_follows_a_pattern_can_be_cancelled_and_survives_a_scene_load()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        Vibration.Vibrate(new long[] { 50, 50 }, -1); // 50 ms still, then 50 ms of buzz
        // The readings fall at 33 ms (waiting), 67 ms (buzzing) and 133 ms (over).
        rig.Frames(2);
        Assert.Equal(Vector2.Zero, rig.h.host.shake);
        rig.Frames(2);
        Assert.NotEqual(Vector2.Zero, rig.h.host.shake);
        rig.Frames(4);
        Assert.Equal(Vector2.Zero, rig.h.host.shake);

        Vibration.Vibrate(new long[] { 0, 30, 30 }, 0); // buzzes until cancelled
        rig.h.host.LoadScene(0);
        rig.h.Run(1f);
        // The pattern rests for half of each 60 ms cycle, so the offset may be zero at this
        // moment; isShaking holds through the rests.
        Assert.True(rig.h.host.FindFirst<PlayAreaShake>().isShaking);
        Vibration.Cancel();
        // Read before another frame runs: cancelling must clear the offset at once.
        Assert.Equal(Vector2.Zero, rig.h.host.shake);
        rig.Frames(3);
        Assert.Equal(Vector2.Zero, rig.h.host.shake);
    }

    [Fact]
    public void Patterns_without_a_buzz_do_nothing()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        // Buzz times sit at the odd positions. Here that is 0 ms, so even an endless repeat has
        // nothing to shake.
        Vibration.Vibrate(new long[] { 100, 0, 100 }, 0);
        Vibration.Vibrate(0);
        Vibration.Vibrate(Array.Empty<long>(), 0);
        rig.Frames(10);
        Assert.Equal(Vector2.Zero, rig.h.host.shake);
    }
}
