/*
 * Puts the hidden note and its SaveNotice on different objects: the component sits on the
 * stretched holder, which stays active, and from there switches the pill on when a notice is due,
 * fades it through the FadeGroup and switches it off again.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Ui;

/// <summary>Adds the note that progress cannot be saved: a dark pill under the top bar, over the board.</summary>
public static class SaveNoticeBuilder
{
    public static void Build(GameSceneContext ctx)
    {
        var holder = LayoutHelpers.CreateStretched(ctx.popups, "Save Notice");
        var pill = LayoutHelpers.CreateImage(holder, "Note", new Color(20, 24, 48, 225), LayoutHelpers.Top, new Vector2(960, 140), new Vector2(0, -200), 50f);
        pill.raycastTarget = false;
        var fade = pill.gameObject.AddComponent<FadeGroup>();
        fade.blocksRaycasts = false;
        UiKit.Label(pill.transform, "Text", SaveNotice.Message, UiKit.SmallSize, LayoutHelpers.Center, new Vector2(900, 120), Vector2.Zero, new Color(255, 226, 150));
        // Hides only the pill; SaveNotice shows it later.
        pill.gameObject.SetActive(false);
        var notice = holder.gameObject.AddComponent<SaveNotice>();
        notice.note = pill.gameObject;
        notice.group = fade;
    }
}
