/*
 * Fetches promotion media over real HTTP and checks what is decoded, shown and saved. The server
 * and its downloads work outside the game's frames, so tests step frames until a result or log
 * line appears rather than for a fixed time. Each test has its own server, request counters and
 * temporary data folder, with the static DataFolder.Override pointing at that folder until Dispose
 * restores it. Configure hands the addresses to the promotion, and the manager's panels and images
 * then show the outcome.
 */
using System.Diagnostics;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;

namespace Decant.Game.Tests.Startup;

/// <summary>The promotion's pictures and videos fetched from a real HTTP server on 127.0.0.1.</summary>
public sealed class PromotionDownloadTests : IDisposable
{
    /// <summary>
    /// Four RGBA pixels, row by row: red and green, then blue and white. Opposite corners differ,
    /// so swapped channels or flipped rows would show in the decoded icon.
    /// </summary>
    static readonly byte[] IconPng = TinyPng.Encode(2, 2, new byte[]
    {
        255, 0, 0, 255,   0, 255, 0, 255,
        0, 0, 255, 255,   255, 255, 255, 255,
    });
    /// <summary>
    /// Twelve equal opaque pixels fill 6 by 2. The size differs from the icon's, so a mix-up of the
    /// two slots would be noticed.
    /// </summary>
    static readonly byte[] BannerPng = TinyPng.Encode(6, 2, Enumerable.Repeat(new byte[] { 10, 20, 30, 255 }, 12).SelectMany(p => p).ToArray());
    /// <summary>
    /// Three frames of 10 centiseconds make one pass of the video last 0.3 s.
    /// </summary>
    static readonly byte[] VideoGif = TinyGif.Encode(8, 6, new[]
    {
        TinyGif.Solid(8, 6, 255, 0, 0),
        TinyGif.Solid(8, 6, 0, 255, 0),
        TinyGif.Solid(8, 6, 0, 0, 255),
    }, delayCentiseconds: 10);

    readonly LoopbackHttpServer _server;
    /// <summary>
    /// A new name for each test keeps a file saved by one test from answering another test's
    /// download.
    /// </summary>
    readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "decant-promo-" + Guid.NewGuid().ToString("N"));
    readonly string _previousDataFolder = DataFolder.Override;
    int _requests;
    int _mp4Requests;

    public PromotionDownloadTests()
    {
        _server = new LoopbackHttpServer(Serve);
        Directory.CreateDirectory(_dataFolder);
        DataFolder.Override = _dataFolder;
    }

    async Task Serve(HttpExchange x)
    {
        // Counted before the path is looked at, so a request that ends in 404 counts too. The
        // increment is interlocked because requests can be served on other threads.
        Interlocked.Increment(ref _requests);
        switch (x.Path)
        {
            case "/icon.png": await x.Respond(200, "OK", IconPng, "Content-Type: image/png"); break;
            case "/banner.png": await x.Respond(200, "OK", BannerPng, "Content-Type: image/png"); break;
            case "/promo.gif": await x.Respond(200, "OK", VideoGif, "Content-Type: image/gif"); break;
            case "/state.db-journal": await x.Respond(200, "OK", VideoGif); break;
            case "/page.html": await x.Respond(200, "OK", "<html><body>not a picture</body></html>"); break;
            // 64 KiB is four times the 16 KiB body limit that the failed-download test sets.
            case "/huge.png": await x.Respond(200, "OK", new byte[64 * 1024], "Content-Type: image/png"); break;
            case "/notes.txt": await x.Respond(200, "OK", "hello"); break;
            case "/clip.mp4": Interlocked.Increment(ref _mp4Requests); await x.Respond(200, "OK", new byte[] { 0, 0, 0, 24, 102, 116, 121, 112 }); break;
            default: await x.Respond(404, "Not Found", "missing"); break;
        }
    }

    string Url(string path) => _server.Url(path);

    /// <summary>Steps frames until the condition holds; downloads finish on real threads.</summary>
    static void RunUntil(GameHarness h, Func<bool> done, double seconds = 10)
    {
        // The limit is in real time because downloads do not follow the game's clock. The
        // condition is checked before each step, so one that already holds uses no frame.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting");
            h.Frames(1);
            // The short sleep leaves the download threads time to work, and keeps the loop from
            // racing through game time.
            Thread.Sleep(2);
        }
    }

    static void Configure(ServicesFixture f, string icon, string banner, string video = "")
    {
        // The start video needs a stored level of at least 3, so 10 leaves the level out of the
        // question.
        Prefs.SetInt(StoredKeys.currentLevel, 10);
        f.promotion.SetUrl(icon, banner, video, "https://s.example/app", "", 1, 1, 1, 1, 1, 1, 1);
    }

    [Fact]
    public void The_icon_and_banner_are_downloaded_decoded_and_shown_whole()
    {
        using var f = new ServicesFixture();
        Configure(f, Url("/icon.png"), Url("/banner.png"));
        // The two downloads may finish in either order, so both are waited for.
        RunUntil(f.h, () => f.promotion.appIcon != null && f.promotion.appBanner != null);

        var icon = f.promotion.appIcon;
        Assert.Equal((2, 2), (icon.width, icon.height));
        Assert.Equal(new Color(255, 0, 0), icon.image.Get(0, 0));
        Assert.Equal(new Color(255, 255, 255), icon.image.Get(1, 1));
        Assert.Equal((6, 2), (f.promotion.appBanner.width, f.promotion.appBanner.height));

        f.manager.ShowIcon(f.manager.iconMain);
        Assert.True(f.manager.iconMain.transform.parent.gameObject.activeSelf);
        Assert.Same(icon, f.manager.iconMain.sprite.texture);
        f.settings.gameObject.SetActive(true);
        Assert.True(f.manager.sprBannerSetting.gameObject.activeInHierarchy);
        Assert.Same(f.promotion.appBanner, f.manager.sprBannerSetting.sprite.texture);
    }

    [Theory]
    [InlineData("/missing.png")]
    [InlineData("/page.html")]
    [InlineData("/huge.png")]
    public void A_failed_picture_download_leaves_its_slot_hidden(string path)
    {
        using var f = new ServicesFixture();
        // Set before Configure so that the small body limit applies to the downloads it sets off.
        // Only the huge picture needs it; the other rows fail with a 404 or with a body that is no
        // picture.
        f.promotion.web = new WebRequests(TimeSpan.FromSeconds(5), maxBodyBytes: 16 * 1024);
        Configure(f, Url(path), Url(path));
        // Both pictures are also null before their downloads end, so null alone would prove
        // nothing. Two log lines, one for each slot, show that both attempts are over.
        RunUntil(f.h, () => f.h.log.Messages.Count(m => m.StartsWith("Cross promotion: picture")) == 2);

        Assert.Null(f.promotion.appIcon);
        Assert.Null(f.promotion.appBanner);
        f.manager.ShowIcon(f.manager.iconMain);
        Assert.False(f.manager.iconMain.transform.parent.gameObject.activeSelf);
        f.settings.gameObject.SetActive(true);
        Assert.False(f.manager.sprBannerSetting.gameObject.activeSelf);
    }

    [Fact]
    public void An_empty_picture_address_asks_for_nothing()
    {
        using var f = new ServicesFixture();
        Configure(f, "", "");
        // A few frames give a request the chance to start; without them a zero count would say
        // little.
        f.h.Frames(5);
        Assert.Equal(0, _requests);
    }

    [Fact]
    public void The_start_video_plays_the_animated_gif_frame_by_frame_and_loops()
    {
        using var f = new ServicesFixture();
        Configure(f, "", "", Url("/promo.gif"));
        f.h.Frames(1); // the start video panel opens on the first frame
        Assert.True(f.startPanel.activeSelf);
        var player = f.manager.videoPlayer;
        // Until the clip arrives the image is off and the loading indicator stands in for it.
        Assert.False(player.targetImage.enabled);
        Assert.True(player.loadingIndicator.activeSelf);

        RunUntil(f.h, () => player.clip != null);
        Assert.Equal(3, player.clip.frames.Length);
        Assert.Equal((8, 6), (player.clip.width, player.clip.height));
        Assert.True(player.targetImage.enabled);
        Assert.False(player.loadingIndicator.activeSelf);

        var colours = new List<Color>();
        for (int i = 0; i < 50; i++) // 0.83 s: each frame shows 0.1 s
        {
            var c = player.targetImage.sprite.texture.image.Get(3, 3);
            // A colour is noted only when it differs from the last one, so the list holds changes
            // and not frames. Seven entries need two full passes of three and the start of a
            // third, and 0.83 s has room for about eight.
            if (colours.Count == 0 || colours[^1] != c) colours.Add(c);
            f.h.Frames(1);
        }
        Assert.Equal(new[] { new Color(255, 0, 0), new Color(0, 255, 0), new Color(0, 0, 255), new Color(255, 0, 0) }, colours.Take(4));
        Assert.True(colours.Count >= 7, "the video does not loop");
    }

    [Theory]
    [InlineData("/missing.gif", false)]
    [InlineData("/icon.png", false)]
    [InlineData("/page.html", false)]
    [InlineData("/clip.mp4", false)]
    [InlineData("/missing.gif", true)]
    [InlineData("/page.html", true)]
    [InlineData("/clip.mp4", true)]
    [InlineData("/clip.MP4?quality=hd", true)]
    public void A_video_that_cannot_be_played_shows_the_promotions_picture_or_its_panel_goes(string path, bool withPicture)
    {
        using var f = new ServicesFixture();
        Configure(f, "", withPicture ? Url("/banner.png") : "", Url(path));
        f.h.Frames(1);
        // The stored level makes the start video open on the first frame. It is closed so that
        // only the end-of-level panel is under test.
        f.manager._PressedCloseVideoMain();
        // The banner has to be there before the video fails, since it is the picture shown in the
        // video's place.
        if (withPicture) RunUntil(f.h, () => f.promotion.appBanner != null);

        f.manager.ShowVideoEndGame();
        var player = f.manager.videoPlayerEndGame;
        // A video that failed still gets a clip, with playable false. A non-null clip therefore
        // means that the outcome is known, not that it is good.
        RunUntil(f.h, () => player.clip != null);
        f.h.Frames(1);
        Assert.False(player.clip.playable);
        Assert.False(player.loadingIndicator.activeSelf);
        if (withPicture)
        {
            Assert.True(f.endPanel.activeSelf);
            Assert.True(player.targetImage.enabled); // never an empty screen
            Assert.Same(f.promotion.appBanner, player.targetImage.sprite.texture);
            Assert.True(f.h.log.Contains("the promotion's picture is shown instead"));
        }
        else
        {
            Assert.False(f.endPanel.activeSelf);
            Assert.True(f.h.log.Contains("there is no picture to show; its place is hidden"));
        }
        Assert.Equal(0, _mp4Requests); // a format the player cannot play is not even fetched

        // shown again, the same address comes out the same way
        f.manager._PressedCloseVideoEndGame();
        f.manager.ShowVideoEndGame();
        // Only one frame is stepped, so the outcome must be settled without waiting for another
        // download.
        f.h.Frames(1);
        Assert.Equal(withPicture, f.endPanel.activeSelf);
    }

    [Fact]
    public void A_gif_with_more_frames_than_the_decoded_limit_is_cut_short()
    {
        // One decoded frame takes 8 × 6 × 4 = 192 bytes. The limit of 384 holds two, so the third
        // is dropped and the clip's problem text says so.
        var clip = GifClip.Decode(VideoGif, 4096, 8 * 6 * 4 * 2);
        Assert.Equal(2, clip.frames.Length);
        Assert.Contains("cut", clip.problem);
        // Here the side limit of 7 is below the width of 8, so the clip is refused outright
        // however many bytes are allowed.
        Assert.False(GifClip.Decode(VideoGif, 7, long.MaxValue).playable);
    }

    string Downloads => Path.Combine(_dataFolder, Quorbit.CrossPromotion.CrossPromotionController.DownloadsFolder);

    [Fact]
    public void GetVideo_saves_the_file_in_its_own_subfolder_once_and_GetText_reads_a_text()
    {
        using var f = new ServicesFixture();
        string saved = null, text = null;
        f.promotion.GetVideo(Url("/promo.gif"), p => saved = p);
        f.promotion.GetText(Url("/notes.txt"), t => text = t);
        RunUntil(f.h, () => saved != null && text != null);
        // The returned path joins its parts with forward slashes on every platform, so the
        // expected text is built the same way and not with Path.Combine.
        Assert.Equal(_dataFolder + "/Downloads/promo.gif", saved);
        Assert.Equal(VideoGif, File.ReadAllBytes(saved));
        Assert.Equal("hello", text);
        Assert.Single(Directory.GetFiles(Downloads)); // no temporary file left behind
        Assert.DoesNotContain(Directory.GetFiles(_dataFolder), p => p.EndsWith("promo.gif", StringComparison.Ordinal)); // never beside state.db

        int before = _requests;
        string again = null;
        f.promotion.GetVideo(Url("/promo.gif"), p => again = p);
        // No frame has been stepped since the call, so the callback must have run inside GetVideo.
        // The frames that follow would reveal a request started anyway.
        Assert.Equal(saved, again); // answered at once from the file
        f.h.Frames(3);
        Assert.Equal(before, _requests);
    }

    [Fact]
    public void GetVideo_writes_nothing_for_a_failed_download()
    {
        using var f = new ServicesFixture();
        bool called = false;
        f.promotion.GetVideo(Url("/missing.gif"), _ => called = true);
        // A failed download never calls back, so the log line is the only sign that it has ended.
        // The two frames after it would expose a late callback.
        RunUntil(f.h, () => f.h.log.Contains("is not saved"));
        f.h.Frames(2);
        Assert.False(called);
        Assert.False(File.Exists(Path.Combine(Downloads, "missing.gif")));
    }

    [Theory]
    [InlineData("/state.db-journal", "state.db-journal")]
    [InlineData("/state.db", "state.db")]
    [InlineData("/clip.gif?v=2#top", "clip.gif")]
    [InlineData("/a%2F..\\..\\escape.gif", "escape.gif")]
    [InlineData("/..\\escape.gif", "escape.gif")]
    [InlineData("/c:escape.gif", "c_escape.gif")]
    [InlineData("/sp%C3%A9cial%20clip%0A.gif", "sp_cial_clip_.gif")]
    [InlineData("/.hidden.gif", "hidden.gif")]
    [InlineData("/CON.gif", "_CON.gif")]
    public void GetVideo_names_its_file_with_a_sanitised_name_inside_the_downloads_folder(string path, string name)
    {
        // Names are unescaped first, then cut after the last slash or backslash, then cleaned. For
        // example /a%2F..\..\escape.gif leaves escape.gif, and the two escaped bytes of é become
        // one underscore. A leading dot is dropped, and CON, a reserved device name on Windows,
        // gets an underscore in front.
        string local = CrossPromotionPath(path);
        Assert.Equal(_dataFolder + "/Downloads/" + name, local);
        // Resolving the full path would expose any parent step left in the name.
        Assert.Equal(Path.GetFullPath(Downloads), Path.GetDirectoryName(Path.GetFullPath(local)));
    }

    [Fact]
    public void A_server_named_file_never_replaces_the_save_file()
    {
        // The file stands in the data folder under the very name the server offers, with different
        // content, so an overwrite would show.
        File.WriteAllText(Path.Combine(_dataFolder, "state.db-journal"), "journal");
        using var f = new ServicesFixture();
        string saved = null;
        f.promotion.GetVideo(Url("/state.db-journal"), p => saved = p);
        RunUntil(f.h, () => saved != null);
        Assert.Equal(Path.Combine(Downloads, "state.db-journal"), Path.GetFullPath(saved));
        Assert.Equal(VideoGif, File.ReadAllBytes(saved));
        Assert.Equal("journal", File.ReadAllText(Path.Combine(_dataFolder, "state.db-journal")));
    }

    [Theory]
    [InlineData("/videos/")]
    [InlineData("/..")]
    [InlineData("/.")]
    [InlineData("/%3F%3F")]
    public void GetVideo_refuses_an_address_that_names_no_file(string path)
    {
        using var f = new ServicesFixture();
        bool called = false;
        f.promotion.GetVideo("http://127.0.0.1:" + _server.Port + path, _ => called = true);
        f.h.Frames(3);
        Assert.False(called);
        // The refusal comes before anything is fetched, so the server sees no request at all.
        Assert.Equal(0, _requests);
        Assert.Contains(f.h.log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is not saved"));
        // The path rule itself gives null for these addresses: a trailing slash, dots alone, or
        // %3F%3F, which unescapes to two question marks, leave no usable name.
        Assert.Null(CrossPromotionPath(path));
        Assert.Empty(Directory.GetFiles(_dataFolder));
    }

    /// <summary>
    /// Only the path matters to the result, so any host will do, and nothing is fetched.
    /// </summary>
    static string CrossPromotionPath(string path) => Quorbit.CrossPromotion.CrossPromotionController.LocalPathOf("http://h.example" + path, out _);

    public void Dispose()
    {
        _server.Dispose();
        DataFolder.Override = _previousDataFolder;
        // A file still in use can make the delete fail. That is ignored, so a leftover temporary
        // folder does not fail a test that passed.
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}
