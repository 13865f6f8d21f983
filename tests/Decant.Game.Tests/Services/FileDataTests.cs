/*
 * Checks how FileData.Parse turns configuration text into typed fields. Text that is not a JSON
 * object throws a FormatException, while a bad value inside an object only falls back to 0 or an
 * empty string and is named in the log. The last test holds the packaged "jsonData" document to
 * the same parser and pins the values the game relies on.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using QuorbitMobileAds;

/// <summary>Reading the configuration document: it comes from outside, so nothing in it may break the game.</summary>
public class FileDataTests
{
    [Theory]
    [InlineData("{}", 0, 0, "")]
    [InlineData("{\"LevelAllowADS\":5,\"checkInternet\":2,\"iconUrl\":\"https://a.example/i.png\"}", 5, 2, "https://a.example/i.png")]
    [InlineData("{\"LevelAllowADS\":\"5\",\"checkInternet\":1.5,\"iconUrl\":7}", 0, 0, "")]
    [InlineData("{\"LevelAllowADS\":99999999999,\"checkInternet\":true,\"iconUrl\":[\"x\"]}", 0, 0, "")]
    [InlineData("{\"LevelAllowADS\":null,\"checkInternet\":null,\"iconUrl\":null,\"unknown\":{\"deep\":[1,2]}}", 0, 0, "")]
    [InlineData("{\"LevelAllowADS\":1,\"LevelAllowADS\":3}", 3, 0, "")]
    public void Absent_keys_and_values_of_the_wrong_type_read_as_the_defaults(string json, int threshold, int checkInternet, string icon)
    {
        using var log = new LogCapture();
        var data = FileData.Parse(json);
        Assert.Equal((threshold, checkInternet, icon), (data.LevelAllowADS, data.checkInternet, data.iconUrl));
        // Picks out the rows where LevelAllowADS is present but unusable: "5" is text, and
        // 99999999999 does not fit an int. A null reads as the default without being reported, and
        // of two equal keys the later one wins, giving 3.
        bool wrongTypes = json.Contains("\"5\"") || json.Contains("true");
        Assert.Equal(wrongTypes, log.Contains("Configuration values of the wrong type read as their defaults: LevelAllowADS"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[{\"LevelAllowADS\":5}]")]
    [InlineData("42")]
    [InlineData("{\"LevelAllowADS\":5")]
    public void A_text_that_is_not_a_JSON_object_is_refused_with_a_reason(string json)
    {
        var e = Assert.Throws<FormatException>(() => FileData.Parse(json));
        Assert.Contains("configuration document", e.Message);
    }

    [Fact]
    public void Countries_are_read_entry_by_entry()
    {
        // The bare 5 is skipped, so three entries give two countries; the entry with a numeric
        // code stays, with its code read as empty.
        var data = FileData.Parse("{\"countries\":[{\"code\":\"VN\",\"banner\":\"b1\",\"inter\":\"i1\",\"reward\":\"r1\",\"native\":\"n1\"},5,{\"code\":3}]}");
        Assert.Equal(2, data.countries.Count);
        Assert.Equal(("VN", "b1", "i1", "r1", "n1"), (data.countries[0].code, data.countries[0].banner, data.countries[0].inter, data.countries[0].reward, data.countries[0].native));
        Assert.Equal("", data.countries[1].code);
    }

    [Fact]
    public void The_packaged_fallback_reads_cleanly_and_keeps_the_guard_off()
    {
        using var log = new LogCapture();
        var data = FileData.Parse(PackagedDocuments.Current.Load("jsonData"));
        Assert.Empty(log.Lines);
        Assert.True(data.LevelAllowADS > 0);
        Assert.Equal(45, data.timeIntersitialDefault);
        // Only the value 1 arms the internet guard, so any other number passes here.
        Assert.NotEqual(1, data.checkInternet);
        Assert.Equal(0, data.enableCrossPromotion);
    }
}
