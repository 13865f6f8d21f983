using System.Numerics;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;
using Quorbit.CrossPromotion;

/// <summary>
/// The promotion on the game screens: the video panel when the game opens, the one at the end of a
/// level, the banner on the settings screen and the app icon. Each place asks the controller
/// whether to show anything; a tap on the promotion opens the promoted app's link.
/// </summary>
public class CrossPromotionManager : Singleton<CrossPromotionManager>
{
    /// <summary>Levels below this (stored, 0-based) never get the start video.</summary>
    public const int FirstLevelWithStartVideo = 3;

    public Image sprBannerSetting;
    public VideoPlayer videoPlayer;
    public VideoPlayer videoPlayerEndGame;
    /// <summary>The app icon on each video panel (the image inside its holder).</summary>
    public Image iconMain, iconEndGame;

    static CrossPromotionController controller => CrossPromotionController.instance;
    bool promotionOn => controller != null && controller.EnableCrossPromotion;

    GameObject startPanel => videoPlayer?.transform.parent?.gameObject;
    GameObject endPanel => videoPlayerEndGame?.transform.parent?.gameObject;

    protected override void OnCreated()
    {
        var live = instance;
        if (live != null && live != this) gameObject.Destroy();
    }

    protected override void OnFirstFrame()
    {
        if (startPanel != null && !startPanel.activeInHierarchy) ShowVideo111();
    }

    /// <summary>The video when the game screen opens.</summary>
    public void ShowVideo111()
    {
        if ((DataManager.instance?.currentLevel ?? Prefs.GetInt(StoredKeys.currentLevel)) < FirstLevelWithStartVideo) return;
        if (!promotionOn) { startPanel?.SetActive(false); return; }
        if (controller.EnableVideoOnStart != 0) ShowVideo();
    }

    /// <summary>The video at the end of a level; bound to the level-complete panel.</summary>
    public void _ShowVideoEndGame()
    {
        if (videoPlayerEndGame == null || videoPlayerEndGame.gameObject.activeInHierarchy) return;
        if (!promotionOn) { endPanel?.SetActive(false); return; }
        if (controller.EnableVideoOnEndgame != 0) ShowVideoEndGame();
    }

    /// <summary>The banner of the settings screen; bound to the settings panel's open event.</summary>
    public void _ShowBannerInSettings()
    {
        if (sprBannerSetting == null || sprBannerSetting.gameObject.activeInHierarchy) return;
        if (!promotionOn) { sprBannerSetting.gameObject.SetActive(false); return; }
        if (controller.EnableBannerOnSetting != 0) ShowBanner(sprBannerSetting);
    }

    public void ShowVideo() => Play(videoPlayer, startPanel, iconMain);

    public void ShowVideoEndGame() => Play(videoPlayerEndGame, endPanel, iconEndGame);

    void Play(VideoPlayer player, GameObject panel, Image icon)
    {
        if (player == null || panel == null) return;
        string address = controller?.GetVideoURL() ?? "";
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("No Video");
            panel.SetActive(false);
            return;
        }
        if (!Reachability.Current.IsReachable)
        {
            panel.SetActive(false);
            return;
        }
        Log.Info("Video");
        panel.SetActive(true);
        if (icon != null) ShowIcon(icon);
        // a clip the player cannot play shows the promotion's picture, or the panel goes
        var picture = controller.appBanner ?? controller.appIcon;
        player.fallbackPicture = picture != null ? WholeTexture(picture) : null;
        player.onUnplayable = () => panel.SetActive(false);
        player.url = address;
        player.Play();
    }

    public void ShowIcon(Image icon)
    {
        Log.Info("Show Icon");
        var holder = icon.transform.parent?.gameObject ?? icon.gameObject;
        var texture = controller?.appIcon;
        if (texture == null)
        {
            Log.Info("No Icon");
            holder.SetActive(false);
        }
        else
        {
            icon.sprite = WholeTexture(texture);
            holder.SetActive(true);
        }
        holder.transform.parent?.gameObject.GetComponent<CenteredRow>()?.Arrange();
    }

    public void ShowBanner(Image banner)
    {
        Log.Info("Show Banner Cross");
        var texture = controller?.appBanner;
        if (texture == null)
        {
            Log.Info("No Banner Cross");
            banner.gameObject.SetActive(false);
            return;
        }
        banner.sprite = WholeTexture(texture);
        banner.gameObject.SetActive(true);
    }

    static Sprite WholeTexture(Texture t) =>
        new(t, 100f, new Vector2(0.5f, 0.5f), new Vector4(0, 0, t.width, t.height), t.name);

    /// <summary>The player tapped the promotion: open the promoted app's page and move on to the next app.</summary>
    public void clickCrossPromotionGame()
    {
        var c = controller;
        if (c == null) return;
        string link = c.AndroidAppPackage;
        if (string.IsNullOrEmpty(link)) return;
        c.SetIndexVideoOnList();
        BridgeController.instance?.TrackingDataGame("cross_promotion");
        LinkOpener.Current.Open(link);
    }

    public void _PressedCloseVideoMain() => startPanel?.SetActive(false);

    public void _PressedCloseVideoEndGame() => endPanel?.SetActive(false);
}
