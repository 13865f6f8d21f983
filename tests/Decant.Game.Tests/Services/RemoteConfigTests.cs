/*
 * Checks how the start-up fetch turns a configuration document into game state, and what stays
 * untouched when the fetch or the document is bad. Most tests give a LoopbackHttpServer a canned
 * answer and call Start, which waits for the fetch to end and then runs frames so the result is
 * applied; they then read the log, the preferences and the controllers. Other tests skip the
 * network and hand parsed JSON straight to SetUpAds to try single values. Two outcomes must be
 * kept apart: a failed fetch applies nothing, while a fetched but unreadable document is replaced
 * by the packaged "jsonData".
 */
using System.Text;
using System.Text.Json;
using Decant.Engine.Platform;
using Quorbit.CrossPromotion;
using Quorbit.RemoteConfig;
using Quorbit.Tracking;
using QuorbitMobileAds;

/// <summary>The start-up fetch of the configuration document against a real HTTP server on 127.0.0.1, good and bad.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// videoUrl and androidApp each hold two addresses joined by a hyphen. The good-document test
    /// expects videoUrl to arrive as two list entries, so the sample addresses contain no other
    /// hyphen.
    /// </summary>
    const string Document = """
        {"LevelAllowADS":4,"timeIntersitialDefault":30,"checkInternet":1,"firstTime":1,"enableCrossPromotion":1,
         "iconUrl":"https://cdn.example.org/icon.png","bannerUrl":"https://cdn.example.org/banner.png",
         "videoUrl":"https://cdn.example.org/a.gif-https://cdn.example.org/b.gif","androidApp":"https://store.example.org/a-https://store.example.org/b",
         "startShowVideo":1,"countries":[{"code":"FR","banner":"b","inter":"i","reward":"r","native":"n"}]}
        """;

    /// <summary>
    /// Puts the document in as a JSON string, with its quotes escaped, not as a nested object. The
    /// second key checks that unrelated entries do no harm.
    /// </summary>
    static string Wrapped(string inner) => JsonSerializer.Serialize(new Dictionary<string, string> { ["mobile_ads_android"] = inner, ["other_key"] = "x" });

    /// <summary>The services started against <paramref name="server"/>, with a short time-out and a small body limit.</summary>
    /// <param name="timeoutSeconds">Long enough that a loopback answer comes in time on a busy machine; a server that never answers waits it out.</param>
    static ServicesRig Start(LoopbackHttpServer server, int timeoutSeconds = 10)
    {
        // The 4096-byte limit is what the oversized bodies in FailingServers must exceed and what
        // the good documents must stay under.
        var web = new WebRequests(TimeSpan.FromSeconds(timeoutSeconds), maxBodyBytes: 4096);
        var rig = new ServicesRig(client: new RemoteConfigClient(server.Url("/config"), web));
        // Waiting here ends only the worker's part. The result is applied by a frame, so the
        // frames below must come after this wait, or the callers would read the state from before
        // the document.
        Assert.True(rig.services.startup.Wait(TimeSpan.FromSeconds(10)), "the start-up fetch did not end");
        rig.Frames(3);
        return rig;
    }

    /// <summary>
    /// Uses HasKey rather than reading values, so even writing a default to the store counts as
    /// something applied. The threshold is compared with 0, its value before any document arrives.
    /// </summary>
    static void AssertNothingApplied(ServicesRig rig)
    {
        Assert.False(rig.services.ischeckS3);
        Assert.Equal(0, rig.services.levelAllowADS);
        Assert.False(Prefs.HasKey(StoredKeys.TimeShowAdDefault));
        Assert.False(Prefs.HasKey(StoredKeys.OpenAdsOnAwake));
        Assert.False(Prefs.HasKey(StoredKeys.IsCheckInternetEnable));
        Assert.Empty(CrossPromotionController.instance.videoURLList);
    }

    /// <summary>
    /// The frame counter must rise by exactly five with no "update failed" line, which shows that
    /// the main loop goes on after the document or the failure was handled.
    /// </summary>
    static void AssertStillRunning(ServicesRig rig)
    {
        int frame = rig.h.host.time.frameCount;
        rig.Frames(5);
        Assert.Equal(frame + 5, rig.h.host.time.frameCount);
        Assert.DoesNotContain(rig.h.log.Messages, m => m.Contains("update failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fetched_document_is_applied_on_the_main_thread_at_the_next_frame_not_by_the_worker()
    {
        using var server = new LoopbackHttpServer(x => x.Respond(200, "OK", Wrapped(Document)));
        // Builds the rig by hand because Start runs three frames, and those would hide the moment
        // between the end of the fetch and its application.
        var web = new WebRequests(TimeSpan.FromSeconds(10), maxBodyBytes: 4096);
        using var rig = new ServicesRig(client: new RemoteConfigClient(server.Url("/config"), web));
        Assert.True(rig.services.startup.Wait(TimeSpan.FromSeconds(10)), "the start-up fetch did not end");

        // the worker has read it, but nothing of the game is touched until a frame runs
        Assert.Null(rig.services.s3Data);
        Assert.False(rig.services.isloadDataComplete);
        Assert.False(rig.bridge.isCheckRemoteConfig);

        // A single frame must be enough to apply the document and to set both flags.
        rig.Frames(1);
        Assert.Equal("FR", rig.services.s3Data.countries.Single().code);
        Assert.True(rig.services.isloadDataComplete);
        Assert.True(rig.bridge.isCheckRemoteConfig);
        Assert.Equal(4, rig.services.levelAllowADS);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_good_document_sets_the_threshold_spacing_and_guard_and_stores_them(bool valueAsObject)
    {
        // The value under the key may be a JSON object or a string that contains JSON. Both forms
        // must lead to the same settings.
        string body = valueAsObject ? "{\"mobile_ads_android\":" + Document + "}" : Wrapped(Document);
        using var server = new LoopbackHttpServer(x => x.Respond(200, "OK", body));
        using var rig = Start(server);
        var log = rig.h.log;

        Assert.Contains("Fetching data...", log.Messages);
        Assert.Contains("Fetch completed successfully!", log.Messages);
        Assert.Contains("thanh cong roi", log.Messages);
        Assert.True(rig.services.ischeckS3);
        Assert.True(rig.bridge.isCheckRemoteConfig);
        Assert.Equal(4, rig.services.levelAllowADS);
        Assert.Equal(30f, Prefs.GetFloat(StoredKeys.TimeShowAdDefault));
        Assert.Equal(1, Prefs.GetInt(StoredKeys.OpenAdsOnAwake));
        Assert.True(rig.bridge.IsCheckInternetEnable);
        Assert.InRange(rig.now - rig.admob.lastTimeShowAds, 0, 0.1); // the spacing counts from the document's arrival
        var promotion = CrossPromotionController.instance;
        Assert.True(promotion.EnableCrossPromotion);
        Assert.Equal(new[] { "https://cdn.example.org/a.gif", "https://cdn.example.org/b.gif" }, promotion.videoURLList);
        Assert.Equal("FR", rig.services.s3Data.countries.Single().code);
        Assert.Contains(EventLog.recent, l => l.Contains("\"name\":\"app_open\""));
        AssertStillRunning(rig);
    }

    [Fact]
    public void Throttled_with_retry_after_logs_the_end_of_the_throttle_and_applies_nothing()
    {
        using var server = new LoopbackHttpServer(x => x.Respond(429, "Too Many Requests", "slow down", "Retry-After: 120"));
        using var rig = Start(server);
        var info = rig.services.configClient.Info;
        Assert.Equal(LastFetchStatus.Failure, info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, info.LastFetchFailureReason);
        // Retry-After asks for 120 s. The range lets up to 20 s pass between the answer and this
        // line on a slow machine, with 1 s of slack above.
        Assert.InRange((info.ThrottledEndTime - DateTime.UtcNow).TotalSeconds, 100, 121);
        Assert.Contains("Fetch encountered an error.", rig.h.log.Messages);
        // ThrottledEndTime is held in UTC, as the subtraction above needs, but the log shows it in
        // local time to the second. The expected text has to be converted in the same way.
        Assert.Contains(rig.h.log.Messages, m => m == "Fetch throttled until " + info.ThrottledEndTime.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        AssertNothingApplied(rig);
        AssertStillRunning(rig);
    }

    /// <summary>
    /// Attribute arguments cannot hold delegates, so the theory below names a server by its key
    /// here. A new failure needs an entry in both places.
    /// </summary>
    static readonly Dictionary<string, Func<HttpExchange, Task>> FailingServers = new()
    {
        ["HTTP 500"] = x => x.Respond(500, "Internal Server Error", "boom"),
        ["no answer"] = async x => await Task.Delay(Timeout.Infinite, x.Stop),
        ["oversized body"] = x => x.Respond(200, "OK", Wrapped(Document + new string(' ', 8000))),
        ["oversized body without a length"] = async x =>
            {
                // The head gives no length, so the client cannot refuse the body up front and has
                // to count while reading. The 64 chunks of 1024 bytes come to 65536, far over the
                // limit of 4096.
                await x.WriteHead(200, "OK", "Content-Type: application/json");
                var chunk = Encoding.UTF8.GetBytes(new string(' ', 1024));
                for (int i = 0; i < 64; i++) await x.Stream.WriteAsync(chunk, x.Stop);
            },
        ["redirect to a file"] = x => x.Respond(302, "Found", "", "Location: file:///etc/passwd"),
        ["redirect to ftp"] = x => x.Respond(301, "Moved Permanently", "", "Location: ftp://127.0.0.1/config"),
    };

    /// <summary>
    /// Each reason is matched as a prefix. "the body of 8" is enough for the oversized body: 8000
    /// spaces plus the document give a length that starts with 8, and the exact count may change
    /// with the sample.
    /// </summary>
    [Theory]
    [InlineData("HTTP 500", "Fetch failed: HTTP 500 Internal Server Error")]
    [InlineData("no answer", "Fetch failed: timed out after 1 s")]
    [InlineData("oversized body", "Fetch failed: the body of 8")]
    [InlineData("oversized body without a length", "Fetch failed: the body is over the limit of 4096 bytes")]
    [InlineData("redirect to a file", "Fetch failed: refused redirect to file:///etc/passwd: the scheme file: is not http or https")]
    [InlineData("redirect to ftp", "Fetch failed: refused redirect to ftp://127.0.0.1/config: the scheme ftp: is not http or https")]
    public void A_failed_fetch_logs_its_real_reason_and_applies_nothing(string what, string reason)
    {
        using var server = new LoopbackHttpServer(FailingServers[what]);
        // The silent server makes the client wait out its whole time-out, so it gets 1 s, which is
        // also the number in the expected line. The others answer at once and keep 10 s to allow
        // for a busy machine.
        using var rig = Start(server, what == "no answer" ? 1 : 10);
        Assert.True(server.Connections >= 1, what);
        Assert.Contains("Fetch encountered an error.", rig.h.log.Messages);
        // The reason must appear exactly once, so logging it both at the fetch and at its handling
        // would fail.
        Assert.Single(rig.h.log.Messages, m => m.StartsWith(reason, StringComparison.Ordinal));
        Assert.DoesNotContain("Fetch failed for unknown reason", rig.h.log.Messages);
        Assert.DoesNotContain("thanh cong roi", rig.h.log.Messages);
        AssertNothingApplied(rig);
        AssertStillRunning(rig);
    }

    /// <summary>
    /// The first two bodies are wrong at the outer level. In the last two the outer document is
    /// fine and the value under the key is at fault: one is cut off, the other is valid JSON but a
    /// text instead of an object.
    /// </summary>
    public static TheoryData<string, string> BrokenBodies => new()
    {
        { "not JSON", "<html>gateway hiccup</html>" },
        { "a JSON array", "[1, 2, 3]" },
        { "a value that is not JSON", Wrapped("{\"LevelAllowADS\": 9,") },
        { "a value that is a text", Wrapped("\"hello\"") },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public void A_broken_document_falls_back_to_the_packaged_one_with_a_clear_line(string what, string body)
    {
        using var server = new LoopbackHttpServer(x => x.Respond(200, "OK", body));
        using var rig = Start(server);
        // The start and the end of the line are fixed, while the parser's own words in between are
        // left open because they differ with each broken body.
        Assert.Contains(rig.h.log.Lines, l => l.Level == Decant.Engine.LogLevel.Error
            && l.Message.StartsWith("Remote configuration cannot be read: ", StringComparison.Ordinal)
            && l.Message.EndsWith("the packaged \"jsonData\" is applied instead.", StringComparison.Ordinal));
        // The expected values are read from the packaged document through the same parser, so
        // editing that document does not break the test.
        var packaged = FileData.Parse(PackagedDocuments.Current.Load("jsonData"));
        Assert.True(rig.services.ischeckS3, what);
        Assert.Equal(packaged.LevelAllowADS, rig.services.levelAllowADS);
        Assert.Equal(packaged.timeIntersitialDefault, Prefs.GetFloat(StoredKeys.TimeShowAdDefault));
        AssertStillRunning(rig);
    }

    [Fact]
    public void A_document_without_the_key_applies_nothing()
    {
        using var server = new LoopbackHttpServer(x => x.Respond(200, "OK", "{\"something_else\":\"1\"}"));
        using var rig = Start(server);
        // The fetch itself counts as a success here. A missing key is not treated as a broken
        // document, so the packaged one is not used and the earlier settings stay.
        Assert.Contains("thanh cong roi", rig.h.log.Messages);
        Assert.Contains(rig.h.log.Messages, m => m.Contains("has no value under \"mobile_ads_android\"", StringComparison.Ordinal));
        AssertNothingApplied(rig);
    }

    [Fact]
    public void Without_an_address_the_dependencies_are_unavailable_and_nothing_is_fetched_or_sent()
    {
        using var rig = new ServicesRig();
        // The rig's default client has a null address. The start-up task must still finish, so
        // code waiting for it does not hang when no address is configured.
        Assert.True(rig.services.startup.Wait(TimeSpan.FromSeconds(5)));
        rig.Frames(3);
        Assert.Equal(DependencyStatus.UnavailableMissing, rig.services.dependencyStatus);
        Assert.Contains(rig.h.log.Lines, l => l.Level == Decant.Engine.LogLevel.Error && l.Message.Contains("UnavailableMissing", StringComparison.Ordinal));
        Assert.DoesNotContain("Fetching data...", rig.h.log.Messages);
        Assert.DoesNotContain(EventLog.recent, l => l.Contains("app_open"));
        AssertNothingApplied(rig);
    }

    [Theory]
    [InlineData("https://config.example.org/doc", null, "https://config.example.org/doc")]
    [InlineData(null, "http://127.0.0.1:9/doc", "http://127.0.0.1:9/doc")]
    [InlineData("  ", "  ", null)]
    [InlineData(null, null, null)]
    public void The_address_comes_from_the_option_then_the_environment(string option, string environment, string expected)
    {
        // The environment is passed in as a function, so the test leaves the real process
        // variables alone. It answers to UrlVariable only, so a lookup under another name would
        // fail the second row. Blank text counts as absent, which gives null rather than spaces.
        Assert.Equal(expected, RemoteConfigClient.ResolveUrl(option, name => name == RemoteConfigClient.UrlVariable ? environment : null));
    }

    [Theory]
    [InlineData("{\"checkInternet\":1,\"LevelAllowADS\":2}", true, 2)]
    [InlineData("{\"checkInternet\":2,\"LevelAllowADS\":2}", false, 2)]
    [InlineData("{\"checkInternet\":1}", true, 0)]
    public void Only_checkInternet_1_arms_the_guard_and_a_missing_threshold_is_0(string json, bool guard, int threshold)
    {
        using var rig = new ServicesRig().Started();
        // Both settings start away from the expected result, the guard inverted and the threshold
        // at 9, so a SetUpAds that wrote nothing would fail. In the third row the absent threshold
        // must overwrite 9 with 0.
        rig.bridge.IsCheckInternetEnable = !guard;
        rig.services.levelAllowADS = 9;
        rig.services.SetUpAds(FileData.Parse(json));
        Assert.Equal(guard, rig.bridge.IsCheckInternetEnable);
        Assert.Equal(threshold, rig.services.levelAllowADS);
    }

    /// <summary>
    /// Before each row the spacing is 45 s and the threshold is 9, so those numbers in a row mean
    /// "refused and kept". The two are judged separately: a spacing of -5 is refused while
    /// threshold 2 in the same document is applied. An absent key is not a refusal, as it is read
    /// as 0 and replaces the old value. The limits 0, 3600 and 100000 are themselves accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"timeIntersitialDefault\":-5,\"LevelAllowADS\":2}", 45f, 2, "timeIntersitialDefault = -5 is outside 0 to 3600; refused, the stored 45 s is kept")]
    [InlineData("{\"timeIntersitialDefault\":86400,\"LevelAllowADS\":2}", 45f, 2, "timeIntersitialDefault = 86400 is outside")]
    [InlineData("{\"timeIntersitialDefault\":\"30\",\"LevelAllowADS\":2}", 45f, 2, "timeIntersitialDefault is not a whole number; refused, the stored 45 s is kept")]
    [InlineData("{\"timeIntersitialDefault\":30,\"LevelAllowADS\":-1}", 30f, 9, "LevelAllowADS = -1 is outside 0 to 100000; refused, the threshold 9 is kept")]
    [InlineData("{\"timeIntersitialDefault\":30,\"LevelAllowADS\":200000}", 30f, 9, "LevelAllowADS = 200000 is outside")]
    [InlineData("{\"LevelAllowADS\":2}", 0f, 2, "keys absent, read as 0 or empty: timeIntersitialDefault, checkInternet,")]
    [InlineData("{\"timeIntersitialDefault\":30}", 30f, 0, "keys absent, read as 0 or empty: LevelAllowADS, checkInternet,")]
    [InlineData("{\"timeIntersitialDefault\":3600,\"LevelAllowADS\":0}", 3600f, 0, null)]
    [InlineData("{\"timeIntersitialDefault\":0,\"LevelAllowADS\":100000}", 0f, 100000, null)]
    public void Amounts_outside_their_range_are_refused_by_name_and_the_stored_value_is_kept(string json, float spacing, int threshold, string warning)
    {
        using var rig = new ServicesRig().Started();
        rig.services.levelAllowADS = 9;
        rig.services.SetUpAds(FileData.Parse(json));
        Assert.Equal(spacing, Prefs.GetFloat(StoredKeys.TimeShowAdDefault));
        // The stored value and the one the ad controller uses must agree, or the spacing would
        // change at the next start.
        Assert.Equal(spacing, rig.admob.TimeShowAdDefault);
        Assert.Equal(threshold, rig.services.levelAllowADS);
        var warnings = rig.h.log.Lines.Where(l => l.Level == Decant.Engine.LogLevel.Warning && l.Message.StartsWith("Configuration ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        // These documents still lack other keys and may be warned about for that, so a null row
        // rules out just the two amounts under test.
        if (warning == null) Assert.DoesNotContain(warnings, w => w.Contains("LevelAllowADS") || w.Contains("timeIntersitialDefault"));
        else Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_spacing_stays_refused_after_a_restart()
    {
        // One store handed to two rigs in turn stands for a restart. The first rig must be
        // disposed before the second is built, because both use the same static ad network, event
        // log and reachability.
        var store = KeyValueStore.InMemory();
        using (var rig = new ServicesRig(store: store).Started())
        {
            rig.services.SetUpAds(FileData.Parse("{\"timeIntersitialDefault\":60}"));
            // The refusal has to keep the 60 stored by the call before. If -1 reached the store,
            // the second rig would start with it.
            rig.services.SetUpAds(FileData.Parse("{\"timeIntersitialDefault\":-1}"));
        }
        using var again = new ServicesRig(store: store).Started();
        Assert.Equal(60f, again.admob.TimeShowAdDefault);
    }

    [Fact]
    public void The_received_document_reaches_the_log_escaped_and_cut_short()
    {
        // Holds real escape, bell and newline characters, which could clear a terminal, set its
        // title or forge a log line. The 3000 filler characters force the cut in the log but keep
        // the body under the 4096-byte limit, so the fetch succeeds.
        string inner = "{\"iosApp\":\"\u001b[2J\u001b]0;owned\u0007\nfake line\",\"videoUrlEndGame\":\"" + new string('x', 3000) + "\"}";
        using var server = new LoopbackHttpServer(x => x.Respond(200, "OK", Wrapped(inner)));
        using var rig = Start(server);
        string line = Assert.Single(rig.h.log.Messages, m => m.StartsWith("{\"iosApp\"", StringComparison.Ordinal));
        Assert.DoesNotContain(line, c => char.IsControl(c));
        // The control characters must show up as visible text, such as \x1B for escape, and the
        // newline as \n, so the whole document stays on one log line.
        Assert.Contains("\\x1B[2J\\x1B]0;owned\\x07\\nfake line", line);
        // Over 3000 characters must shrink to between 300 and 400, including the closing note on
        // how many were left out.
        Assert.InRange(line.Length, 300, 400);
        Assert.EndsWith("more characters)", line);
    }
}
