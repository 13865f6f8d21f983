using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>One entry of a shop list: its picture, its selection marker and its lock.</summary>
public abstract class ShopItemUI : Component
{
    Sprite _icon;
    /// <summary>Makes the picture when the entry is first shown (thumbnails are painted only once the shop opens).</summary>
    public Func<Sprite> iconSource;
    internal Image iconImage;
    public GameObject selectedObj;
    public LockUI lockUI;

    public bool locked => lockUI != null && lockUI.locked;

    public Sprite iconSpr
    {
        get
        {
            if (_icon == null && iconSource != null) { _icon = iconSource(); iconSource = null; }
            return _icon;
        }
        set { _icon = value; iconSource = null; }
    }

    protected override void OnShown()
    {
        if (iconImage != null && iconImage.sprite == null) iconImage.sprite = iconSpr;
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
