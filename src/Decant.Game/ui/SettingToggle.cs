/*
 * Loads a setting into the toggle once on creation and writes it back whenever _valueChanged runs,
 * which the settings panel hooks to the toggle's change event. Sound and vibration go through
 * SoundManager, the rest through PlayerSettings.
 */
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Binds the on/off toggle on its object to one of the sound settings or the player's other settings.</summary>
public class SettingToggle : Component
{
    /// <summary>
    /// Order matters: values from colourSymbols up are read from PlayerSettings, those below it
    /// from SoundManager.
    /// </summary>
    public enum ESetting { music = 0, sfx = 1, vibration = 2, colourSymbols = 3, reducedMotion = 4, fastPours = 5 }

    public ESetting eSetting;
    public Text statusText;
    Toggle toggle;

    protected override void OnCreated()
    {
        toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        var sm = SoundManager.instance;
        // Set without notifying, so loading a value does not write it straight back.
        if (eSetting >= ESetting.colourSymbols) toggle.SetIsOnWithoutNotify(Stored());
        else if (sm != null)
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
            case ESetting.vibration: sm?.SetVibration(toggle.isOn); break;
            case ESetting.colourSymbols: PlayerSettings.colourSymbols = toggle.isOn; break;
            case ESetting.reducedMotion: PlayerSettings.reducedMotion = toggle.isOn; break;
            case ESetting.fastPours: PlayerSettings.fastPours = toggle.isOn; break;
        }
        ShowStatus();
    }

    /// <summary>
    /// Only for colourSymbols and above; any other value would fall through to fastPours.
    /// </summary>
    bool Stored() => eSetting switch
    {
        ESetting.colourSymbols => PlayerSettings.colourSymbols,
        ESetting.reducedMotion => PlayerSettings.reducedMotion,
        _ => PlayerSettings.fastPours,
    };

    void ShowStatus()
    {
        // Needs a non-null toggle; both callers return early without one.
        if (statusText != null) statusText.text = toggle.isOn ? "On" : "Off";
    }
}
