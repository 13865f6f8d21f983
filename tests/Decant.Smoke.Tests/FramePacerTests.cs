using Decant.Engine.Raylib;

/// <summary>When the window is given a picture: a changed one at once, an unchanged one only now and then, only the refresh while away.</summary>
public class FramePacerTests
{
    [Fact]
    public void Only_new_pictures_are_presented_with_a_refresh_now_and_then_which_is_all_while_away()
    {
        double now = 0;
        var pacer = new FramePacer(() => now) { refreshSeconds = 0.5 };
        var shown = new List<bool>();
        void Frame(bool newPicture, double dt = 1 / 60.0) { now += dt; shown.Add(pacer.ShouldPresent(newPicture)); }

        Frame(true);                                  // the first picture
        for (int i = 0; i < 20; i++) Frame(false);    // a third of a second of the same picture
        Assert.True(shown[0]);
        Assert.Equal(1, shown.Count(s => s));
        Frame(true);                                  // something moved
        Assert.True(shown[^1]);
        for (int i = 0; i < 40; i++) Frame(false);    // two thirds of a second still: one refresh
        Assert.Equal(3, shown.Count(s => s));

        pacer.paused = true;                          // away: only the refresh, changed picture or not
        Frame(true); Frame(false);
        Assert.False(shown[^1] || shown[^2]);
        for (int i = 0; i < 30; i++) Frame(true);
        Assert.Equal(4, shown.Count(s => s));
        pacer.paused = false;                         // back: the picture at once, though unchanged
        Frame(false);
        Assert.True(shown[^1]);
        Assert.Equal(5, pacer.presented);
    }

    [Fact]
    public void A_moving_picture_reaches_the_window_in_parts_but_whole_at_the_refresh_and_after_away()
    {
        double now = 0;
        var pacer = new FramePacer(() => now) { refreshSeconds = 0.5 };
        var whole = new List<bool>();
        void Frame(bool newPicture, double dt = 1 / 60.0)
        {
            now += dt;
            if (pacer.ShouldPresent(newPicture)) whole.Add(pacer.presentWhole);
        }

        Frame(true);                                  // the first picture is whole
        for (int i = 0; i < 89; i++) Frame(true);     // a second and a half of motion: in parts, whole twice more
        Assert.True(whole[0]);
        Assert.Equal(90, whole.Count);
        Assert.Equal(2, whole.Skip(1).Count(w => w));
        whole.Clear();
        for (int i = 0; i < 40; i++) Frame(false);    // still: the refresh is whole
        Assert.Equal(new[] { true }, whole);
        whole.Clear();
        pacer.paused = true;
        for (int i = 0; i < 40; i++) Frame(true);     // away: only refreshes, each whole
        Assert.All(whole, Assert.True);
        whole.Clear();
        pacer.paused = false;
        Frame(true);                                  // back: whole at once
        Frame(true);                                  // then in parts again
        Assert.Equal(new[] { true, false }, whole);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_the_window_system_lost_is_presented_whole_at_once_and_only_once(bool away)
    {
        double now = 0;
        var pacer = new FramePacer(() => now) { refreshSeconds = 2 };
        var whole = new List<bool>();
        void Frame(bool newPicture)
        {
            now += 1 / 60.0;
            if (pacer.ShouldPresent(newPicture)) whole.Add(pacer.presentWhole);
        }

        Frame(true);
        pacer.paused = away;
        for (int i = 0; i < 30; i++) Frame(false);    // half a second still: nothing more reaches the window
        Assert.Equal(new[] { true }, whole);
        pacer.Damaged();                              // uncovered: the same picture, whole, the next frame
        Frame(false);
        Assert.Equal(new[] { true, true }, whole);
        for (int i = 0; i < 30; i++) Frame(false);    // and then nothing again until something changes
        Assert.Equal(2, whole.Count);
    }
}
