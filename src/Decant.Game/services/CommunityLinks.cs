using Decant.Engine;

/// <summary>
/// The addresses of the maker's pages and of this app's store page. Each is a setting: an
/// environment variable replaces the built-in address, and one that is not an http or https
/// address is logged and ignored. Read once per run.
/// </summary>
public static class CommunityLinks
{
    public const string StorePagePatternVariable = "DECANT_STORE_PAGE";
    public const string AppIdVariable = "DECANT_APP_ID";
    public const string SocialPageVariable = "DECANT_SOCIAL_URL";
    public const string PhotoPageVariable = "DECANT_PHOTOS_URL";
    public const string DeveloperPageVariable = "DECANT_DEVELOPER_URL";

    /// <summary>An app's details page in the store; {0} is the app's package identifier.</summary>
    public const string DefaultStorePagePattern = "https://store.decant-game.example/store/apps/details?id={0}";
    public const string DefaultAppId = "org.decant.game";
    public const string DefaultSocialPage = "https://social.decant-game.example/quorbit";
    public const string DefaultPhotoPage = "https://photos.decant-game.example/quorbit";
    public const string DefaultDeveloperPage = "https://store.decant-game.example/store/apps/developer?id=Quorbit";

    // how this game reads its variables (GameContext): tests replace it
    sealed class Variables { public Func<string, string> read = Environment.GetEnvironmentVariable; }

    /// <summary>Reads a variable; tests replace it.</summary>
    public static Func<string, string> environment
    {
        get => GameContext.Current.Get<Variables>().read;
        set => GameContext.Current.Get<Variables>().read = value ?? Environment.GetEnvironmentVariable;
    }

    public static string StorePagePattern => Address(StorePagePatternVariable, DefaultStorePagePattern, pattern: true);
    public static string AppId => Identifier(AppIdVariable, DefaultAppId);
    public static string SocialPage => Address(SocialPageVariable, DefaultSocialPage);
    public static string PhotoPage => Address(PhotoPageVariable, DefaultPhotoPage);
    public static string DeveloperPage => Address(DeveloperPageVariable, DefaultDeveloperPage);

    /// <summary>This app's store page.</summary>
    public static string StorePage => StorePageFor(AppId);

    public static string StorePageFor(string appId) => string.Format(StorePagePattern, Uri.EscapeDataString(appId ?? ""));

    static string Address(string variable, string fallback, bool pattern = false)
    {
        string value = environment(variable);
        if (string.IsNullOrWhiteSpace(value)) return fallback;
        value = value.Trim();
        string probe = pattern ? value.Replace("{0}", "id") : value;
        bool formatOk = !pattern || (value.Contains("{0}") && CountBraces(value) == 2);
        if (formatOk && Uri.TryCreate(probe, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return value;
        Log.Warn($"{variable}=\"{value}\" is not an http or https address{(pattern ? " with one {0} for the app id" : "")}; using {fallback}");
        return fallback;
    }

    static int CountBraces(string s) => s.Count(c => c == '{' || c == '}');

    static string Identifier(string variable, string fallback)
    {
        string value = environment(variable);
        if (string.IsNullOrWhiteSpace(value)) return fallback;
        value = value.Trim();
        if (value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return value;
        Log.Warn($"{variable}=\"{value}\" is not an app identifier (letters, digits, '.', '_', '-'); using {fallback}");
        return fallback;
    }
}
