using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The settings card's pieces stand clear of each other in portrait and wide windows: a row's
/// "On"/"Off" of its caption and of the keyboard focus ring round its switch, a volume's ring (knob
/// and all) of the row's other pieces, the version of the keys button on the card's edge.
/// </summary>
public class SettingsCardLayoutTests
{
    /// <summary>A rectangle in canvas units: min corner, max corner.</summary>
    readonly record struct Box(Vector2 min, Vector2 max)
    {
        public bool Overlaps(Box o) => min.X < o.max.X && o.min.X < max.X && min.Y < o.max.Y && o.min.Y < max.Y;
        public Box Inflate(float by) => new(min - new Vector2(by), max + new Vector2(by));
        public override string ToString() => $"({min.X:0},{min.Y:0})-({max.X:0},{max.Y:0})";
    }

    static Box Rect(GameObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ((RectTransform)o.transform).GetCanvasCorners(c);
        return new(Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    /// <summary>Where a one-line label's letters fall: its box, narrowed to the text's width on its aligned side and to its height about the middle.</summary>
    static Box Letters(Text label)
    {
        var box = Rect(label.gameObject);
        float w = MathF.Min(label.preferredSize.X, box.max.X - box.min.X);
        float mid = (box.min.Y + box.max.Y) / 2, half = MathF.Min(label.preferredSize.Y, box.max.Y - box.min.Y) / 2;
        box = new Box(new(box.min.X, mid - half), new(box.max.X, mid + half));
        return label.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => box with { max = new(box.min.X + w, box.max.Y) },
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => box with { min = new(box.max.X - w, box.min.Y) },
            _ => box,
        };
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Status_words_caption_focus_ring_and_version_do_not_overlap(int width, int height)
    {
        using var g = new RewardsGame(width: width, height: height);
        g.h.input.PressKey(Key.Escape);
        g.Run(0.6f);
        var settings = g.screens.settings;
        Assert.True(settings.activeSelf);
        var card = settings.Find("Card");
        var ring = g.h.host.ui.navigator.ring;
        float outset = ring.gap + 2 * ring.edgeWidth + ring.width;

        int rows = 0;
        foreach (var status in settings.GetComponentsInChildren<Text>().Where(t => t.name == "Status"))
        {
            rows++;
            var row = status.transform.parent.gameObject;
            status.text = "Off"; // the longer word
            var word = Letters(status);
            var focus = Rect(row.Find("Switch")).Inflate(outset);
            var caption = Letters(row.Find("Caption").GetComponent<Text>());
            Assert.False(word.Overlaps(focus), $"{row.name}: \"Off\" {word} under the focus ring {focus}");
            Assert.False(word.Overlaps(caption), $"{row.name}: \"Off\" {word} over the caption {caption}");

            // a volume's ring takes in the knob at either end, clear of the badge, the caption and the status
            if (row.Find("Volume") is not { } volume) continue;
            var pad = volume.GetComponent<Slider>().ringPadding;
            var track = Rect(volume);
            var slider = volume.GetComponent<Slider>();
            slider.value = 1f; // the knob at the right end
            var knob = Rect(volume.Find("Handle Area/Knob"));
            var sliderRing = new Box(track.min - pad, track.max + pad).Inflate(outset);
            float knobHalf = (knob.max.X - knob.min.X) / 2;
            Assert.True(sliderRing.min.X < track.min.X - knobHalf && sliderRing.max.X > knob.max.X && sliderRing.min.Y < knob.min.Y && sliderRing.max.Y > knob.max.Y,
                $"{row.name}: the knob {knob} pokes out of the ring {sliderRing}");
            Assert.False(sliderRing.Overlaps(Rect(row.Find("Icon"))), $"{row.name}: the volume's ring {sliderRing} over the badge");
            Assert.False(sliderRing.Overlaps(caption), $"{row.name}: the volume's ring {sliderRing} over the caption {caption}");
            Assert.False(sliderRing.Overlaps(word), $"{row.name}: the volume's ring {sliderRing} over \"Off\" {word}");
        }
        Assert.Equal(SettingsPanelBuilder.RowCount, rows);

        var version = Letters(card.Find("Version").GetComponent<Text>());
        var keys = Rect(card.Find("Keys"));
        Assert.False(version.Overlaps(keys), $"the version {version} under the keys button {keys}");
        var inside = Rect(card);
        Assert.True(version.min.X >= inside.min.X && version.min.Y >= inside.min.Y, $"the version {version} off the card {inside}");
    }
}
