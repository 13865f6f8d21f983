/// <summary>
/// Levels 2 … 29, the made opening: one new idea a level, in an order a new player can follow.
/// Each level names its idea, the board shapes it may take (tried in order) and what its board
/// must show for the idea to be the point of it; of the boards dealt from the seed that show it
/// (and meet the catalogue's rules and its cap on chance wins), the one nearest the opening's aim
/// is the level. The table in NOTES.md is this list.
/// </summary>
public static class OpeningLevels
{
    public sealed record Idea(int number, string teaches, BoardShape[] shapes, Func<CatalogueLevel, bool> shows);

    static BoardShape S(int colours, int empty, int doubled = 0, int spread = 0) => new(colours, empty, doubled, spread);

    public static readonly Idea[] Ideas =
    {
        new(2, "A run of layers of one colour pours together, as much as fits", new[] { S(3, 2) },
            l => TopRuns(l.data) >= 2),
        new(3, "The empty tube is a parking place: nothing else would take a pour", new[] { S(3, 1) },
            l => l.graph.Needs(PositionGraph.Pour.IntoEmpty)),
        new(4, "A mismatch blocks: at the start no tube pours onto another", new[] { S(3, 1), S(4, 1) },
            l => OnlyIntoEmptyAtStart(l.data)),
        new(5, "The first trap: a pour that loses the level", new[] { S(4, 1), S(3, 1) },
            l => l.graph.TrapsAtStart() >= 1),
        new(6, "A partial pour: part of a run stays behind (one colour fills two tubes here, which is what makes room short)", new[] { S(3, 1, doubled: 1), S(4, 1), S(5, 1) },
            l => l.graph.Needs(PositionGraph.Pour.Partial)),
        new(7, "Parking a colour and bringing it back", new[] { S(4, 1), S(5, 1) },
            l => ParksAndBringsBack(l) && l.difficulty.detours >= 1),
        new(8, "Two empty tubes: more room, more ways to go wrong", new[] { S(6, 2), S(7, 2), S(8, 2) },
            l => true),
        new(9, "More colours in the same room", new[] { S(5, 1) },
            l => l.difficulty.deadEndShare >= 0.3),
        new(10, "A colour buried at the bottoms of three tubes", new[] { S(5, 1), S(6, 1) },
            l => BuriedColour(l.data) >= 3),
        new(11, "Two traps at the start", new[] { S(5, 1), S(6, 1) },
            l => l.graph.TrapsAtStart() >= 2),
        new(12, "Tubes that start partly filled", new[] { S(6, 1, spread: 1), S(7, 1, spread: 1), S(8, 1, spread: 1) },
            l => true),
        new(13, "No empty tube: the room is in the partly filled tubes", new[] { S(6, 0, spread: 1), S(7, 0, spread: 1) },
            l => true),
        new(14, "Six colours with one empty tube: a pour that only makes room", new[] { S(6, 1) },
            l => l.difficulty.detours >= 1),
        new(15, "A colour of eight layers among five: two tubes to fill with it", new[] { S(5, 1, doubled: 1), S(4, 1, doubled: 1) },
            l => true),
        new(16, "A longer plan: more than twenty pours", new[] { S(6, 1), S(7, 1) },
            l => l.data.par > 20),
        new(17, "Three pours that only make room", new[] { S(6, 1), S(7, 1) },
            l => l.difficulty.detours >= 3),
        new(18, "Fewer colours over more tubes", new[] { S(8, 1, spread: 1), S(9, 1, spread: 1) },
            l => true),
        new(19, "Eight colours with two empty tubes", new[] { S(8, 2), S(9, 2) },
            l => true),
        new(20, "Dead ends everywhere: most positions lose", new[] { S(6, 1), S(7, 1) },
            l => l.difficulty.deadEndShare >= 0.5),
        new(21, "Seven colours with one empty tube", new[] { S(7, 1) },
            l => true),
        new(22, "Eight layers of a colour with little room", new[] { S(6, 1, doubled: 1), S(7, 1, doubled: 1) },
            l => true),
        new(23, "Ten colours with two empty tubes", new[] { S(10, 2) },
            l => true),
        new(24, "Partly filled tubes and one empty tube, ten colours", new[] { S(10, 1, spread: 1), S(11, 1, spread: 1) },
            l => true),
        new(25, "Traps all along the way: one pour in ten loses the level", new[] { S(7, 1), S(8, 1) },
            l => l.difficulty.trapShare >= 0.1),
        new(26, "No empty tube and eight colours", new[] { S(8, 0, spread: 1), S(7, 0, spread: 1) },
            l => true),
        new(27, "Eleven colours with two empty tubes", new[] { S(11, 2) },
            l => true),
        new(28, "Two colours of eight layers", new[] { S(6, 1, doubled: 2), S(5, 1, doubled: 2) },
            l => true),
        new(29, "Twelve colours: the climb begins", new[] { S(12, 2) },
            l => true),
    };

    /// <summary>Tubes whose top run is two layers or more.</summary>
    static int TopRuns(LevelData level) => BoardFingerprint.Tubes(level).Count(t => t.Length >= 2 && t[^1] == t[^2]);

    /// <summary>No tube with room has a top colour that another tube shows: the only pours at the start go into an empty tube.</summary>
    static bool OnlyIntoEmptyAtStart(LevelData level)
    {
        var tubes = BoardFingerprint.Tubes(level).Where(t => t.Length > 0).ToArray();
        return tubes.Where(t => t.Length < 4).All(t => tubes.Count(o => o[^1] == t[^1]) == 1);
    }

    /// <summary>The most bottoms one colour stands on.</summary>
    static int BuriedColour(LevelData level) =>
        BoardFingerprint.Tubes(level).Where(t => t.Length > 0).GroupBy(t => t[0]).Max(g => g.Count());

    /// <summary>The shortest solution pours into an empty tube and later pours out of that tube again.</summary>
    static bool ParksAndBringsBack(CatalogueLevel level)
    {
        var tubes = BoardFingerprint.Tubes(level.data).Select(t => t.ToList()).ToArray();
        var parked = new bool[tubes.Length];
        foreach (var pour in level.result.solution)
        {
            var giver = tubes[pour.x];
            var receiver = tubes[pour.y];
            if (parked[pour.x]) return true;
            if (receiver.Count == 0) parked[pour.y] = true;
            int colour = giver[^1], run = 0;
            for (int k = giver.Count - 1; k >= 0 && giver[k] == colour; k--) run++;
            for (int k = Math.Min(run, 4 - receiver.Count); k > 0; k--)
            {
                giver.RemoveAt(giver.Count - 1);
                receiver.Add(colour);
            }
        }
        return false;
    }
}
