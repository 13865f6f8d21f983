using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Binds the on/off toggle on its object to one of the three sound settings.</summary>
public class SettingToggle : Component
{
    public enum ESetting { music = 0, sfx = 1, vibration = 2 }

    public ESetting eSetting;
    public Text statusText;
    Toggle toggle;

    protected override void OnCreated()
    {
        toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        var sm = SoundManager.instance;
        if (sm != null)
            toggle.SetIsOnWithoutNotify(eSetting switch { ESetting.music => sm.music, ESetting.sfx => sm.sfx, _ => sm.vibration });
        ShowStatus();
    }

    public void _valueChanged()
    {
        if (toggle == null) return;
        var sm = SoundManager.instance;
        switch (eSetting)
        {
            case ESetting.music: sm?.SetMusic(toggle.isOn); break;
            case ESetting.sfx: sm?.SetSfx(toggle.isOn); break;
            default: sm?.SetVibration(toggle.isOn); break;
        }
        ShowStatus();
    }

    void ShowStatus()
    {
        if (statusText != null) statusText.text = toggle.isOn ? "On" : "Off";
    }
}
