using System.Text;
using System.Text.RegularExpressions;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

namespace Quorbit.CrossPromotion
{
    /// <summary>
    /// What the promotion of the maker's other apps shows, from the remote configuration: the
    /// switches (kept in the store), the icon and banner pictures, and the videos paired with the
    /// apps' links. One video and its link are current; the choice moves on once a day and after
    /// every tap. Lives across scene loads; a later duplicate removes its own object.
    /// </summary>
    public class CrossPromotionController : Component
    {

        /// <summary>The live controller of the running game, or null (none started, destroyed, or left by another host).</summary>
        public static CrossPromotionController instance
        {
            get
            {
                var c = GameInstance<CrossPromotionController>.value;
                return c == null || c.isDestroyed || (Host.Current != null && c.host != Host.Current) ? null : c;
            }
            // Tests start each game afresh by forgetting the controller of the last one.
            set => GameInstance<CrossPromotionController>.value = value;
        }

        public string iconURL = "";
        public string bannerURL = "";
        public string videoURL = "";
        public List<string> videoURLList = new();
        public List<string> AndroidAppPackageList = new();
        public List<string> IOSAppIdList = new();
        public string AndroidAppPackage = "";
        public string IOSAppID = "";
        public Texture appIcon;
        public Texture appBanner;
        public bool EnableCrossPromotion;

        /// <summary>The requests downloads go through (time-out and size limits); null uses <see cref="WebRequests.Current"/>.</summary>
        public WebRequests web;

        WebRequests requests => web ?? WebRequests.Current;

        public int EnableVideoOnStart { get => Prefs.GetInt(StoredKeys.EnableVideoOnStart, 0); set => Prefs.SetInt(StoredKeys.EnableVideoOnStart, value); }
        public int EnableVideoOnEndgame { get => Prefs.GetInt(StoredKeys.EnableVideoOnEndgame, 0); set => Prefs.SetInt(StoredKeys.EnableVideoOnEndgame, value); }
        public int EnableIconOnMenu { get => Prefs.GetInt(StoredKeys.EnableIconOnMenu, 0); set => Prefs.SetInt(StoredKeys.EnableIconOnMenu, value); }
        /// <summary>Shares its key with <see cref="EnableIconOnMenu"/>: the two are one switch.</summary>
        public int EnableIconOnEndgame { get => Prefs.GetInt(StoredKeys.EnableIconOnMenu, 0); set => Prefs.SetInt(StoredKeys.EnableIconOnMenu, value); }
        public int EnableBannerOnSetting { get => Prefs.GetInt(StoredKeys.EnableBannerOnSetting, 0); set => Prefs.SetInt(StoredKeys.EnableBannerOnSetting, value); }
        public int EnableBannerOnEndGame { get => Prefs.GetInt(StoredKeys.EnableBannerOnEndGame, 0); set => Prefs.SetInt(StoredKeys.EnableBannerOnEndGame, value); }
        public int indexVideoOnList { get => Prefs.GetInt(StoredKeys.indexVideoOnList, 0); set => Prefs.SetInt(StoredKeys.indexVideoOnList, value); }
        /// <summary>Day count of the last daily rotation.</summary>
        public long lastCheck { get => Prefs.GetLong(StoredKeys.last_check_cross); set => Prefs.SetLong(StoredKeys.last_check_cross, value); }

        protected override void OnCreated()
        {
            var running = instance;
            if (running != null && running != this)
            {
                gameObject.Destroy();
                return;
            }
            GameInstance<CrossPromotionController>.value = this;
            host.DontDestroyOnLoad(gameObject);
        }

        protected override void OnDestroyed()
        {
            if (GameInstance<CrossPromotionController>.value == this) GameInstance<CrossPromotionController>.value = null;
        }

        /// <summary>Applies the promotion part of the remote configuration (once per launch).</summary>
        public void SetUrl(string icon, string banner, string videoList, string androidList, string iosList,
            int startVideo, int endVideo, int menuIcon, int endIcon, int settingBanner, int endgameBanner, int enable)
        {
            EnableVideoOnStart = startVideo;
            EnableVideoOnEndgame = endVideo;
            EnableIconOnMenu = menuIcon;
            EnableIconOnEndgame = endIcon;
            EnableBannerOnSetting = settingBanner;
            EnableBannerOnEndGame = endgameBanner;
            EnableCrossPromotion = enable == 1;
            iconURL = icon ?? "";
            bannerURL = banner ?? "";
            if (!string.IsNullOrEmpty(videoList)) videoURLList.AddRange(SplitList(videoList));
            if (!string.IsNullOrEmpty(androidList)) AndroidAppPackageList.AddRange(SplitList(androidList));
            GetImage(iconURL, t => appIcon = t);
            GetImage(bannerURL, t => appBanner = t);
        }

        // A "-" ends an entry only where the next web address (or the end of the list) follows it,
        // so a hyphen inside a host or a path stays part of its address.
        static readonly Regex EntrySeparator = new(@"-(?=https?://|$|-+(?:https?://|$))", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

        /// <summary>
        /// The entries of a "-"-separated list of the configuration. A list of web addresses is split
        /// only at a "-" that starts the next address (or ends the list: a trailing "-" still adds an
        /// empty entry); a list without any web address is split at every "-", as it always was.
        /// </summary>
        public static string[] SplitList(string list)
        {
            if (string.IsNullOrEmpty(list)) return Array.Empty<string>();
            bool addresses = list.Contains("http://", StringComparison.OrdinalIgnoreCase) || list.Contains("https://", StringComparison.OrdinalIgnoreCase);
            return addresses ? EntrySeparator.Split(list) : list.Split('-');
        }

        /// <summary>The current video's address, after the daily rotation.</summary>
        public string GetVideoURL()
        {
            if (videoURLList.Count == 0) return videoURL;
            long today = DayNumbers.From(DayNumbers.CrossPromotionEpoch);
            if (today > lastCheck)
            {
                lastCheck = today;
                int next = indexVideoOnList + 1;
                indexVideoOnList = next >= videoURLList.Count ? 0 : next;
            }
            int index = indexVideoOnList;
            if (index < 0 || index >= videoURLList.Count)
            {
                // The list got shorter since the position was stored: start it again.
                Log.Info($"Cross promotion: stored position {index} is past the {videoURLList.Count} videos; back to the first");
                index = 0;
                indexVideoOnList = 0;
            }
            videoURL = videoURLList[index];
            // A link list shorter than the video list leaves this video without a link: a tap then does nothing.
            if (AndroidAppPackageList.Count > 0) AndroidAppPackage = index < AndroidAppPackageList.Count ? AndroidAppPackageList[index] : "";
            if (IOSAppIdList.Count > 0) IOSAppID = index < IOSAppIdList.Count ? IOSAppIdList[index] : "";
            return videoURL;
        }

        /// <summary>Moves the current video and link on by one, back to the first after the last.</summary>
        public void SetIndexVideoOnList()
        {
            int next = indexVideoOnList + 1;
            indexVideoOnList = next > videoURLList.Count - 1 ? 0 : next;
        }

        // ---------- downloads ----------

        /// <summary>Downloads a picture into a new texture. A failed download is logged and the callback never runs, so the slot stays hidden.</summary>
        public void GetImage(string url, Action<Texture> callback)
        {
            if (string.IsNullOrEmpty(url)) return;
            Fetch(requests.GetImageAsync(url), result =>
            {
                if (!result.Success || result.Image == null)
                {
                    Log.Warn($"Cross promotion: picture {Log.Outside(url)} is not shown: {result.Error}");
                    return;
                }
                callback?.Invoke(new Texture(result.Image, "cross-promotion " + LastPiece(url)));
            });
        }

        /// <summary>Downloads a text. A failed download is logged and the callback never runs.</summary>
        public void GetText(string url, Action<string> callback)
        {
            if (string.IsNullOrEmpty(url)) return;
            Fetch(requests.GetTextAsync(url), result =>
            {
                if (!result.Success)
                {
                    Log.Warn($"Cross promotion: text {Log.Outside(url)} is not read: {result.Error}");
                    return;
                }
                callback?.Invoke(result.Text);
            });
        }

        /// <summary>
        /// Downloads a file into the data folder's own downloads subfolder, under a sanitised form of the
        /// address's last piece, and answers its path; a file already there is answered at once. Nothing
        /// the server names can land beside the save file. A failed download writes nothing (a saved
        /// error page would be answered for ever after).
        /// </summary>
        public void GetVideo(string url, Action<string> callback)
        {
            if (string.IsNullOrEmpty(url)) return;
            string path = LocalPathOf(url, out string refusal);
            if (path == null)
            {
                Log.Warn($"Cross promotion: video {Log.Outside(url)} is not saved: {refusal}");
                return;
            }
            if (File.Exists(path))
            {
                callback?.Invoke(path);
                return;
            }
            Fetch(requests.GetBytesAsync(url), result =>
            {
                if (!result.Success)
                {
                    Log.Warn($"Cross promotion: video {Log.Outside(url)} is not saved: {result.Error}");
                    return;
                }
                if (!TryWriteFile(path, result.Bytes, out string reason))
                {
                    Log.Error($"Cross promotion: video {Log.Outside(url)} cannot be written to {path}: {reason}");
                    return;
                }
                callback?.Invoke(path);
            });
        }

        /// <summary>Whether the app with that id can be launched here: the desktop has none of the promoted apps.</summary>
        public bool CheckAppInstallation(string bundleId) => false;

        // the answer comes back to the main thread; a controller gone by then takes nothing
        void Fetch(Task<WebResult> request, Action<WebResult> complete) => host.scheduler.WhenDone(request, complete, this);

        static string LastPiece(string url) => url[(url.LastIndexOf('/') + 1)..];

        /// <summary>The subfolder of the data folder that holds downloads, apart from the save file and logs.</summary>
        public const string DownloadsFolder = "Downloads";
        /// <summary>Longest file name a download gets (the end of the address's name, its extension included).</summary>
        public const int MaxFileName = 100;

        static readonly string[] ReservedNames = { "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
            "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9" };

        /// <summary>Where a download of this address goes: the downloads subfolder and a sanitised name; null with the reason when the address names no file.</summary>
        public static string LocalPathOf(string url, out string refusal)
        {
            string name = FileNameOf(url, out refusal);
            if (name == null) return null;
            string folder = DataFolder.persistentDataPath + "/" + DownloadsFolder;
            string path = folder + "/" + name;
            // The name has no separator, so this holds; checked anyway because the path is written to.
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(folder), StringComparison.Ordinal))
            {
                refusal = $"\"{name}\" leads out of the downloads folder";
                return null;
            }
            return path;
        }

        /// <summary>
        /// The last piece of the address's path (query and fragment left off, escapes decoded) as a file
        /// name every desktop accepts: letters, digits, ".", "-" and "_" only (anything else becomes "_"),
        /// no leading or trailing dots, not a reserved device name, at most <see cref="MaxFileName"/> characters.
        /// </summary>
        public static string FileNameOf(string url, out string refusal)
        {
            refusal = null;
            string piece = url ?? "";
            if (Uri.TryCreate(piece, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                piece = Uri.UnescapeDataString(LastPiece(uri.AbsolutePath));
            else
            {
                int cut = piece.IndexOfAny(new[] { '?', '#' });
                piece = LastPiece(cut >= 0 ? piece[..cut] : piece);
            }
            var name = new StringBuilder(piece.Length);
            foreach (char c in piece) name.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
            string safe = name.ToString().Trim('.');
            if (safe.Length > MaxFileName) safe = safe[^MaxFileName..].TrimStart('.');
            if (safe.Trim('_').Length == 0)
            {
                refusal = "the address names no file";
                return null;
            }
            string stem = safe.Split('.')[0];
            if (ReservedNames.Contains(stem, StringComparer.OrdinalIgnoreCase)) safe = "_" + safe;
            return safe;
        }

        static bool TryWriteFile(string path, byte[] bytes, out string reason)
        {
            string temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                File.WriteAllBytes(temp, bytes ?? Array.Empty<byte>());
                File.Move(temp, path, overwrite: true);
                reason = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(temp); } catch (Exception) { /* nothing more to clean */ }
                reason = e.Message;
                return false;
            }
        }
    }
}
