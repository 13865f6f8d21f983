namespace Decant.Game.Tests.Levels;

/// <summary>Boards the same up to colour names and tube order, or one swap of two layers apart.</summary>
public class BoardFingerprintTests
{
    [Theory]
    [InlineData("ABCA BCAB CABC", 1, "CABC ABCA BCAB", 1, true)]        // tubes moved
    [InlineData("ABCA BCAB CABC", 1, "CBAC BACB ACBA", 1, true)]        // colours renamed A↔C
    [InlineData("ABCA BCAB CABC", 1, "ABCA BCAB CABC", 2, false)]       // another empty tube
    [InlineData("ABCA BCAB CABC", 1, "ABCA BCBA CABC", 1, false)]       // two layers swapped
    [InlineData("AABB BBAA", 1, "ABAB BABA", 1, false)]
    [InlineData("..AB .AAA BBBA", 0, "..BA .AAA BBBA", 0, false)]       // the same colours in another order
    public void The_same_board_has_the_same_fingerprint_and_another_board_another(string a, int emptyA, string b, int emptyB, bool same) =>
        Assert.Equal(same, BoardFingerprint.Of(Boards.Level(a, emptyA)) == BoardFingerprint.Of(Boards.Level(b, emptyB)));

    [Fact]
    public void One_swap_of_two_layers_is_a_repeat_and_two_swaps_are_not()
    {
        var level = Boards.Level("ABCD BCAB CABC DDDA", 1);
        var known = new HashSet<BoardFingerprint> { BoardFingerprint.Of(level) };

        Assert.True(BoardFingerprint.RepeatsAny(level, known));
        Assert.True(BoardFingerprint.RepeatsAny(Boards.Level("CBCD BCAB AABC DDDA", 1), known));   // first layers of tubes 0 and 2 swapped
        Assert.False(BoardFingerprint.RepeatsAny(Boards.Level("CBCD BCAB AABC DDAD", 1), known));  // and one more
        // the swapped board renamed (A↔D) and its tubes moved: still one swap away
        Assert.True(BoardFingerprint.RepeatsAny(Boards.Level("AAAD BCDB CBCA DDBC", 1), known));
    }

    [Fact]
    public void Hidden_layers_do_not_make_another_board()
    {
        var level = Boards.Level("ABCA BCAB CABC", 1);
        var hidden = Boards.Level("ABCA BCAB CABC", 1);
        hidden.ballDatas[1].hidden = true;

        Assert.Equal(BoardFingerprint.Of(level), BoardFingerprint.Of(hidden));
    }
}
