using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Lines its shown children up side by side, centred; call <see cref="Arrange"/> after showing or hiding one.</summary>
public sealed class CenteredRow : Component
{
    public float spacing = 40f;

    public void Arrange()
    {
        if (transform is RectTransform rt) LayoutHelpers.ArrangeHorizontal(rt, spacing);
    }
}
