/*
 * Keeps a single promotion settings holder across scene loads: creation claims the static slot,
 * and SetUrl then fills the public fields.
 */
using Decant.Engine;
using Decant.Engine.Scenes;

namespace Quorbit.CrossPromotion
{
    /// <summary>Holds the promotion's configuration. (Minimal for now: keeps what it was given.)</summary>
    public class CrossPromotionController : Component
    {
        static CrossPromotionController _instance;

        public static CrossPromotionController instance
        {
            get
            {
                var c = _instance;
                // A destroyed holder, or one belonging to a host other than the current one, reads
                // as null, so a new game's holder can claim the slot.
                return c == null || c.isDestroyed || (Host.Current != null && c.host != Host.Current) ? null : c;
            }
        }

        public string iconURL = "";
        public string bannerURL = "";
        public string videoURL = "";
        public List<string> videoURLList = new();
        public List<string> AndroidAppPackageList = new();
        public bool EnableCrossPromotion;

        protected override void OnCreated()
        {
            // Returning here leaves the slot, and the settings already stored, with the first
            // holder.
            if (instance != null && instance != this) { gameObject.Destroy(); return; }
            _instance = this;
            host.DontDestroyOnLoad(gameObject);
        }

        public void SetUrl(string icon, string banner, string videoList, string androidList, string iosList, int startVideo, int endVideo,
            int menuIcon, int endIcon, int settingBanner, int endgameBanner, int enable)
        {
            // Only 1 enables; 0, 2 or -1 disables.
            EnableCrossPromotion = enable == 1;
            iconURL = icon;
            bannerURL = banner;
            // Splits at each hyphen: "a-b" appends "a" and "b" after entries from earlier calls;
            // null or empty text adds nothing.
            if (!string.IsNullOrEmpty(videoList)) videoURLList.AddRange(videoList.Split('-'));
            if (!string.IsNullOrEmpty(androidList)) AndroidAppPackageList.AddRange(androidList.Split('-'));
        }
    }
}
