using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Announces an item just unlocked in the shop, with its picture at the picture's own size.</summary>
public class UnlockItemPanel : Component
{
    public AudioClip appearClip;
    public Image iconImage;
    public Text contentText;

    public void Show(string content, Sprite iconSprite)
    {
        if (contentText != null) contentText.text = content;
        if (iconImage != null)
        {
            iconImage.sprite = iconSprite;
            if (iconSprite != null) iconImage.rectTransform.sizeDelta = new Vector2(iconSprite.rect.Z, iconSprite.rect.W);
        }
        gameObject.SetActive(true);
        SoundManager.instance?.PlaySfx(appearClip, 0);
    }
}
