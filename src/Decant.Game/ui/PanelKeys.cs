using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Makes a panel one the keys and the pad move over: Tab, the arrows and Enter on its controls, Esc and pad B for <paramref name="back"/>.</summary>
public static class PanelKeys
{
    /// <param name="back">What Esc does on the panel (usually its close); none leaves Esc without effect there.</param>
    /// <param name="first">The control selected when the panel opens; by default its first.</param>
    public static FocusScope Scope(GameObject panel, Action back = null, Selectable first = null)
    {
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        if (back != null) scope.onBack.AddListener(back);
        scope.firstSelected = first;
        return scope;
    }
}
