using Decant.Engine.Audio;
using Decant.Engine.Scenes;

/// <summary>Thanks the player for the free drops, with a sound each time it is shown.</summary>
public class ThanksPanel : Component
{
    public AudioClip appearClip;

    protected override void OnShown() => SoundManager.instance?.PlaySfx(appearClip, 0);
}
