using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Put on the settings panel: raises <see cref="openEvt"/> each time the panel is shown. The game
/// scene wires it to the promotion banner of the settings screen.
/// </summary>
public class Settings : Component
{
    public UiEvent openEvt = new();
    /// <summary>Where the promotion banner goes on the panel; null puts it along the panel's bottom edge.</summary>
    public RectTransform bannerPlace;

    protected override void OnShown() => openEvt.Invoke();
}
