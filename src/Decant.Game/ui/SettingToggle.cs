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
        toggle.SetIsOnWithoutNotify(SoundHooks.Get(eSetting));
        ShowStatus();
    }

    public void _valueChanged()
    {
        if (toggle == null) return;
        SoundHooks.Set(eSetting, toggle.isOn);
        ShowStatus();
    }

    void ShowStatus()
    {
        if (statusText != null) statusText.text = toggle.isOn ? "On" : "Off";
    }
}
