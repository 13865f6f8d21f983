using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Binds a slider to the music or the effects volume: shows the stored value, applies a change at once.</summary>
public sealed class VolumeSliderBinding : Component
{
    public enum Channel { music, sfx }

    public Channel channel;
    public Slider slider;

    protected override void OnCreated() => slider?.onValueChanged.AddListener(Changed);

    protected override void OnShown() =>
        slider?.SetValueWithoutNotify(channel == Channel.music ? PlayerSettings.musicVolume : PlayerSettings.sfxVolume);

    void Changed(float value)
    {
        var sm = SoundManager.instance;
        if (channel == Channel.music)
        {
            if (sm != null) sm.SetMusicVolume(value); else PlayerSettings.musicVolume = value;
        }
        else
        {
            if (sm != null) sm.SetSfxVolume(value); else PlayerSettings.sfxVolume = value;
        }
    }
}
