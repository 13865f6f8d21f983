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

/// <summary>A label set from characters (a count) draws what it was given and allocates nothing when set again.</summary>
public class TextFromCharactersTests
{
    [Fact]
    public void Characters_are_drawn_read_back_and_set_again_without_allocating()
    {
        Text text = null;
        using var h = UiScene.Build(canvas =>
        {
            var rt = LayoutHelpers.CreateChild(canvas, "Label");
            rt.sizeDelta = new Vector2(800, 100);
            text = rt.gameObject.AddComponent<Text>();
        });
        var buffer = new char[32];
        "12 POURS · PAR 9".CopyTo(buffer);
        text.SetText(buffer.AsSpan(0, 16));
        h.Step();
        Assert.NotNull(h.TextRecord("12 POURS · PAR 9"));
        Assert.Equal("12 POURS · PAR 9", text.text);

        // the same characters again, then others of the same length: no string, no new buffer
        for (int i = 0; i < 3; i++) // warm: both ways of comparing have run
        {
            (i % 2 == 0 ? "11 POURS · PAR 9" : "13 POURS · PAR 9").CopyTo(buffer);
            text.SetText(buffer.AsSpan(0, 16));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        int encoded = text.encodeCount;
        text.SetText(buffer.AsSpan(0, 16));
        int again = text.encodeCount;
        "14 POURS · PAR 9".CopyTo(buffer);
        text.SetText(buffer.AsSpan(0, 16));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(encoded, again);
        Assert.Equal(encoded + 1, text.encodeCount);
        Assert.Equal("14 POURS · PAR 9", text.text);

        text.text = "done"; // and a string still works as before
        text.SetText("done");
        Assert.Equal(encoded + 2, text.encodeCount);
    }
}
