using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Platform;
using Decant.Engine.Timing;
using Decant.Engine.Tweening;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// The level-complete panel: the drops earned in the level, an offer to multiply them for a
/// rewarded advertisement, then the button that moves on. The board credits the level's tally
/// itself; this panel credits only the multiplier's extra drops.
/// </summary>
public class FinishPanel : Singleton<FinishPanel>
{
    public AudioClip x4Clip;
    public Text waterDropText;
    public Text x4Text;
    public Button x4Btn;
    public Button nextBtn;
    /// <summary>Pours used against par, and the star shown when the level was won in par or fewer.</summary>
    public Text poursText, captionText;
    public Image parStar;
    int xN;
    /// <summary>Raised when the panel opens after the third level of the catalogue or a later one.</summary>
    public readonly UiEvent openEvt = new();
    int collectAmount;

    public static readonly Vector2 X4ButtonSize = new(390, 200);
    public static readonly Vector2 NextButtonSize = new(200, 200);

    Routine _reveal;
    Tween _pulse;

    /// <summary>The multiplier of this showing (4, 5 or 6).</summary>
    public int multiplier => xN;
    /// <summary>Whether this showing offers the multiplier.</summary>
    public bool offered { get; private set; }

    public void Show(int waterDropCollectAmount, bool x4Offer)
    {
        collectAmount = waterDropCollectAmount;
        if (waterDropText != null)
        {
            waterDropText.text = collectAmount.ToString();
            waterDropText.transform.localScale = Vector2.One;
        }
        xN = RandomSource.Current.Range(4, 7);
        offered = x4Offer;
        if (x4Text != null) x4Text.text = "+" + collectAmount * (xN - 1);
        ShowPours(GamePlay.instance);
        gameObject.SetActive(true);
        if ((DataManager.instance?.currentLevel ?? 0) >= 3) openEvt.Invoke();
        if (_reveal != null) StopRoutine(_reveal);
        _reveal = StartRoutine(Reveal(x4Offer));
    }

    public const string DropsCaption = "DROPS COLLECTED", NoDropsCaption = "DROPS ALREADY COLLECTED";

    /// <summary>"14 POURS · PAR 12" (just the pours while par is unknown), and the caption of the drops.</summary>
    void ShowPours(GamePlay board)
    {
        int pours = board?.pours ?? 0, par = ParKeeper.ParOf(board?.levelData);
        if (poursText != null)
        {
            poursText.text = PlayStatus.PoursText(pours, par);
            poursText.color = PlayStatus.KeepsStar(pours, par) ? UiKit.Darker(UiKit.Gold, 0.25f) : UiKit.Ink;
        }
        parStar?.gameObject.SetActive(pours > 0 && PlayStatus.KeepsStar(pours, par));
        if (captionText != null) captionText.text = board == null || board.creditDrops ? DropsCaption : NoDropsCaption;
    }

    IEnumerator<Wait> Reveal(bool x4Offer)
    {
        x4Btn?.gameObject.SetActive(false);
        nextBtn?.gameObject.SetActive(false);
        for (float t = 0.5f; t > 0; t -= time.deltaTime) yield return Wait.Frame;
        if (x4Offer && x4Btn != null)
        {
            Pop(x4Btn, X4ButtonSize);
            for (float t = 2.5f; t > 0; t -= time.deltaTime) yield return Wait.Frame;
        }
        if (nextBtn != null) Pop(nextBtn, NextButtonSize);
    }

    static void Pop(Button b, Vector2 size)
    {
        var rt = (RectTransform)b.transform;
        rt.sizeDelta = Vector2.Zero;
        b.gameObject.SetActive(true);
        rt.TweenSize(size, 0.25f).SetEase(Ease.OutBack);
    }

    public void _x4()
    {
        BridgeController.instance?.ShowRewardedAd(Rewarded, null);
    }

    void Rewarded()
    {
        BridgeController.instance?.TrackingDataGame("reward_x4");
        x4Btn?.gameObject.SetActive(false);
        if (waterDropText != null) waterDropText.text = (collectAmount * xN).ToString();
        collectAmount *= xN - 1;
        DataManager.instance?.AddWaterDrop(collectAmount);
        SoundManager.instance?.PlaySfx(x4Clip, 0);
        if (waterDropText != null)
        {
            _pulse.Kill();
            var t = waterDropText.transform;
            _pulse = t.TweenScale(2f, 0.3f).SetEase(Ease.OutQuart)
                .OnComplete(() => _pulse = t.TweenScale(1f, 0.3f).SetEase(Ease.InQuad));
        }
    }
}
