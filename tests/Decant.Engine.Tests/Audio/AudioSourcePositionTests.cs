/*
 * Checks that a playback position set on a source applies only to the clip and the run it was set
 * for. Each case is a short sequence of steps run against a fresh source in a headless game, after
 * which the source must be playing at the expected time.
 */
using Decant.Engine.Audio;
using Decant.Engine.Scenes;
using Decant.Testing;

namespace Decant.Engine.Tests.Audio;

/// <summary>Where a source starts its next clip, whatever its last one was moved to.</summary>
public class AudioSourcePositionTests
{
    static readonly AudioClip Long = new("long", new float[3 * 44100]);
    static readonly AudioClip Other = new("other", new float[3 * 44100]);

    /// <summary>
    /// Each row holds a story for the failure message, the steps and the expected time. In the
    /// second, 2.9 s plus 0.3 s of frames passes the end of a three-second clip, so the last Play
    /// has to start over.
    /// </summary>
    public static TheoryData<string, Action<AudioSource, HeadlessHarness>, float> Cases => new()
    {
        { "moved while playing, stopped, played again", (s, _) => { s.Play(); s.time = 1.5f; s.Stop(); s.Play(); }, 0f },
        { "moved while playing, ran to its end, played again", (s, h) => { s.Play(); s.time = 2.9f; h.StepSeconds(0.3f); s.Play(); }, 0f },
        { "moved while playing, another clip played", (s, _) => { s.Play(); s.time = 1.5f; s.Stop(); s.clip = Other; s.Play(); }, 0f },
        { "set before playing", (s, _) => { s.time = 1.25f; s.Play(); }, 1.25f },
        { "set before playing, then given another clip", (s, _) => { s.time = 1.25f; s.clip = Other; s.Play(); }, 0f },
        { "set after playing", (s, _) => { s.Play(); s.time = 0.75f; }, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_clip_starts_at_zero_unless_its_own_position_was_set(string story, Action<AudioSource, HeadlessHarness> steps, float expected)
    {
        AudioSource source = null;
        // The harness runs the build callback inside its constructor, so source is set by the next
        // line.
        using var h = new HeadlessHarness(_ => source = new GameObject("src").AddComponent<AudioSource>());
        source.clip = Long;
        steps(source, h);
        Assert.True(source.isPlaying, story);
        Assert.InRange(source.time, expected - 0.001f, expected + 0.001f);
    }
}
