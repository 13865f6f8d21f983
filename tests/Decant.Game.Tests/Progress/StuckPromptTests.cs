using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>The prompt of a stuck board: above the tubes, never over them, and with the extra tube where the level still has it.</summary>
public class StuckPromptTests
{
    /// <summary>Bottom to top. Only pour: tube 3 onto tube 2; after it no pour is left and the board is not won.</summary>
    static readonly LevelData OneMoveToStuck = GameHarness.Level(0, "D", "CDBB", "CBA", "CACA", "DDAB");

    static RewardsGame Game(int width = 540, int height = 960)
    {
        var t = RewardsGame.TwoColours;
        return new RewardsGame(startLevel: 4, levelsFolder: ProgressGame.Folder(t, t, t, t, OneMoveToStuck), width: width, height: height);
    }

    static MovesPrompt prompt => Hint.instance.prompt;

    static GameObject Choice(string name) => prompt.gameObject.Find("Card/" + name);

    [Theory]
    [InlineData(540, 960, 5)]
    [InlineData(540, 960, 16)]
    [InlineData(2560, 1080, 16)]
    [InlineData(1280, 720, 13)]
    public void The_card_leaves_every_tube_in_sight_and_in_play(int width, int height, int tubes)
    {
        using var g = Game(width, height);
        g.h.Load(GameHarness.Level(0, Enumerable.Range(0, tubes).Select(i => "AB").ToArray()), 4);
        g.Frames(2);
        prompt.Show(MovesPrompt.Reason.NoMoves);
        g.Run(0.5f);

        var corners = new Vector2[4];
        ((RectTransform)prompt.gameObject.Find("Card").transform).GetCanvasCorners(corners);
        float cardBottom = g.h.host.CanvasToScreen(corners[0]).Y; // y down: the card's lowest pixel row
        foreach (var t in g.gamePlay.tubes)
        {
            var rim = t.transform.position + t.coll.offset + new Vector2(0, t.coll.size.Y / 2f);
            Assert.True(g.h.host.WorldToScreen(rim).Y > cardBottom, $"tube {t.id}'s mouth is under the card");
        }
        // no veil: a tap on the board reaches the tube
        g.h.TapTube(0);
        g.Frames(1);
        Assert.Same(g.gamePlay.tubes[0], g.gamePlay.giver);
    }

    [Fact]
    public void The_extra_tube_is_offered_beside_rewind_and_restart_and_closes_the_prompt_when_it_comes()
    {
        using var g = Game();
        g.Pour(3, 2);
        Assert.Equal(MovesPrompt.Reason.NoMoves, prompt.showing);
        Assert.True(Choice("MoreTube").activeSelf);
        float rewind = ((RectTransform)Choice("Rewind").transform).anchoredPosition.X, more = ((RectTransform)Choice("MoreTube").transform).anchoredPosition.X;
        Assert.True(rewind < ((RectTransform)Choice("Restart").transform).anchoredPosition.X && rewind < more);

        g.TapAndWatch(Choice("MoreTube").GetComponent<GlossyButton>());
        Assert.True(g.gamePlay.addedMoreTube);
        Assert.Equal(6, g.gamePlay.tubes.Count);
        Assert.Null(prompt.showing);
        Assert.True(MovesPrompt.HasMove(g.gamePlay.tubes));
        Assert.Equal(1, g.gamePlay.pours); // the pour that led here still stands
    }

    [Fact]
    public void An_ad_given_up_leaves_the_prompt_as_it_was()
    {
        using var g = Game();
        g.Pour(3, 2);
        g.Tap(Choice("MoreTube").GetComponent<GlossyButton>());
        var screen = Quorbit.Ads.AdNetwork.screen;
        Assert.True(screen.Visible);
        g.Run(1.2f); // the close button is there, the reward is not yet earned
        Assert.True(screen.Close());
        g.Frames(4);
        Assert.Equal(MovesPrompt.Reason.NoMoves, prompt.showing);
        Assert.Equal(5, g.gamePlay.tubes.Count);
    }

    public enum Why { ExtraTubeTaken, FirstLevel }

    [Theory]
    [InlineData(Why.ExtraTubeTaken)]
    [InlineData(Why.FirstLevel)]
    public void Where_the_level_has_no_extra_tube_left_only_rewind_and_restart_are_offered(Why why)
    {
        using var g = Game();
        if (why == Why.FirstLevel) { g.h.Load(OneMoveToStuck, 0); g.Frames(2); }
        else { g.gamePlay.AddExtraTube(); g.gamePlay.calculateSpace(); }
        prompt.Show(MovesPrompt.Reason.NoMoves);
        g.Frames(2);
        Assert.False(prompt.extraTubeOffered);
        Assert.False(Choice("MoreTube").activeSelf);
        // the two left are centred on the card
        Assert.Equal(-((RectTransform)Choice("Restart").transform).anchoredPosition.X, ((RectTransform)Choice("Rewind").transform).anchoredPosition.X);
    }
}
