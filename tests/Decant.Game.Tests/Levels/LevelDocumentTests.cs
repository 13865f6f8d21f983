/*
 * Pins down the JSON level format through LevelDocument.TryParse and LevelDocument.Write, and the
 * numbering of level files through LevelNames. Two case tables drive the reading tests: one of
 * documents accepted despite missing keys, fractions or unknown members, and one of documents
 * refused with a particular reason. The remaining reading and writing tests check that text and
 * record survive the trip in either direction, including the optional par, signature and hidden
 * members. Small builders at the end of the class produce the board texts, so that a case shows
 * only what sets it apart.
 */
using System.Text;
using Decant.Engine;

namespace Decant.Game.Tests.Levels;

public class LevelDocumentTests
{
    /// <summary>Two colours and one empty tube, as the level format describes it.</summary>
    const string Example =
        "{\"tube_count\":2,\"empty\":1,\"balls\":[{\"color_id\":0,\"pos_x\":0,\"pos_y\":0},{\"color_id\":1,\"pos_x\":0,\"pos_y\":1},{\"color_id\":0,\"pos_x\":0,\"pos_y\":2},{\"color_id\":1,\"pos_x\":0,\"pos_y\":3}," +
        "{\"color_id\":1,\"pos_x\":1,\"pos_y\":0},{\"color_id\":0,\"pos_x\":1,\"pos_y\":1},{\"color_id\":1,\"pos_x\":1,\"pos_y\":2},{\"color_id\":0,\"pos_x\":1,\"pos_y\":3}]}";

    /// <summary>
    /// The order of units matters beyond their positions: later tests address them by index, and
    /// writing the level back must give the same text.
    /// </summary>
    [Fact]
    public void Reads_a_level_into_its_record_in_document_order()
    {
        Assert.True(LevelDocument.TryParse("example", Example, out var level, out var reason), reason);

        Assert.Equal(2, level.tubeCount);
        Assert.Equal(1, level.empty);
        Assert.Equal(8, level.ballDatas.Count);
        Assert.Equal(new[] { 0, 1, 0, 1, 1, 0, 1, 0 }, level.ballDatas.Select(b => b.colorID));
        Assert.Equal(new IntPoint(0, 0), level.ballDatas[0].startPosition);
        Assert.Equal(new IntPoint(1, 3), level.ballDatas[7].startPosition);
    }

    /// <summary>
    /// Truncation comes before the range checks: an empty of -0.5 becomes 0 and is accepted, while
    /// 1.9 tubes become 1 and slot 3.99 becomes 3. In the first case the bare {} reads as colour 0
    /// in tube 0, slot 0, which is just the unit that completes the tube.
    /// </summary>
    public static TheoryData<string, string, int, int, int> TolerantCases => new()
    {
        // name, text, tubeCount, empty, units
        { "missing keys of a unit", "{\"tube_count\":1,\"balls\":[{\"pos_y\":3},{\"pos_y\":2},{\"pos_y\":1},{}]}", 1, 0, 4 },
        { "fractions truncated toward zero", "{\"tube_count\":1.9,\"empty\":-0.5,\"balls\":[{\"color_id\":0,\"pos_x\":0.7,\"pos_y\":3.99},{\"pos_y\":2},{\"pos_y\":1},{\"pos_y\":0}]}", 1, 0, 4 },
        { "exponent", "{\"tube_count\":2e0,\"empty\":1E0" + FullTube + "}", 2, 1, 4 },
        { "unknown keys skipped", "{\"name\":\"x\",\"tube_count\":1,\"extra\":{\"a\":[1,2]},\"empty\":1" + FullTube + "}", 1, 1, 4 },
        { "escaped key", "{\"tube\\u005fcount\":3" + FullTube + "}", 3, 0, 4 },
        { "whitespace", " {\n \"tube_count\" : 1 ,\r\n \"empty\":2" + FullTube + " }\n", 1, 2, 4 },
        { "the palette's last colour", Tube(15, 15, 15, 15), 1, 0, 4 },
    };

    /// <summary>
    /// The reason is passed as the assertion message, so a case that is refused shows why in the
    /// test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(TolerantCases))]
    public void Missing_keys_read_as_zero_and_numbers_are_truncated(string name, string text, int tubeCount, int empty, int units)
    {
        Assert.True(LevelDocument.TryParse(name, text, out var level, out var reason), reason);

        Assert.Equal(tubeCount, level.tubeCount);
        Assert.Equal(empty, level.empty);
        Assert.Equal(units, level.ballDatas.Count);
    }

    /// <summary>
    /// Many of these texts break several rules, so the expected reason also fixes which check
    /// speaks first. A lone unit of colour -1 is refused for its colour, not for occurring once,
    /// and 81 bare units are refused for their number although they all share one slot. The case of
    /// two billion tubes plus two billion empty ones expects 4000000000, a sum that would overflow
    /// 32 bits. Slot 3 is the bottom, so a unit in slot 2 needs one below it.
    /// </summary>
    public static TheoryData<string, string, string> RefusedCases => new()
    {
        // name, text, part of the reason
        { "not json", "tube_count: 3", "not valid JSON" },
        { "empty text", "", "not valid JSON" },
        { "truncated", Example[..(Example.Length / 2)], "not valid JSON" },
        { "array at the top", "[1,2]", "not a JSON object" },
        { "number at the top", "3", "not a JSON object" },
        { "second value", "{\"tube_count\":1}{}", "not valid JSON" },
        { "comment", "{\"tube_count\":1 /* two */}", "not valid JSON" },
        { "trailing comma", "{\"tube_count\":1,}", "not valid JSON" },
        { "tube_count as text", "{\"tube_count\":\"3\"}", "tube_count is not a number" },
        { "empty as null", "{\"empty\":null}", "empty is not a number" },
        { "balls as object", "{\"tube_count\":1,\"balls\":{}}", "balls is not an array" },
        { "unit not an object", "{\"tube_count\":1,\"balls\":[3]}", "balls[0] is not an object" },
        { "colour as text", "{\"tube_count\":1,\"balls\":[{\"color_id\":\"red\"}]}", "balls[0].color_id is not a number" },
        { "slot as boolean", "{\"tube_count\":1,\"balls\":[{\"pos_y\":true}]}", "balls[0].pos_y is not a number" },
        { "huge number", "{\"tube_count\":1e300}", "tube_count is out of range" },
        { "beyond double", "{\"tube_count\":1e999}", "tube_count is out of range" },
        { "beyond 32 bits", "{\"balls\":[{\"pos_x\":2147483648}]}", "balls[0].pos_x is out of range" },
        { "negative tubes", "{\"tube_count\":-1}", "tube_count is -1" },
        { "negative empty", "{\"tube_count\":1,\"empty\":-2}", "empty is -2" },
        { "negative par", "{\"tube_count\":1,\"par\":-4}", "par is -4" },
        { "par as text", "{\"tube_count\":1,\"par\":\"12\"}", "par is not a number" },
        { "too many tubes", "{\"tube_count\":2000000000,\"empty\":2000000000}", "the board has 4000000000 tubes" },
        { "tube beyond the board", Unit(0, 3, 3, tubes: 2, empty: 1), "unit 0 names tube 3; the board has tubes 0 … 2" },
        { "negative tube", Unit(0, -1, 3), "unit 0 names tube -1" },
        { "slot beyond the tube", Unit(0, 0, 4), "unit 0 names slot 4 of tube 0" },
        { "negative slot", Unit(0, 0, -1), "unit 0 names slot -1" },
        { "tube on an empty board", "{\"balls\":[{\"pos_y\":3}]}", "the board has no tubes" },
        { "negative colour", Unit(-1, 0, 3), "unit 0 has colour -1" },
        { "colour past the palette", Tube(500, 500, 501, 501, tubes: 1), "unit 0 has colour 500; the palette has colours 0 … 15" },
        { "first colour past the palette", Tube(16, 16, 16, 16), "unit 0 has colour 16" },
        { "no filled tube", "{\"tube_count\":0,\"empty\":1,\"balls\":[]}", "the board holds no water" },
        { "missing balls", "{\"tube_count\":2}", "the board holds no water" },
        { "only keys missing", "{\"balls\":[]}", "the board holds no water" },
        { "two units in one slot", Tube(0, 0, 0, 0) .Replace("\"pos_y\":2", "\"pos_y\":3"), "units 2 and 3 are both in tube 0 slot 3" },
        { "unit above an empty slot", "{\"tube_count\":1,\"balls\":[{\"color_id\":0,\"pos_x\":0,\"pos_y\":2}]}", "tube 0 has a unit in slot 2 above the empty slot 3" },
        { "colour three times", "{\"tube_count\":1,\"balls\":[{\"pos_y\":3},{\"pos_y\":2},{\"pos_y\":1}]}", "colour 0 occurs 3 times" },
        { "colour five times", Tube(0, 0, 0, 0, tubes: 2).Replace("]}", ",{\"color_id\":0,\"pos_x\":1,\"pos_y\":3}]}"), "colour 0 occurs 5 times" },
        // the lowest colour short of whole tubes is named, wherever its units stand in the document
        { "two colours short", "{\"tube_count\":2,\"balls\":[{\"color_id\":5,\"pos_y\":3},{\"color_id\":5,\"pos_y\":2},{\"color_id\":2,\"pos_x\":1,\"pos_y\":3},{\"color_id\":2,\"pos_x\":1,\"pos_y\":2},{\"color_id\":2,\"pos_x\":1,\"pos_y\":1}]}", "colour 2 occurs 3 times" },
        { "too deep", "{\"x\":" + new string('[', 40) + new string(']', 40) + "}", "not valid JSON" },
        { "too many units", "{\"tube_count\":20,\"balls\":[" + string.Join(",", Enumerable.Repeat("{}", 81)) + "]}", "more than 80 units" },
        { "too large", "{\"name\":\"" + new string('x', 70_000) + "\"}", "larger than 64 KiB" },
    };

    /// <summary>
    /// A refusal must leave a null level, return a reason and log exactly one warning that carries
    /// both the document's name and that same reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void Refuses_a_broken_document_once_in_the_log_with_its_name_and_reason(string name, string text, string expected)
    {
        // The prefix sets the name apart from other text in the log.
        var documentName = "refused " + name;
        using var log = new LogCapture();

        Assert.False(LevelDocument.TryParse(documentName, text, out var level, out var reason));

        Assert.Null(level);
        Assert.Contains(expected, reason);
        // The space after the name keeps one case from matching another whose name merely starts
        // the same, such as "negative tube" and "negative tubes".
        var lines = log.Lines.Where(l => l.Message.Contains(documentName + " ")).ToArray();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message);
    }

    /// <summary>
    /// These calls pass bytes instead of a string, since bad encoding and a byte order mark only
    /// exist before decoding.
    /// </summary>
    [Fact]
    public void Refuses_bytes_that_are_not_utf8_and_reads_past_a_byte_order_mark()
    {
        var invalid = Encoding.UTF8.GetBytes("{\"name\":\"ab\",\"tube_count\":1}");
        // Index 10 is the b of "ab". The closing quote that follows is no continuation byte, so
        // the sequence is broken although the JSON around it is well formed.
        invalid[10] = 0xC3; // a lead byte with no continuation

        Assert.False(LevelDocument.TryParse("bad bytes", invalid, out _, out var reason));
        Assert.Contains("UTF-8", reason);

        // GetBytes does not emit the mark by itself, so the preamble is put in front by hand.
        var withMark = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Example)).ToArray();
        Assert.True(LevelDocument.TryParse("marked", withMark, out var level, out _));
        Assert.Equal(8, level.ballDatas.Count);
    }

    /// <summary>
    /// Comparing whole strings fixes the key order, the absence of whitespace and the writing of
    /// zero values such as color_id 0. It also shows that par, signature and hidden stay out when
    /// they are not set.
    /// </summary>
    [Fact]
    public void Writes_the_compact_document_back_exactly()
    {
        Assert.True(LevelDocument.TryParse("example", Example, out var level, out _));

        Assert.Equal(Example, LevelDocument.Write(level));
    }

    /// <summary>
    /// The expected fragments show par's place between empty and balls. With par 0 the two are
    /// direct neighbours, so an unknown par leaves no key behind and reads back as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "\"empty\":1,\"balls\"")]
    [InlineData(7, "\"empty\":1,\"par\":7,\"balls\"")]
    public void Par_is_written_when_known_and_read_back(int par, string written)
    {
        Assert.True(LevelDocument.TryParse("example", Example, out var level, out _));
        Assert.Equal(0, level.par); // a document without it: unknown

        level.par = par;
        var text = LevelDocument.Write(level);

        Assert.Contains(written, text);
        Assert.True(LevelDocument.TryParse("with par", text, out var again, out var reason), reason);
        Assert.Equal(par, again.par);
    }

    /// <summary>
    /// Both marks are optional members written as 1. Documents without them must keep reading as
    /// plain levels with nothing hidden.
    /// </summary>
    [Fact]
    public void A_signature_mark_and_hidden_layers_are_written_only_where_set_and_read_back_by_both_readers()
    {
        Assert.True(LevelDocument.TryParse("example", Example, out var level, out _));
        Assert.False(level.signature); // an old document: a plain level, every layer shown
        Assert.DoesNotContain(level.ballDatas, b => b.hidden);

        level.signature = true;
        level.ballDatas[2].hidden = true;
        level.ballDatas[5].hidden = true;
        var text = LevelDocument.Write(level);

        Assert.Contains("\"signature\":1", text);
        // Splitting on the fragment gives one piece more than its occurrences, so two hidden units
        // yield three pieces.
        Assert.Equal(2, text.Split("\"hidden\":1").Length - 1);
        // the quick reader takes the compact text; a key it does not know sends it through the full reader
        foreach (var form in new[] { text, text.Replace("{\"tube_count\"", "{\"note\":\"x\",\"tube_count\"") })
        {
            Assert.True(LevelDocument.TryParse("marked", form, out var again, out var reason), reason);
            Assert.True(again.signature);
            // Each unit is paired with its index, so the test checks which units are hidden and
            // not just how many.
            Assert.Equal(new[] { 2, 5 }, again.ballDatas.Select((b, i) => (b, i)).Where(x => x.b.hidden).Select(x => x.i));
            // Both forms must write back to the same compact text, which also means the unknown
            // note key is dropped on reading.
            Assert.Equal(text, LevelDocument.Write(again));
        }
        // An explicit zero has to mean the same as a missing key; the presence of signature alone
        // must not set the mark.
        Assert.True(LevelDocument.TryParse("zero", Example.Replace("\"empty\":1", "\"empty\":1,\"signature\":0"), out var unmarked, out _));
        Assert.False(unmarked.signature);
    }

    /// <summary>
    /// The fixed seed makes the run repeatable. The loop goes on until the rules report finished,
    /// so every level they produce on the way makes the trip through text.
    /// </summary>
    [Fact]
    public void Generated_levels_survive_a_write_and_a_read()
    {
        var rules = new GeneratorRules(new Random(4));
        while (!rules.finished)
        {
            var level = rules.GenerateLevel();
            var text = LevelDocument.Write(level);

            Assert.DoesNotContain(' ', text);
            Assert.True(LevelDocument.TryParse("round trip", text, out var back, out var reason), reason);
            Assert.Equal(level.tubeCount, back.tubeCount);
            Assert.Equal(level.empty, back.empty);
            // Units are compared as pairs of colour and position in sequence, so a reordered list
            // would fail even if the board looked the same.
            Assert.Equal(level.ballDatas.Select(b => (b.colorID, b.startPosition)), back.ballDatas.Select(b => (b.colorID, b.startPosition)));
        }
    }

    /// <summary>
    /// Padding goes up to four digits and never cuts: 12345 keeps all five. A minus sign is added
    /// in front of the four digits instead of taking the place of one.
    /// </summary>
    [Theory]
    [InlineData(0, "0000")]
    [InlineData(7, "0007")]
    [InlineData(999, "0999")]
    [InlineData(1000, "1000")]
    [InlineData(12345, "12345")]
    [InlineData(-5, "-0005")]
    public void Names_levels_with_at_least_four_digits(int level, string name)
    {
        Assert.Equal(name, LevelNames.Name(level));
        Assert.Equal("Levels/" + name, LevelNames.ResourceName(level));
    }

    /// <summary>
    /// Only names with the exact padding of a non-negative number are recognised. 007 is too short
    /// and 00007 is padded too far, so two file names with the same extension cannot claim one
    /// number. -1 means the file is no level document, which is also the answer for -0005.
    /// </summary>
    [Theory]
    [InlineData("0007.json", 7)]
    [InlineData("12345.txt", 12345)]
    [InlineData("007.json", -1)]
    [InlineData("00007.json", -1)]
    [InlineData("-0005.txt", -1)]
    [InlineData("level.json", -1)]
    public void Recognises_document_file_names(string file, int number)
    {
        Assert.Equal(number, LevelNames.NumberOf(file));
    }

    /// <summary>The units of one full tube of colour 0, as a "balls" member to append.</summary>
    const string FullTube = ",\"balls\":[{\"pos_y\":3},{\"pos_y\":2},{\"pos_y\":1},{\"pos_y\":0}]";

    /// <summary>
    /// A board with a single unit can never be valid, since its colour occurs once. That suits the
    /// refusal cases, which expect an earlier check on tube, slot or colour to give the reason.
    /// </summary>
    static string Unit(int colour, int tube, int slot, int tubes = 1, int empty = 0) =>
        $"{{\"tube_count\":{tubes},\"empty\":{empty},\"balls\":[{{\"color_id\":{colour},\"pos_x\":{tube},\"pos_y\":{slot}}}]}}";

    /// <summary>Tube 0 filled from slot 0 down with the given colours.</summary>
    static string Tube(int c0, int c1, int c2, int c3, int tubes = 1)
    {
        // The index is the slot, so c0 lies at the mouth and c3 at the bottom.
        var colours = new[] { c0, c1, c2, c3 };
        var balls = string.Join(",", Enumerable.Range(0, 4).Select(s => $"{{\"color_id\":{colours[s]},\"pos_x\":0,\"pos_y\":{s}}}"));
        // The empty key is left out and reads as 0. A tubes value above 1 only declares further
        // tubes without filling them, which leaves room for the fifth unit that one refusal case
        // appends.
        return $"{{\"tube_count\":{tubes},\"balls\":[{balls}]}}";
    }
}
