/*
 * Opens the settings with Escape in a running game scene, goes on to the key help by its button,
 * and checks what was drawn there. One test looks for fixed pairs of key names and effects; the
 * other walks the binding table itself, so a row added there is checked without a change here.
 * Both go through OpenKeyHelp, which also hands back the panel's card for measuring.
 */
using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Ui;

/// <summary>The KEYS panel in the real game scene: a line for every key and pad button of the binding table, all on the card.</summary>
public class KeyHelpTests
{
    static RectTransform OpenKeyHelp(RewardsGame g)
    {
        g.h.input.PressKey(Key.Escape);
        g.Run(0.4f);
        g.Tap((RectTransform)g.screens.settings.Find("Card/Keys").transform);
        g.Run(0.4f);
        // The settings have a "Card" of their own, so this relies on the key panel being the
        // navigator's top scope once the second wait is over.
        return (RectTransform)g.h.host.ui.navigator.topScope.gameObject.Find("Card").transform;
    }

    /// <summary>The lines the panel once left out, beside ones it always had.</summary>
    [Theory]
    [InlineData("Shoulder buttons", "Next or previous control")]
    [InlineData("Arrows", "Move the focus or a slider")]
    [InlineData("D-pad, left stick", "Move the focus or a slider")]
    [InlineData("Start", "Settings")]
    [InlineData("Z, Ctrl+Z, Backspace", "Rewind")]
    public void The_key_help_shows_each_binding(string keys, string does)
    {
        using var g = new RewardsGame(startLevel: 3);
        OpenKeyHelp(g);
        Assert.True(g.Drawn(keys), $"'{keys}' is not on the KEYS panel");
        Assert.True(g.Drawn(does), $"'{does}' is not on the KEYS panel");
    }

    [Fact]
    public void Every_row_of_the_binding_table_is_on_the_card_and_the_card_on_the_screen()
    {
        using var g = new RewardsGame(startLevel: 3);
        var card = OpenKeyHelp(g);
        foreach (var b in InputBindings.All)
        {
            // A null help text means the row has no line to look for on that device, so it is
            // passed over.
            if (b.keyHelp != null) Assert.True(g.Drawn(b.keyHelp), $"no keyboard line for {b.action}");
            if (b.padHelp != null) Assert.True(g.Drawn(b.padHelp), $"no pad line for {b.action}");
        }
        var corners = new Vector2[4];
        card.GetCanvasCorners(corners);
        var canvas = g.h.host.ui.canvasSize;
        // The height is what is checked: every corner must lie from 0 to the canvas height, both
        // ends allowed.
        Assert.True(corners.All(c => c.Y >= 0 && c.Y <= canvas.Y), $"the card ({corners.Min(c => c.Y)} … {corners.Max(c => c.Y)}) runs off the canvas of height {canvas.Y}");
    }
}
