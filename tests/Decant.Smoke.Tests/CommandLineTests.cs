/*
 * Checks how option lines become LaunchOptions and how tap scripts become ordered events, without
 * starting the game. Accepted lines are parsed and one reader per row picks out what to compare;
 * refused lines must throw with a message that names the problem. Scripts go straight to
 * InputScript.Parse, which throws a FormatException of its own, while the same text given through
 * --taps is expected to surface as a CommandLineException.
 */
using System.Numerics;
using Decant.Engine.Options;
using Decant.Engine.Input;

namespace Decant.Smoke.Tests;

/// <summary>Reading the command line and the tap script, in process.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Splitting an empty string would yield one empty argument, so an empty line is turned into no
    /// arguments. Words are cut at each single space with no quoting, so a test value cannot
    /// contain a space.
    /// </summary>
    static LaunchOptions Parse(string line) => CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));

    /// <summary>
    /// Each row holds a line, a reader and the expected value; tuples compare several options at
    /// once, and their element types must match, hence the typed nulls. Some rows fix less obvious
    /// rules. Screenshot frames come out sorted and without repeats: 30,10,30 gives 10,30. The
    /// argument of --validate is optional, so a following option is not taken for it. A seed given
    /// before --generate is moved behind the folder in commandArgs. With --help, a combination that
    /// is refused elsewhere is let through.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, object>, object> Accepted => new()
    {
        { "", o => (o.frames, o.width, o.height, o.headless, o.command), (null as int?, 540, 960, false, null as string) },
        { "--frames 30", o => o.frames, 30 },
        { "--frames=30", o => o.frames, 30 },
        { "--width 1280 --height 720 --fullscreen", o => (o.width, o.height, o.fullscreen), (1280, 720, true) },
        { "--seed -5", o => o.game.seed, -5 },
        { "--scene game", o => o.scene, "game" },
        { "--data-dir /tmp/d --levels /tmp/l", o => (o.game.dataDir, o.game.levelsFolder), ("/tmp/d", "/tmp/l") },
        { "--config-url https://config.test/doc.json", o => o.game.configUrl, "https://config.test/doc.json" },
        { "--screenshot a.png --screenshot-at 30,10,30", o => string.Join(",", o.screenshotAt), "10,30" },
        { "--headless --fixed-step", o => (o.headless, o.fixedStep), (true, true) },
        { "--validate", o => (o.command, o.commandArgs.Count), ("validate", 0) },
        { "--validate levels --data-dir /tmp/d", o => (o.command, string.Join(" ", o.commandArgs), o.game.dataDir), ("validate", "levels", "/tmp/d") },
        { "--validate --data-dir /tmp/d", o => (o.command, o.commandArgs.Count), ("validate", 0) },
        { "--seed 7 --generate out", o => (o.command, string.Join(" ", o.commandArgs)), ("generate", "out --seed 7") },
        { "--help --validate --frames 3", o => o.help, true },
        { "--export-sounds snd", o => (o.command, string.Join(" ", o.commandArgs)), ("export-sounds", "snd") },
        { "--solve level.json", o => (o.command, string.Join(" ", o.commandArgs)), ("solve", "level.json") },
        { "-h", o => o.help, true },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AcceptedLines(string line, Func<LaunchOptions, object> read, object expected) =>
        Assert.Equal(expected, read(Parse(line)));

    /// <summary>
    /// A following option is not swallowed as a value, so "--frames --headless" lacks one, yet
    /// "--frames -3" is read as a number and fails on its range. Options that belong to the game
    /// are refused beside a command instead of being ignored.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "whole number, not 'ten'")]
    [InlineData("--width 10", "between 64 and 16384")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--config-url file:///etc/passwd", "http or https")]
    [InlineData("--config-url not-a-url", "http or https")]
    [InlineData("--screenshot-at 5", "needs --screenshot")]
    [InlineData("--screenshot-at 0 --screenshot a.png", "at least 1")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--validate --generate out", "one command at a time")]
    [InlineData("--generate", "--generate needs a value")]
    [InlineData("--taps 1,2", "no '@frame'")]
    // a value of the wrong type
    [InlineData("--generate out --seed 1e3", "--seed takes a whole number, not '1e3'")]
    [InlineData("--seed x", "--seed takes a whole number, not 'x'")]
    [InlineData("--frames -3", "--frames must be at least 1, not -3")]
    [InlineData("--skin -7", "--skin cannot be negative, not -7")]
    [InlineData("--ad-fill 2", "--ad-fill takes a number from 0 to 1, not '2'")]
    [InlineData("--validate=", "--validate needs a non-empty value")]
    // an option another command owns, or one the tool does nothing with
    [InlineData("--count 5", "unknown option --count")] // the authors' tool's
    [InlineData("--validate --seed 3", "--seed belongs to the game or --generate, not --validate")]
    [InlineData("--export-sounds snd --seed 3", "--seed belongs to the game or --generate, not --export-sounds")]
    [InlineData("--validate levels --frames 3", "--frames belongs to the game, not --validate")]
    [InlineData("--solve a.json --headless", "--headless belongs to the game, not --solve")]
    [InlineData("--install-desktop-entry --levels l", "--levels belongs to the game, not --install-desktop-entry")]
    public void RefusedLines(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => Parse(line));
        // Only a fragment is matched, so the wording round it may change; the part listed in the
        // row may not.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void NumberedScreenshotsAreNamedAfterThePath()
    {
        var o = Parse("--screenshot out/shot.png");
        // The frame number is padded to four digits and goes between the name and its extension; a
        // path without an extension gets .png.
        Assert.Equal(Path.Combine("out", "shot-0030.png"), o.NumberedScreenshot(30));
        Assert.Equal("shot-0007.png", Parse("--screenshot shot").NumberedScreenshot(7));
    }

    [Fact]
    public void ScriptReadsEveryKindOfEventInFrameOrder()
    {
        // Entries are out of order, padded with blanks and separated by an empty one, all of which
        // must be tolerated. No prefix means window coordinates, w: the world and c: the canvas.
        var script = InputScript.Parse(" key:escape@9; 10,20.5@1 ;w:-1.5,2@3;;c:540,100@5 ");
        Assert.Equal(new[]
        {
            new ScriptEvent(1, TapSpace.Window, new Vector2(10, 20.5f), Key.None),
            new ScriptEvent(3, TapSpace.World, new Vector2(-1.5f, 2), Key.None),
            new ScriptEvent(5, TapSpace.Canvas, new Vector2(540, 100), Key.None),
            new ScriptEvent(9, TapSpace.Window, default, Key.Escape),
        }, script.events);
        // The latest frame by number, although its entry comes first in the text.
        Assert.Equal(9, script.LastFrame);
    }

    [Fact]
    public void ScriptReadsPadButtonsPointerMovesAndTheWindowLeaving()
    {
        // Button and window names are matched without regard to case: "a" gives A, and both "away"
        // and "Back" are read. The two entries on frame 7 keep the order they were written in.
        var script = InputScript.Parse("pad:a@2;move:c:540,900@3;window:away@4;window:Back@6;pad:DPadLeft@7;5,5@7");
        Assert.Equal(new[]
        {
            new ScriptEvent(2, TapSpace.Window, default, Key.None, PadButton.A),
            new ScriptEvent(3, TapSpace.Canvas, new Vector2(540, 900), Key.None, Pointer: PointerChange.Move),
            new ScriptEvent(4, TapSpace.Window, default, Key.None, Window: WindowChange.Away),
            new ScriptEvent(6, TapSpace.Window, default, Key.None, Window: WindowChange.Back),
            new ScriptEvent(7, TapSpace.Window, default, Key.None, PadButton.DPadLeft),
            new ScriptEvent(7, TapSpace.Window, new Vector2(5, 5), Key.None),
        }, script.events);
        // A move carries a position too, but only the plain x,y entry counts as a tap.
        Assert.Equal(new[] { false, false, false, false, false, true }, script.events.Select(e => e.IsTap));
    }

    [Fact]
    public void KeysMayShareAFrameWithATap()
    {
        // A second tap on the same or the next frame is refused as an overlap; keys on those
        // frames are not.
        var script = InputScript.Parse("1,1@4;key:Enter@4;key:A@5");
        Assert.Equal(3, script.events.Length);
    }

    /// <summary>
    /// Some entries would slip through a plain parse: NaN is a valid float, and digits such as 5 or
    /// 99 can be parsed as enum values, so both must be refused explicitly. None is a real member
    /// of Key but still no key to press. An unknown prefix such as q: is reported as a malformed
    /// tap.
    /// </summary>
    [Theory]
    [InlineData("1,2", "no '@frame'")]
    [InlineData("1,2@0", "whole number from 1")]
    [InlineData("1,2@x", "whole number from 1")]
    [InlineData("1@3", "a tap is x,y@frame")]
    [InlineData("1,2,3@3", "a tap is x,y@frame")]
    [InlineData("q:1,2@3", "a tap is x,y@frame")]
    [InlineData("1,NaN@3", "a tap is x,y@frame")]
    [InlineData("key:Shift@3", "unknown key 'Shift'")]
    [InlineData("key:None@3", "unknown key 'None'")]
    [InlineData("key:5@3", "unknown key '5'")]
    [InlineData("pad:Z@3", "unknown pad button 'Z'")]
    [InlineData("pad:99@3", "unknown pad button '99'")]
    [InlineData("window:gone@3", "'away' or comes 'back'")]
    [InlineData("move:1@3", "a tap is x,y@frame")]
    [InlineData("1,1@3;2,2@4", "overlap")]
    [InlineData("1,1@3;2,2@3", "overlap")]
    public void ScriptRefusesBrokenEntries(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(message, e.Message);
    }
}
