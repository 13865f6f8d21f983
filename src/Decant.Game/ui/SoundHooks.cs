/// <summary>
/// The sound manager's settings and button click as the interface widgets reach them. The sound
/// manager in this build does not yet own the settings, so they are kept here with its stored
/// encoding ("music", "sfx", "vibration": 0 or absent on, 2020 off); the manager reads the same keys.
/// </summary>
static class SoundHooks
{
    static string Key(SettingToggle.ESetting s) => s switch
    {
        SettingToggle.ESetting.music => StoredKeys.music,
        SettingToggle.ESetting.sfx => StoredKeys.sfx,
        _ => StoredKeys.vibration,
    };

    public static bool Get(SettingToggle.ESetting s) => Prefs.GetInt(Key(s), 0) == 0;

    public static void Set(SettingToggle.ESetting s, bool on)
    {
        if (Get(s) == on) return;
        Prefs.SetInt(Key(s), on ? 0 : StoredKeys.SwitchedOff);
    }

    /// <summary>The default click of a button with no clip of its own.</summary>
    public static void PlayBtnClick() { }

    /// <summary>Whether effects may play (a click with effects off stays silent).</summary>
    public static bool sfxOn => Get(SettingToggle.ESetting.sfx);
}
