using Decant.Engine.Audio;
using Decant.Engine.Scenes;

/// <summary>Plays effects and music. (Minimal for now: effects through one new source each.)</summary>
public class SoundManager : Singleton<SoundManager>
{
    public AudioSource PlaySfx(AudioClip clip, float delay)
    {
        if (clip == null) return null;
        var go = new GameObject("sfx", transform);
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.Play();
        return src;
    }

    public void Vibrate(int milliseconds) { }
}
