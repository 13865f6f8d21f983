using Decant.Engine.Audio;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Plays a click when its object is clicked: its own clip, or the sound manager's button click.</summary>
public class ButtonClick : Component, IPointerClickHandler
{
    public AudioClip sfxClip;

    public void OnPointerClick(PointerEvent e)
    {
        // a control that cannot be pressed stays silent
        var control = GetComponent<Selectable>();
        if (control != null && !control.IsInteractable()) return;
        var sm = SoundManager.instance;
        if (sfxClip != null) sm?.PlaySfx(sfxClip, 0);
        else sm?.PlayBtnClick();
    }
}
