using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

namespace Decant.Engine.Tests.Ui;

/// <summary>Where a label's letters go: a text of several lines places each line by the alignment.</summary>
public class TextLayoutTests
{
    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.UpperRight, 1f)]
    public void Each_line_of_a_text_takes_the_alignment(TextAnchor alignment, float share)
    {
        using var h = UiScene.Build(canvas =>
        {
            var rt = LayoutHelpers.CreateChild(canvas, "Label");
            rt.sizeDelta = new Vector2(800, 300);
            var text = rt.gameObject.AddComponent<Text>();
            text.fontSize = 40;
            text.alignment = alignment;
            text.text = "ab\nabcdef";
        });
        h.Step();
        var shorter = h.TextRecord("ab");
        var longer = h.TextRecord("abcdef");
        // the short line moves over by its share of the difference; the lines stack
        Assert.Equal(longer.Bounds.X + share * (longer.Width() - shorter.Width()), shorter.Bounds.X, 0.6f);
        Assert.True(shorter.Bounds.Y <= longer.Bounds.Y);
    }
}
