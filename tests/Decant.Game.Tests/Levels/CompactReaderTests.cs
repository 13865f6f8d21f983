/*
 * Feeds the same bytes to CompactLevelReader and to LevelDocument.ReadFully and compares the
 * records they produce. The table of cases fixes which texts the quick reader must accept and
 * which it must decline; a second test requires every packaged document to be accepted. Declining
 * is not an error in the text, only a sign that the full reader has to decide.
 */
using System.Text;

namespace Decant.Game.Tests.Levels;

/// <summary>
/// The quick reader of level documents takes only what it is sure of, and what it takes it reads
/// exactly as the full JSON reader does; everything else is left to the full reader.
/// </summary>
public class CompactReaderTests
{
    /// <summary>
    /// One well-formed unit, reused so that a case differs from a valid document only in the detail
    /// it is named for.
    /// </summary>
    const string Unit = "{\"color_id\":3,\"pos_x\":1,\"pos_y\":2}";

    /// <summary>
    /// Some refused texts are valid JSON. Ten digits is one: 1234567890 fits an int, yet the quick
    /// reader must decline it, while the nine digits of 123456789 are accepted. The spaced and
    /// every-key rows show that white space and the order of keys do not matter.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        // name, text, whether the quick reader takes it
        { "compact", "{\"tube_count\":2,\"empty\":1,\"balls\":[" + Unit + "," + Unit + "]}", true },
        { "spaced", " {\n \"tube_count\" : 2 ,\r\n\t\"balls\" : [ " + Unit + " ] , \"empty\":1 }\n", true },
        { "with par", "{\"tube_count\":2,\"empty\":1,\"par\":17,\"balls\":[]}", true },
        { "negative and zero", "{\"tube_count\":-3,\"empty\":-0,\"balls\":[{}]}", true },
        { "empty object", "{}", true },
        { "nine digits", "{\"tube_count\":123456789}", true },
        { "ten digits", "{\"tube_count\":1234567890}", false },
        { "too large", "{\"tube_count\":99999999999}", false },
        { "fraction", "{\"tube_count\":2.9}", false },
        { "exponent", "{\"tube_count\":2e0}", false },
        { "leading zero", "{\"tube_count\":02}", false },
        { "repeated key", "{\"tube_count\":2,\"tube_count\":3}", false },
        { "repeated balls", "{\"balls\":[" + Unit + "],\"balls\":[]}", false },
        { "repeated unit key", "{\"balls\":[{\"pos_x\":1,\"pos_x\":2}]}", false },
        { "unknown key", "{\"name\":\"x\",\"tube_count\":1}", false },
        { "escaped key", "{\"tube\\u005fcount\":3}", false },
        { "string value", "{\"tube_count\":\"3\"}", false },
        { "text after", "{\"tube_count\":1} x", false },
        { "trailing comma", "{\"tube_count\":1,}", false },
        { "truncated", "{\"tube_count\":1,\"balls\":[" + Unit, false },
        { "minus alone", "{\"tube_count\":-}", false },
        { "exponent in capitals", "{\"tube_count\":2E1}", false },
        { "every key", "{\"signature\":1,\"par\":4,\"balls\":[{\"hidden\":1,\"pos_y\":3,\"pos_x\":1,\"color_id\":2}],\"empty\":0,\"tube_count\":2}", true },
        // keys a letter away from one it knows are unknown keys
        { "key one short", "{\"tube_coun\":1}", false },
        { "key one long", "{\"emptyy\":1}", false },
        { "key one letter off", "{\"pat\":1}", false },
        { "unit key one letter off", "{\"balls\":[{\"pos_z\":1}]}", false },
        { "unit key one short", "{\"balls\":[{\"hidde\":1}]}", false },
        { "key in capitals", "{\"Tube_count\":1}", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Takes_only_what_it_is_sure_of_and_reads_it_as_the_full_reader_does(string name, string text, bool quick)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.True(quick == CompactLevelReader.TryRead(bytes, out var fast), name);
        // The full reader also runs on texts the quick one declined, broken ones included, so it
        // must report a fault by its return value and not throw. Its verdict is checked only where
        // the quick reader accepted, since there both have to succeed.
        string fault = LevelDocument.ReadFully(bytes, out var full);
        if (quick)
        {
            Assert.Null(fault);
            AssertSame(full, fast);
        }
    }

    [Fact]
    public void Every_packaged_document_goes_the_quick_way_to_the_same_record()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");
        var files = Directory.GetFiles(folder, "*.json");
        // Without this an empty or partly copied folder would let the loop pass with little or
        // nothing compared.
        Assert.True(files.Length >= 2000);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            // A declined document fails here even if the full reader could load it, which keeps
            // the whole catalogue on the quick path.
            Assert.True(CompactLevelReader.TryRead(bytes, out var fast), file);
            Assert.Null(LevelDocument.ReadFully(bytes, out var full));
            AssertSame(full, fast);
        }
    }

    /// <summary>
    /// Takes the full reader's record as the expected one. Units are compared in document order
    /// with their hidden flag, so a reordered list fails; both lists must exist, even for a
    /// document without balls.
    /// </summary>
    static void AssertSame(LevelData expected, LevelData actual)
    {
        Assert.Equal(expected.tubeCount, actual.tubeCount);
        Assert.Equal(expected.empty, actual.empty);
        Assert.Equal(expected.par, actual.par);
        Assert.Equal(expected.signature, actual.signature);
        Assert.Equal(expected.ballDatas.Select(b => (b.colorID, b.startPosition.x, b.startPosition.y, b.hidden)),
            actual.ballDatas.Select(b => (b.colorID, b.startPosition.x, b.startPosition.y, b.hidden)));
    }
}
