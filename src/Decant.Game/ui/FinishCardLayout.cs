using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Makes the level-complete card shorter when it has no multiplier offer to show.</summary>
public sealed class FinishCardLayout : Component
{
    public FinishPanel panel;
    public float withOffer = 1000f, withoutOffer = 760f;

    protected override void OnLateUpdate()
    {
        var card = transform as RectTransform;
        if (card == null || panel == null) return;
        float h = panel.offered ? withOffer : withoutOffer;
        if (card.sizeDelta.Y != h) card.sizeDelta = new Vector2(card.sizeDelta.X, h);
    }
}
