/*
 * Checks that instantiating a copy of a playing AudioSource gives one that is silent and
 * independent of the original.
 */
using Decant.Engine.Audio;
using Decant.Engine.Scenes;
using Decant.Testing;

namespace Decant.Engine.Tests.Scenes;

public class TemplateAudioTests
{
    [Fact]
    public void A_copy_of_a_playing_source_does_not_share_its_voice()
    {
        AudioSource original = null;
        using var h = new HeadlessHarness(_ =>
        {
            var go = new GameObject("src");
            original = go.AddComponent<AudioSource>();
            original.clip = new AudioClip("tone", new float[44100]);
        });
        original.Play();
        var copy = Templates.Instantiate(original, null);
        Assert.False(copy.isPlaying);
        // If the two shared a voice, stopping the copy would silence the original as well.
        copy.Stop();
        Assert.True(original.isPlaying);
    }
}
