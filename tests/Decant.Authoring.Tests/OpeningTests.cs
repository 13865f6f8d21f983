/*
 * Holds the packaged opening levels against the table OpeningLevels.Ideas. The theory runs once
 * for each idea, reading its shipped document through Packaged, and the fact ties the table's
 * numbers and wording to NOTES.md.
 */
namespace Decant.Authoring.Tests;

/// <summary>The made opening as shipped: every level shows its idea, and the authors' notes say what each teaches.</summary>
public class OpeningTests
{
    static LevelData Packaged(int n)
    {
        var name = LevelNames.Name(n);
        // The parser's reason is the assertion's message, so a refused document explains itself.
        Assert.True(LevelDocument.TryParse(name, File.ReadAllText(Path.Combine(AuthoringCommands.PackagedFolder, name + ".json")), out var level, out var reason), reason);
        return level;
    }

    public static IEnumerable<object[]> Ideas => OpeningLevels.Ideas.Select(i => new object[] { i.number });

    [Theory]
    [MemberData(nameof(Ideas))]
    public void Each_opening_level_shows_its_idea_in_one_of_its_shapes_within_the_cap_on_chance_wins(int number)
    {
        var idea = OpeningLevels.Ideas.Single(i => i.number == number);
        // Accept gives null for a level it turns down; the checks below read the accepted level it
        // returns.
        var level = CatalogueRules.Accept(number, Packaged(number), CatalogueCurve.RandomWinCap(number));

        Assert.NotNull(level);
        Assert.Contains(BoardShape.Of(level.data), idea.shapes);
        Assert.True(idea.shows(level), $"level {number} does not show: {idea.teaches}");
        Assert.DoesNotContain(level.data.ballDatas, b => b.hidden);
    }

    [Fact]
    public void The_opening_has_one_idea_a_level_from_2_to_29_and_the_notes_list_them_all()
    {
        // Range takes a start and a count: 28 numbers from 2 end at 29.
        Assert.Equal(Enumerable.Range(2, 28), OpeningLevels.Ideas.Select(i => i.number));
        Assert.Equal(OpeningLevels.Ideas.Length, OpeningLevels.Ideas.Select(i => i.teaches).Distinct().Count());

        // The notes are read from the test's output folder and count levels from 1, so idea 2
        // stands in row 3.
        var notes = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "NOTES.md"));
        foreach (var idea in OpeningLevels.Ideas)
            Assert.Contains($"| {idea.number + 1} | {idea.teaches} |", notes);
    }
}
