using System.Text.Json;
using Decant.Engine;

namespace QuorbitMobileAds
{
    /// <summary>A country's code and ad unit ids per format; carried by the configuration, not read by the game.</summary>
    public sealed class Country
    {
        public string code = "";
        public string banner = "";
        public string inter = "";
        public string reward = "";
        public string native = "";
    }

    /// <summary>
    /// The remote configuration document. Read from untrusted JSON: an absent key, a null, or a value
    /// of the wrong type (a text where a number belongs, a fraction or an out-of-range number for an
    /// integer) leaves the field at its default, 0 or empty text; unknown keys are ignored.
    /// </summary>
    public sealed class FileData
    {
        public int LevelAllowADS;
        public int timeIntersitialDefault;
        public int checkInternet;
        public int firstTime;
        public int enableCrossPromotion;
        public string iconUrl = "";
        public int menuShowIcon;
        public int endgameShowIcon;
        public string bannerUrl = "";
        public int settingShowBanner;
        public int endgameShowBanner;
        public string videoUrl = "";
        public string videoUrlEndGame = "";
        public int startShowVideo;
        public int endgameShowVideo;
        public string androidApp = "";
        public string iosApp = "";
        public List<Country> countries = new();

        /// <summary>
        /// Sensible ranges of the amounts: a level threshold and a spacing in seconds (an hour at most).
        /// The flags read any whole number as designed (1, or anything but 0, means on).
        /// </summary>
        public static readonly IReadOnlyDictionary<string, (int min, int max)> Ranges = new Dictionary<string, (int, int)>
        {
            [nameof(LevelAllowADS)] = (0, 100_000),
            [nameof(timeIntersitialDefault)] = (0, 3600),
        };

        /// <summary>Keys the game reads from the document (the countries and the end-of-game video are carried only).</summary>
        static readonly string[] KeysRead =
        {
            nameof(LevelAllowADS), nameof(timeIntersitialDefault), nameof(checkInternet), nameof(firstTime), nameof(enableCrossPromotion),
            nameof(iconUrl), nameof(menuShowIcon), nameof(endgameShowIcon), nameof(bannerUrl), nameof(settingShowBanner),
            nameof(endgameShowBanner), nameof(videoUrl), nameof(startShowVideo), nameof(endgameShowVideo), nameof(androidApp), nameof(iosApp),
        };

        readonly HashSet<string> _given = new(StringComparer.Ordinal);
        readonly HashSet<string> _mistyped = new(StringComparer.Ordinal);

        /// <summary>The keys the game reads that the document leaves out; they read as 0 or an empty text.</summary>
        public IEnumerable<string> AbsentKeys => KeysRead.Where(k => !_given.Contains(k) && !_mistyped.Contains(k));

        /// <summary>
        /// Whether the amount under <paramref name="key"/> may be applied. An absent key reads as designed (0);
        /// a value outside <see cref="Ranges"/> or of the wrong type is refused with a warning naming the key
        /// and <paramref name="kept"/>, the value that stays in force.
        /// </summary>
        public bool Accepts(string key, string kept)
        {
            var (min, max) = Ranges[key];
            if (_mistyped.Contains(key))
            {
                Log.Warn($"Configuration {key} is not a whole number; refused, {kept} is kept.");
                return false;
            }
            if (!_given.Contains(key)) return true;
            int value = key == nameof(LevelAllowADS) ? LevelAllowADS : timeIntersitialDefault;
            if (value >= min && value <= max) return true;
            Log.Warn($"Configuration {key} = {value} is outside {min} to {max}; refused, {kept} is kept.");
            return false;
        }

        /// <summary>
        /// Reads a document. Throws <see cref="FormatException"/> when the text is not JSON or not an
        /// object; fields of the wrong type are named in one warning and read as their defaults.
        /// </summary>
        public static FileData Parse(string json)
        {
            if (string.IsNullOrWhiteSpace(json)) throw new FormatException("the configuration document is empty");
            JsonDocument doc;
            try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 }); }
            catch (JsonException e) { throw new FormatException("the configuration document is not JSON: " + e.Message); }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"the configuration document is {Kind(root)}, not a JSON object");
                var data = new FileData();
                var wrong = new List<string>();
                foreach (var p in root.EnumerateObject())
                {
                    int before = wrong.Count;
                    data.Read(p, wrong);
                    if (wrong.Count > before) { data._mistyped.Add(p.Name); data._given.Remove(p.Name); }
                    else if (p.Value.ValueKind != JsonValueKind.Null) { data._given.Add(p.Name); data._mistyped.Remove(p.Name); }
                    else { data._given.Remove(p.Name); data._mistyped.Remove(p.Name); }
                }
                if (wrong.Count > 0) Log.Warn("Configuration values of the wrong type read as their defaults: " + string.Join(", ", wrong) + ".");
                return data;
            }
        }

        void Read(JsonProperty p, List<string> wrong)
        {
            var v = p.Value;
            switch (p.Name)
            {
                case nameof(LevelAllowADS): LevelAllowADS = Int(v, p.Name, wrong); break;
                case nameof(timeIntersitialDefault): timeIntersitialDefault = Int(v, p.Name, wrong); break;
                case nameof(checkInternet): checkInternet = Int(v, p.Name, wrong); break;
                case nameof(firstTime): firstTime = Int(v, p.Name, wrong); break;
                case nameof(enableCrossPromotion): enableCrossPromotion = Int(v, p.Name, wrong); break;
                case nameof(iconUrl): iconUrl = Text(v, p.Name, wrong); break;
                case nameof(menuShowIcon): menuShowIcon = Int(v, p.Name, wrong); break;
                case nameof(endgameShowIcon): endgameShowIcon = Int(v, p.Name, wrong); break;
                case nameof(bannerUrl): bannerUrl = Text(v, p.Name, wrong); break;
                case nameof(settingShowBanner): settingShowBanner = Int(v, p.Name, wrong); break;
                case nameof(endgameShowBanner): endgameShowBanner = Int(v, p.Name, wrong); break;
                case nameof(videoUrl): videoUrl = Text(v, p.Name, wrong); break;
                case nameof(videoUrlEndGame): videoUrlEndGame = Text(v, p.Name, wrong); break;
                case nameof(startShowVideo): startShowVideo = Int(v, p.Name, wrong); break;
                case nameof(endgameShowVideo): endgameShowVideo = Int(v, p.Name, wrong); break;
                case nameof(androidApp): androidApp = Text(v, p.Name, wrong); break;
                case nameof(iosApp): iosApp = Text(v, p.Name, wrong); break;
                case nameof(countries): countries = Countries(v, wrong); break;
            }
        }

        static int Int(JsonElement v, string name, List<string> wrong)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
            if (v.ValueKind == JsonValueKind.Number) wrong.Add($"{name} (not a whole 32-bit number)");
            else if (v.ValueKind != JsonValueKind.Null) wrong.Add($"{name} ({Kind(v)})");
            return 0;
        }

        static string Text(JsonElement v, string name, List<string> wrong)
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            if (v.ValueKind != JsonValueKind.Null) wrong.Add($"{name} ({Kind(v)})");
            return "";
        }

        static List<Country> Countries(JsonElement v, List<string> wrong)
        {
            var list = new List<Country>();
            if (v.ValueKind != JsonValueKind.Array)
            {
                if (v.ValueKind != JsonValueKind.Null) wrong.Add($"countries ({Kind(v)})");
                return list;
            }
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) { wrong.Add($"countries entry ({Kind(item)})"); continue; }
                var c = new Country();
                foreach (var p in item.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case nameof(Country.code): c.code = Text(p.Value, "countries.code", wrong); break;
                        case nameof(Country.banner): c.banner = Text(p.Value, "countries.banner", wrong); break;
                        case nameof(Country.inter): c.inter = Text(p.Value, "countries.inter", wrong); break;
                        case nameof(Country.reward): c.reward = Text(p.Value, "countries.reward", wrong); break;
                        case nameof(Country.native): c.native = Text(p.Value, "countries.native", wrong); break;
                    }
                }
                list.Add(c);
            }
            return list;
        }

        static string Kind(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.Number => "a number",
            JsonValueKind.String => "a text",
            JsonValueKind.True or JsonValueKind.False => "a true/false value",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => v.ValueKind.ToString().ToLowerInvariant(),
        };
    }
}
