/*
 * Checks LevelSolver.SolveFrom on positions in mid-play, where it needs both the tubes and a flag
 * for each tube that a pour completed. Boards from a fixed seed are poured at random, then the
 * solver's verdict and move count are held against ReferenceGame.Search and its pours are played
 * out to a win. A small fixed board shows what the flags change.
 */
namespace Decant.Game.Tests.Levels;

/// <summary>Solving from a position in the middle of play, as the hint does.</summary>
[Collection(OwnState.SolveFrom)]
public class SolveFromPositionTests
{
    [Fact]
    public void Agrees_with_the_breadth_first_search_from_positions_reached_by_random_play()
    {
        var rng = new Random(21);
        int unwinnable = 0;
        for (int i = 0; i < 60; i++)
        {
            // The two remainders run through all six pairs of 2 to 4 colours with 1 or 2 empty
            // tubes, ten boards each.
            var game = new ReferenceGame(Boards.Random(rng, colours: 2 + i % 3, empty: 1 + i % 2));
            // The upper bound is exclusive, so one to seven pours are tried, fewer if none is
            // left.
            for (int step = rng.Next(1, 8); step > 0; step--)
            {
                var pours = game.Pours().ToArray();
                if (pours.Length == 0) break;
                var (g, t) = pours[rng.Next(pours.Length)];
                game = game.Pour(g, t);
            }
            if (game.IsWon()) continue;
            var (shortest, _) = ReferenceGame.Search(game);
            var position = game.ToPosition(out var completed);

            var result = LevelSolver.SolveFrom(position, completed);

            if (shortest < 0)
            {
                unwinnable++;
                Assert.Equal(SolveStatus.Unsolvable, result.status);
                continue;
            }
            Assert.Equal(SolveStatus.Solved, result.status);
            Assert.Equal(shortest, result.moves);
            foreach (var pour in result.solution) game = game.Pour(pour.x, pour.y);
            Assert.True(game.IsWon());
        }
        Assert.True(unwinnable > 0, "the sample should hold some lost positions");
    }

    [Theory]
    // A tube a pour completed stays complete; one that stands full otherwise must be emptied and refilled.
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_full_tube_counts_as_complete_only_when_a_pour_completed_it(bool completedByPour, int shortest)
    {
        var position = Boards.Level("AAAA ..BB ..BB", 1);
        // One flag per tube, the empty one included. With the first set, joining the two B tubes
        // wins in 1 pour; without it, the A tube must also be poured into the empty one, which
        // makes 2.
        var completed = new[] { completedByPour, false, false, false };

        var result = LevelSolver.SolveFrom(position, completed);

        Assert.Equal(SolveStatus.Solved, result.status);
        Assert.Equal(shortest, result.moves);
    }
}
