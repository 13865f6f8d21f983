using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;

namespace QuorbitMobileAds
{
    /// <summary>
    /// Opens the community links: this app's store page, the maker's social and developer pages,
    /// and starts the store review. Lives on the services object.
    /// </summary>
    public class CommunityController : Component
    {
        /// <summary>An app's details page in the store; {0} is the app's package identifier.</summary>
        public static string RatingURLAndroid => CommunityLinks.StorePagePattern;

        public string url = "";
        public readonly string urlFacebook = CommunityLinks.SocialPage;
        public readonly string urlInstagram = CommunityLinks.PhotoPage;
        public readonly string urlMoregames = CommunityLinks.DeveloperPage;
        public const string urlWebsite = "";
        public string iOSAppID = "";

        protected override void OnCreated() => url = CommunityLinks.StorePage;

        /// <summary>Starts the review flow on the review controller of the running scene; false when there is none to start it on.</summary>
        public bool RateGame()
        {
            var rc = RateController.instance;
            if (rc == null || rc.isDestroyed)
            {
                Log.Warn("Rating: no review controller in this scene; the review is not started");
                return false;
            }
            rc.Rate();
            return true;
        }

        public void OpenFacebook() => LinkOpener.Current.Open(urlFacebook);
        public void OpenInstagram() => LinkOpener.Current.Open(urlInstagram);
        public void OpenMoreGames() => LinkOpener.Current.Open(urlMoregames);
        public void OpenStoreGame() => LinkOpener.Current.Open(url);
        public void VisitGame() => LinkOpener.Current.Open(urlWebsite);
        public void ShareGame() { }
    }
}
