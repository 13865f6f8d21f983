/*
 * Checks how log text is made fit for one line: control characters become visible escapes and long
 * text is cut with a count of what was dropped. The tests write through Log and read a LogCapture,
 * or call Log.Outside directly.
 */
namespace Decant.Engine.Tests;

/// <summary>What reaches a log line: control characters as escapes, outside text cut short.</summary>
public class LogTests
{
    /// <summary>
    /// Newline, return and tab get their short escapes, other control characters two hex digits,
    /// and the direction mark and line separator four. Accents and emoji pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("level 7 loaded", "level 7 loaded")]
    [InlineData("Grüße 💧 café", "Grüße 💧 café")]
    [InlineData("a\nfake [error] line", "a\\nfake [error] line")]
    [InlineData("carriage\rreturn\ttab", "carriage\\rreturn\\ttab")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", "\\x1B[2J\\x1B]0;owned\\x07")]
    [InlineData("nul\0del\u007fc1\u009b", "nul\\x00del\\x7Fc1\\x9B")]
    [InlineData("left\u202Ethgir", "left\\u202Ethgir")]
    [InlineData("line\u2028separator", "line\\u2028separator")]
    public void Every_line_escapes_control_characters(string message, string written)
    {
        using var log = new LogCapture();
        Log.Warn(message);
        Assert.Equal(written, log.Messages.Single());
    }

    [Fact]
    public void A_huge_line_is_cut_with_a_note_of_what_was_left_out()
    {
        using var log = new LogCapture();
        Log.Info(new string('x', 200_000));
        string line = log.Messages.Single(m => m.StartsWith("xxx", StringComparison.Ordinal)); // other tests may log meanwhile
        // The 40 extra characters leave room for the closing note.
        Assert.True(line.Length < Log.MaxLineLength + 40, $"{line.Length} characters");
        Assert.EndsWith("more characters)", line);
    }

    [Theory]
    [InlineData(10, 10, false)]
    [InlineData(300, 300, false)]
    [InlineData(301, 300, true)]
    [InlineData(200_000, 300, true)]
    public void Outside_text_is_cut_to_a_few_hundred_characters(int length, int kept, bool cut)
    {
        string text = new string('a', length);
        string quoted = Log.Outside(text);
        Assert.StartsWith(new string('a', kept), quoted);
        // At 301 characters one is dropped, and the note counts it.
        if (cut) Assert.Equal(new string('a', kept) + $"… ({length - kept} more characters)", quoted);
        else Assert.Equal(text, quoted);
    }

    [Fact]
    public void Cutting_never_splits_a_character_in_two()
    {
        // Each drop takes two UTF-16 units, so a cut at 10 would fall inside the first; the text
        // must end after the nine letters instead.
        string text = new string('a', 9) + "💧💧💧";
        string quoted = Log.Outside(text, 10);
        Assert.StartsWith(new string('a', 9) + "…", quoted);
    }
}
