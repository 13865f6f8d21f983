using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;

namespace QuorbitMobileAds
{
    /// <summary>Opens the store and social links. (Minimal for now: the links are empty and the review flow only logs.)</summary>
    public class CommunityController : Component
    {
        public string url = "";
        public string urlFacebook = "";
        public string urlInstagram = "";
        public string urlMoregames = "";
        public string urlWebsite = "";

        public void RateGame() => Log.Info("Review flow requested.");
        public void OpenFacebook() => LinkOpener.Current.Open(urlFacebook);
        public void OpenInstagram() => LinkOpener.Current.Open(urlInstagram);
        public void OpenMoreGames() => LinkOpener.Current.Open(urlMoregames);
        public void OpenStoreGame() => LinkOpener.Current.Open(url);
        public void VisitGame() => LinkOpener.Current.Open(urlWebsite);
        public void ShareGame() { }
    }
}
