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
                foreach (var p in root.EnumerateObject()) data.Read(p, wrong);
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
