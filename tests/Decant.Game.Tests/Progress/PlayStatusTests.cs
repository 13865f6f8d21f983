/*
 * Checks the status pill, first through its two static rules for text and star, then in a running
 * game. There the pill must follow pours, rewinds, hints and restarts, and show the same counts
 * again when a second game opens on the same store. Par must be awaited before the text is read,
 * since the line leaves it out while it is unknown.
 */
using Decant.Engine.Platform;

/// <summary>The pill under the top bar: pours against par with the star rule, and the hints used, kept up with the board.</summary>
public class PlayStatusTests
{
    static PlayStatus Status(RewardsGame g) => g.h.host.FindFirst<PlayStatus>();

    [Theory]
    [InlineData(0, 2, "0 POURS  ·  PAR 2", true)]
    [InlineData(1, 2, "1 POUR  ·  PAR 2", true)]
    [InlineData(2, 2, "2 POURS  ·  PAR 2", true)]
    [InlineData(3, 2, "3 POURS  ·  PAR 2", false)]
    [InlineData(4, 0, "4 POURS", false)] // par not known (yet): just the pours, no star
    public void The_line_reads_pours_against_par_and_the_star_is_kept_at_or_under_par(int pours, int par, string text, bool star)
    {
        // Only 1 takes the singular, 0 does not. With par 2 the star holds at 2 pours and goes at
        // 3.
        Assert.Equal(text, PlayStatus.PoursText(pours, par));
        Assert.Equal(star, PlayStatus.KeepsStar(pours, par));
    }

    [Fact]
    public void The_counts_follow_pours_rewinds_restarts_and_hints()
    {
        using var g = new RewardsGame(startLevel: 3);
        g.h.Load(GameHarness.Level(2, "AABB", "BBAA"), 3);
        // Must come before par is read, as 0 stands for a par not known yet.
        g.AwaitPars();
        int par = ParKeeper.ParOf(g.gamePlay.levelData);
        Assert.True(par > 0);
        var s = Status(g);
        Assert.Equal(PlayStatus.PoursText(0, par), s.pours.text);
        Assert.True(s.star.gameObject.activeSelf);
        Assert.Equal(s.starOn, s.star.color);
        Assert.True(g.Drawn(PlayStatus.PoursText(0, par)));

        g.Pour(0, 2);
        Assert.Equal("1 POUR  ·  PAR " + par, s.pours.text);
        // Tube 1 still holds its four units, so there is no room and the count must stay at 1.
        g.Pour(0, 1); // refused: nothing poured
        Assert.Equal(1, g.gamePlay.pours);
        g.gamePlay._Rewind();
        Assert.Equal(PlayStatus.PoursText(0, par), s.pours.text);
        // one unit back and forth between the empty tubes until past par
        g.Pour(0, 2);
        // Odd turns pour from tube 2 to 3, even turns back. With the pour just made that is par +
        // 1 in all: a par of 3 would give 4 pours.
        for (int i = 1; i <= par; i++) g.Pour(i % 2 == 1 ? 2 : 3, i % 2 == 1 ? 3 : 2);
        Assert.Equal(PlayStatus.PoursText(par + 1, par), s.pours.text);
        Assert.Equal(s.starOff, s.star.color);

        Assert.False(s.hints.gameObject.activeSelf);
        Hint.instance._Hint();
        g.Await(() => Hint.instance.pending);
        // Gives the pill a moment to take up the new count before it is read.
        g.Frames(2);
        Assert.Equal(1, Hint.instance.usedOnBoard);
        Assert.True(s.hints.gameObject.activeSelf && s.bulb.gameObject.activeSelf);
        Assert.Equal("1", s.hints.text);

        // A restart clears both counts, so the star returns and the hint count is hidden again.
        g.Tap(g.Control("Restart"));
        g.Run(0.5f);
        Assert.Equal(0, g.gamePlay.pours);
        Assert.Equal(s.starOn, s.star.color);
        Assert.False(s.hints.gameObject.activeSelf);
        Assert.Equal(0, Hint.instance.usedOnBoard);
    }

    [Fact]
    public void A_resumed_board_shows_the_pours_and_the_hints_it_came_back_with()
    {
        var store = KeyValueStore.InMemory();
        // The first game is disposed before the second opens, so only what reached the shared
        // store can come back.
        using (var g = new RewardsGame(store, startLevel: 3))
        {
            g.Pour(0, 1);
            Hint.instance._Hint();
            g.Await(() => Hint.instance.pending);
            g.Frames(2);
            Assert.Equal(1, g.gamePlay.hintsUsed);
            BoardResume.Flush(g.gamePlay); // as the game does on its way out
        }
        // No start level is given here; the level and its board come from the store.
        using (var g = new RewardsGame(store))
        {
            g.AwaitPars();
            var s = Status(g);
            Assert.Equal(1, g.gamePlay.pours);
            Assert.Equal("1 POUR  ·  PAR 2", s.pours.text);
            Assert.Equal(1, Hint.instance.usedOnBoard);
            Assert.True(s.hints.gameObject.activeSelf);
            Assert.Equal("1", s.hints.text);

            g.Tap(g.Control("Restart")); // a restart starts the count afresh
            g.Run(0.5f);
            Assert.Equal(0, g.gamePlay.hintsUsed);
            Assert.False(s.hints.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_board_kept_before_hints_were_counted_comes_back_with_none()
    {
        // This saved board has no field for hints. It must still parse without a fault and read as
        // 0 hints used.
        var board = SavedBoard.Parse("{\"v\":1,\"level\":0,\"hash\":\"\",\"tubes\":[],\"rewinds\":5,\"extra\":false,\"moves\":[]}", out var fault);
        Assert.Null(fault);
        Assert.Equal(0, board.hintsUsed);
    }
}
