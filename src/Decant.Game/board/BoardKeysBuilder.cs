using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the keys and the pad to the game screen: the board's keys, the focus ring, the hover
/// glow and the key caps on the tubes, and the top bar with its controls as the screen the keys fall back to (Tab
/// steps through its controls, Esc and pad B open the settings).
/// </summary>
public static class BoardKeysBuilder
{
    public static void Build(GameSceneContext ctx, RectTransform screen, Selectable settings, Selectable rewind, Selectable restart, Selectable moreTube)
    {
        var scope = screen.gameObject.AddComponent<FocusScope>();
        scope.arrowsMoveSelection = false;
        scope.onBack.AddListener(() => scope.host.ui.Click(settings));

        var keys = ctx.game.AddComponent<BoardKeys>();
        keys.gamePlay = ctx.gamePlay;
        keys.settings = settings;
        keys.rewind = rewind;
        keys.restart = restart;
        keys.moreTube = moreTube;

        Marks(ctx, "Tube Focus", TubeMarks.Mark.Focus, SortingLayers.Effects, keys);
        var capsGo = new GameObject("Tube Keys", ctx.board);
        keys.caps = capsGo.AddComponent<TubeKeyCaps>();
        keys.caps.keys = keys;
        keys.caps.sortingLayer = SortingLayers.Effects;
        keys.caps.sortingOrder = 5;
        Marks(ctx, "Tube Hover", TubeMarks.Mark.Hover, SortingLayers.Default, keys).sortingOrder = -10;
    }

    static TubeMarks Marks(GameSceneContext ctx, string name, TubeMarks.Mark mark, int layer, BoardKeys keys)
    {
        var go = new GameObject(name, ctx.board);
        var m = go.AddComponent<TubeMarks>();
        m.mark = mark;
        m.keys = keys;
        m.sortingLayer = layer;
        return m;
    }
}
