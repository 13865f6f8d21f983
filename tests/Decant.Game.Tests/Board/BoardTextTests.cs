/// <summary>The kept board's text written straight from the saver's copy: read back by the reader as it was, and made without allocating once warm.</summary>
public sealed class BoardTextTests
{
    /// <summary>Three tubes and the extra one, two pours (one of two units), a paid colour and a held tube.</summary>
    static BoardSaver.Snapshot Board(int pours = 2)
    {
        var s = new BoardSaver.Snapshot { level = 7, rewindRemain = 3, addedMoreTube = true, hintsUsed = 1, tubeCount = 4 };
        // Four tubes of four slots, one tube after another, with -1 for an empty slot: index 11 is
        // the last slot of tube 2 and holds colour 0.
        int[] slots = { 0, 0, 1, 1, -1, -1, 1, 1, -1, -1, -1, 0, -1, -1, -1, -1 };
        slots.CopyTo(s.slots, 0);
        s.moveCount = pours;
        // A pour moves at most two units here, each with a giver and a receiver point of two
        // numbers, hence eight ints per pour.
        if (s.colour.Length < pours) { s.colour = new int[pours]; s.giverCount = new int[pours]; s.receiverCount = new int[pours]; s.points = new int[pours * 8]; }
        for (int m = 0, at = 0; m < pours; m++)
        {
            int units = m % 2 == 0 ? 2 : 1;
            s.colour[m] = m % 2;
            s.giverCount[m] = s.receiverCount[m] = units;
            // Points are packed without gaps, a pour's giver points before its receiver points, so
            // the counts are needed to find where the next pour begins. Pour 0 has two units and
            // writes (0,0), (1,1) as giver and (2,2), (3,3) as receiver; pour 1 has one and writes
            // (1,0), then (2,1).
            for (int u = 0; u < 2 * units; u++, at += 2) { s.points[at] = (m + u) % 4; s.points[at + 1] = u % 4; }
        }
        s.paid[0] = 1; s.paidCount = 1;
        s.held[0] = 2; s.heldCount = 1;
        return s;
    }

    [Fact]
    public void Hidden_layers_are_kept_as_tube_and_slot_pairs()
    {
        var s = Board();
        // The flags are indexed as tube * 4 + slot, so these are 14 and 7. They are set out of
        // order, yet the pairs must come back sorted by tube: (1,3), then (3,2).
        s.hidden[3 * 4 + 2] = s.hidden[1 * 4 + 3] = true; // a (tube, slot) pair each, in board order
        s.hiddenCount = 2;
        var text = System.Text.Encoding.UTF8.GetString(new BoardText().Write(s, "00FF"));
        var read = SavedBoard.Parse(text, out var fault);
        Assert.Null(fault);
        Assert.Equal(new[] { new[] { 1, 3 }, new[] { 3, 2 } }, read.hidden);
        Assert.Equal(read.ToJson(), text);
        // A board with no hidden layers reads back as null, not as an empty array.
        Assert.Null(SavedBoard.Parse(System.Text.Encoding.UTF8.GetString(new BoardText().Write(Board(), "00FF")), out _).hidden);
    }

    [Fact]
    public void The_text_reads_back_as_the_board_it_was_made_from()
    {
        var text = System.Text.Encoding.UTF8.GetString(new BoardText().Write(Board(), "00FF"));
        var read = SavedBoard.Parse(text, out var fault);
        Assert.Null(fault);
        Assert.Equal((7, "00FF", 3, true, 1), (read.level, read.levelHash, read.rewindRemain, read.addedMoreTube, read.hintsUsed));
        Assert.Equal(new[] { new[] { 0, 0, 1, 1 }, new[] { -1, -1, 1, 1 }, new[] { -1, -1, -1, 0 }, new[] { -1, -1, -1, -1 } }, read.tubes);
        Assert.Equal(2, read.moves.Length);
        Assert.Equal(0, read.moves[0].colorID);
        Assert.Equal(new[] { new[] { 0, 0 }, new[] { 1, 1 } }, read.moves[0].giver);
        Assert.Equal(new[] { new[] { 2, 2 }, new[] { 3, 3 } }, read.moves[0].receiver);
        Assert.Equal(1, read.moves[1].colorID);
        Assert.Equal(new[] { new[] { 1, 0 } }, read.moves[1].giver);
        Assert.Equal(new[] { new[] { 2, 1 } }, read.moves[1].receiver);
        Assert.Equal(new[] { 1 }, read.paidColours);
        Assert.Equal(new[] { 2 }, read.heldSinceSetUp);
        // the same document the reader's own writer makes of it
        Assert.Equal(read.ToJson(), text);
    }

    [Fact]
    public void Writing_allocates_nothing_once_warm_even_after_a_longer_history()
    {
        var writer = new BoardText();
        var small = Board(2);
        var large = Board(60);
        writer.Write(large, "00FF"); // the buffer grows to the longest board once
        writer.Write(small, "00FF");
        // The counter covers this thread alone, so work on other threads cannot disturb it. Both
        // boards are built and written once beforehand, and the asserts wait until the second
        // reading, since anything allocated in between would count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        // Alternating sizes shows that a short board does not make the writer give up the buffer
        // that the next long one needs.
        for (int i = 0; i < 50; i++) length += writer.Write(i % 2 == 0 ? small : large, "00FF").Length;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(length > 0);
        Assert.Equal(0, allocated);
        // Parsing the long board once more checks that the reused buffer still yields a valid
        // document after shorter texts were written into it.
        Assert.NotNull(SavedBoard.Parse(System.Text.Encoding.UTF8.GetString(writer.Write(large, "00FF")), out var fault));
        Assert.Null(fault);
    }
}
