/*
 * Drives CommunityController and CommunityLinks through a services fixture whose opener records
 * addresses in a list instead of showing a browser. Settings reach the links through the static
 * CommunityLinks.environment delegate, which the constructor points at a dictionary private to the
 * test and Dispose puts back. A test therefore fills the dictionary first and only then opens or
 * reads a link. The remaining tests check an interstitial hook, the settings panel's open event
 * and the developer switch for offline play.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using QuorbitMobileAds;

namespace Decant.Game.Tests.Startup;

/// <summary>The community links as settings, the links opened, and the two small scene hooks.</summary>
public sealed class CommunityTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the delegate that was
    /// there before the constructor replaces it.
    /// </summary>
    readonly Func<string, string> _previousEnvironment = CommunityLinks.environment;
    readonly Dictionary<string, string> _env = new();

    /// <summary>
    /// The dictionary is read when a link asks, so entries added later in a test body still count.
    /// A name that was not added gives null, just as an unset environment variable does.
    /// </summary>
    public CommunityTests() => CommunityLinks.environment = name => _env.GetValueOrDefault(name);

    static CommunityController Community(ServicesFixture f) => f.h.host.FindFirst<CommunityController>();

    [Fact]
    public void Without_settings_the_built_in_pages_are_opened_each_as_given()
    {
        using var f = new ServicesFixture();
        f.h.Frames(1);
        var c = Community(f);
        c.OpenFacebook();
        c.OpenInstagram();
        c.OpenMoreGames();
        c.OpenStoreGame();
        // The sequences are compared in order, so the expected entries follow the order of the
        // four calls above.
        Assert.Equal(new[]
        {
            CommunityLinks.DefaultSocialPage, CommunityLinks.DefaultPhotoPage, CommunityLinks.DefaultDeveloperPage,
            string.Format(CommunityLinks.DefaultStorePagePattern, CommunityLinks.DefaultAppId),
        }, f.opened);
        Assert.All(f.opened, u => Assert.StartsWith("https://", u));
    }

    [Fact]
    public void Settings_replace_the_pages_and_the_app_id()
    {
        _env[CommunityLinks.SocialPageVariable] = "https://social.example.org/maker";
        _env[CommunityLinks.DeveloperPageVariable] = "http://apps.example.org/dev?id=7&x=1";
        // The store page comes from two settings: {0} is replaced by the app id, giving
        // details?id=org.example.pour.
        _env[CommunityLinks.StorePagePatternVariable] = "https://apps.example.org/details?id={0}";
        _env[CommunityLinks.AppIdVariable] = "org.example.pour";
        using var f = new ServicesFixture();
        f.h.Frames(1);
        var c = Community(f);
        c.OpenFacebook();
        c.OpenMoreGames();
        c.OpenStoreGame();
        Assert.Equal(new[] { "https://social.example.org/maker", "http://apps.example.org/dev?id=7&x=1", "https://apps.example.org/details?id=org.example.pour" }, f.opened);
    }

    [Theory]
    [InlineData(CommunityLinks.SocialPageVariable, "file:///etc/passwd")]
    [InlineData(CommunityLinks.SocialPageVariable, "javascript:alert(1)")]
    [InlineData(CommunityLinks.SocialPageVariable, "not an address")]
    [InlineData(CommunityLinks.StorePagePatternVariable, "https://apps.example.org/details")]      // no {0}
    [InlineData(CommunityLinks.StorePagePatternVariable, "https://apps.example.org/{0}/{1}")]     // a second hole
    [InlineData(CommunityLinks.AppIdVariable, "org.example;reboot")]
    public void A_setting_that_is_not_a_web_address_is_logged_and_the_built_in_one_kept(string variable, string value)
    {
        // Each row spoils one variable, yet both pages are checked below. A bad app id has to
        // leave the whole store page at its default, since the id is part of that address.
        _env[variable] = value;
        // The capture has to start before the properties are read, because reading them is what
        // logs the warning.
        using var log = new LogCapture();
        Assert.Equal(CommunityLinks.DefaultSocialPage, CommunityLinks.SocialPage);
        Assert.Equal(string.Format(CommunityLinks.DefaultStorePagePattern, CommunityLinks.DefaultAppId), CommunityLinks.StorePage);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(variable));
    }

    [Fact]
    public void The_empty_website_is_handed_to_the_opener_which_refuses_it()
    {
        using var f = new ServicesFixture();
        Community(f).VisitGame();
        Assert.Empty(f.opened);
        Assert.True(f.h.log.Contains("Link refused"));
    }

    [Fact]
    public void OpenAds5s_asks_for_an_interstitial_tracks_it_and_raises_its_event_when_closed()
    {
        using var f = new ServicesFixture();
        var hook = new Decant.Engine.Scenes.GameObject("Hook").AddComponent<OpenAds5s>();
        int raised = 0;
        hook.Event.AddListener(() => raised++);
        hook._Open5sAds();
        Assert.Equal(1, raised); // no advertisement was shown: the event runs at once
        Assert.Contains("Intersitial_total", f.bridge.tracked);
    }

    [Fact]
    public void The_settings_panel_raises_its_open_event_each_time_it_is_shown()
    {
        using var f = new ServicesFixture();
        int opened = 0;
        // Showing, hiding and showing again must count 2: hiding raises nothing, and the second
        // showing raises the event again.
        f.settings.openEvt.AddListener(() => opened++);
        f.settings.gameObject.SetActive(true);
        f.settings.gameObject.SetActive(false);
        f.settings.gameObject.SetActive(true);
        Assert.Equal(2, opened);
    }

    [Theory]
    [InlineData("1", false)]
    [InlineData("0", true)]
    [InlineData(null, true)]
    [InlineData("yes", true)]
    public void DECANT_OFFLINE_1_makes_the_internet_unreachable(string value, bool reachable)
    {
        var previous = Reachability.Current;
        try
        {
            // Starting from a reachable network means that a false result can only come from the
            // switch.
            Reachability.Current = new SwitchReachability(true);
            // The lookup answers for the offline variable alone, so no other developer switch
            // takes effect here.
            DeveloperSwitches.Apply(name => name == DeveloperSwitches.OfflineVariable ? value : null);
            Assert.Equal(reachable, Reachability.Current.IsReachable);
        }
        finally { Reachability.Current = previous; }
    }

    public void Dispose() => CommunityLinks.environment = _previousEnvironment;
}
