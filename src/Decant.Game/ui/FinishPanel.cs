/// <summary>The level-complete panel. (Minimal for now: remembers what it was shown with.)</summary>
public class FinishPanel : Singleton<FinishPanel>
{
    public int shownAmount = -1;
    public bool shownOffer;

    public void Show(int waterDropCollectAmount, bool x4Offer)
    {
        shownAmount = waterDropCollectAmount;
        shownOffer = x4Offer;
        gameObject.SetActive(true);
    }
}
