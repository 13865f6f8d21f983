using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>One entry of a shop list: its picture, its selection marker and its lock.</summary>
public abstract class ShopItemUI : Component
{
    public Sprite iconSpr;
    internal Image iconImage;
    public GameObject selectedObj;
    public LockUI lockUI;

    public bool locked => lockUI != null && lockUI.locked;

    protected override void OnCreated()
    {
        if (iconImage != null) iconImage.sprite = iconSpr;
    }

    /// <summary>The entry's press: an unlocked entry is selected; a locked one ignores it.</summary>
    public void _Click()
    {
        if (locked) return;
        var shop = GetComponentInParentShop();
        if (shop != null) Choose(shop);
    }

    protected abstract void Choose(Shop shop);

    public void Select() => selectedObj?.SetActive(true);
    public void Unselect() => selectedObj?.SetActive(false);

    Shop GetComponentInParentShop() => gameObject.GetComponentInParent<Shop>() ?? Shop.instance;
}

/// <summary>A tube skin in the shop; its index in the shop's list is the skin ID.</summary>
public class TubeUI : ShopItemUI
{
    protected override void Choose(Shop shop) => shop.SelectTube(this);
}

/// <summary>A background in the shop; its index in the shop's list is the background ID.</summary>
public class BGUI : ShopItemUI
{
    protected override void Choose(Shop shop) => shop.SelectBG(this);
}
