using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// Marks a panel (or a screen) whose controls the keys and the pad move over. Of the scopes shown,
/// the one drawn last is on top and takes the keys; a scope inside a fading-out group (a closing
/// panel) no longer counts. Esc or pad B raise <see cref="onBack"/> (a panel closes itself there).
/// </summary>
public sealed class FocusScope : Component
{
    public readonly UiEvent onBack = new();
    /// <summary>The control selected when the scope comes on top; the first one when left empty.</summary>
    public Selectable firstSelected;
    /// <summary>
    /// Where <see cref="firstSelected"/> appears a moment after the panel (a control that pops up),
    /// no other control takes the first focus in its place: the keys select nothing until it is
    /// there, and then it is selected at once if the ring shows.
    /// </summary>
    public bool waitForFirst;
    /// <summary>
    /// Whether the arrows move the selection over the controls. A screen whose arrows belong to
    /// something else (the board under the top bar) turns this off and is stepped through with Tab only.
    /// </summary>
    public bool arrowsMoveSelection = true;
}
