/*
 * Checks that the keys in TubeKeys reach the right tubes, clash with no other binding and are
 * drawn only while the keyboard is in use. The tests play a whole RewardsGame: Board loads tubes
 * that cannot pour into each other, Press sends a key and runs two frames, and Reading gives the
 * order in which the keys are dealt out. The binding test needs no game and compares the key table
 * with InputBindings.
 */
using Decant.Engine.Input;
using Quorbit.Ads;
using EngineKey = Decant.Engine.Input.Key;

/// <summary>Every tube of a large board has a key of its own, shown on the tube while the keyboard is in use.</summary>
public class TubeKeysTests
{
    /// <summary>A board of <paramref name="n"/> tubes, each holding a different single layer.</summary>
    static LevelData Board(int n) => GameHarness.Level(0, Enumerable.Range(0, n).Select(i => ((char)('A' + i)).ToString()).ToArray());

    static void Press(RewardsGame g, EngineKey k)
    {
        g.h.input.PressKey(k);
        g.Frames(2);
    }

    /// <summary>
    /// Top row first, then left to right. Y is rounded to one decimal so that tiny float
    /// differences within a row do not override the order by X.
    /// </summary>
    static List<Tube> Reading(RewardsGame g) =>
        g.gamePlay.tubes.OrderByDescending(t => MathF.Round(t.idlePos.Y, 1)).ThenBy(t => t.idlePos.X).ToList();

    [Theory]
    [InlineData(11, 540, 960)]
    [InlineData(13, 540, 960)]
    [InlineData(16, 540, 960)]
    [InlineData(16, 2560, 1080)]
    [InlineData(21, 540, 960)]
    public void Each_key_lifts_its_own_tube_and_does_nothing_else(int tubes, int width, int height)
    {
        using var g = new RewardsGame(startLevel: 3, width: width, height: height);
        g.h.Load(Board(tubes), 3);
        g.Frames(1);
        var reading = Reading(g);
        for (int i = 0; i < tubes; i++)
        {
            Press(g, TubeKeys.keys[i]);
            Assert.Same(reading[i], g.gamePlay.giver);
            // The same key puts the tube down, so the next round starts with no giver. A tube left
            // lifted would make the next key a second tap instead of a first one.
            Press(g, TubeKeys.keys[i]); // down again
            Assert.Null(g.gamePlay.giver);
        }
        // no rewind, restart, extra tube, hint, settings or ad came of any of them
        Assert.Equal(GamePlay.RewindsPerLevel, g.gamePlay.rewindRemain);
        Assert.Equal(tubes, g.gamePlay.tubes.Count);
        // A null screen means that no ad was ever opened, which counts as not visible.
        Assert.False(AdNetwork.screen?.Visible ?? false);
        Assert.False(g.screens.settings.activeSelf);
        Assert.Null(Hint.instance.shown);
        Assert.False(Hint.instance.waiting);
        Assert.Equal(0, g.gamePlay.pours);
    }

    [Fact]
    public void The_tube_keys_are_distinct_and_clash_with_no_other_binding()
    {
        // every other row of the binding table, the developer's ad keys and the capture scene's (it holds the board)
        var taken = InputBindings.All.Where(b => b.action != InputAction.TapTube).SelectMany(b => b.keys)
            .Concat(new[] { QuorbitMobileAds.AdDeveloperShortcuts.InterstitialKey, QuorbitMobileAds.AdDeveloperShortcuts.RewardedKey })
            .Concat(new[] { EngineKey.E, EngineKey.Q, EngineKey.B })
            .Concat(new[] { EngineKey.LeftControl, EngineKey.RightControl, EngineKey.LeftShift, EngineKey.RightShift, EngineKey.LeftAlt, EngineKey.RightAlt })
            .ToHashSet();
        // These three known keys prove that the set was really filled; with an empty set the check
        // of each tube key below would pass without testing anything.
        Assert.Contains(EngineKey.Z, taken);
        Assert.Contains(Hint.HintKey, taken);
        Assert.Contains(EngineKey.Escape, taken);
        Assert.Equal(TubeKeys.count, TubeKeys.keys.Distinct().Count());
        foreach (var k in TubeKeys.keys) Assert.DoesNotContain(k, taken);
        Assert.True(TubeKeys.count >= LevelDocument.maxTubes + 1, "every tube of the largest board and its extra tube has a key");
        Assert.Equal(TubeKeys.keys, InputBindings.All.Where(b => b.action == InputAction.TapTube).SelectMany(b => b.keys));
        // Indices count from 0: the digits 1 to 9 take 0 to 8, the digit 0 takes 9, and the
        // letters start at 10 with A.
        Assert.Equal(new[] { "1", "9", "0", "A", "J", "V" }, new[] { 0, 8, 9, 10, 15, 20 }.Select(i => TubeKeys.labels[i]));
    }

    [Fact]
    public void The_caps_show_while_the_keyboard_is_in_use_and_go_with_the_pointer_or_the_pad()
    {
        using var g = new RewardsGame(startLevel: 3);
        g.h.Load(Board(13), 3);
        g.Frames(1);
        var caps = g.h.host.FindFirst<TubeKeyCaps>();
        Assert.False(caps.shown);
        Assert.False(g.Drawn("A"));
        // The right arrow is not a tube key, which shows that using the keyboard at all is enough
        // to bring up the caps.
        Press(g, EngineKey.Right);
        Assert.True(caps.shown);
        // Thirteen tubes use the ten digits and then A, S and D, at indices 10 to 12. F is the
        // fourteenth key and has no tube here.
        Assert.True(g.Drawn("1") && g.Drawn("0") && g.Drawn("A") && g.Drawn("S") && g.Drawn("D"));
        Assert.False(g.Drawn("F"), "thirteen tubes: the caps stop at the thirteenth key");
        g.h.TapScreen(new System.Numerics.Vector2(5, 480));
        Assert.False(caps.shown);
        Press(g, EngineKey.Z);
        Assert.True(caps.shown, "any key brings them back");
        g.h.input.PressPad(PadButton.DPadLeft);
        g.Frames(2);
        Assert.False(caps.shown, "the pad has no keys to show");
    }
}
