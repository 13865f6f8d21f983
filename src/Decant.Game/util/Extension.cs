using System.Globalization;
using System.Numerics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The shared toolbox. Keeps scratch results in static fields, so for a game's main thread only;
/// each thread has its own, so games on two threads (tests) never see each other's.
/// </summary>
public static class Extension
{
    /// <summary>Column width divisor of the waveform picture.</summary>
    public static readonly float error = 1f;
    /// <summary>Last result of <see cref="IsOutsideScreen"/>.</summary>
    [ThreadStatic] public static Vector2 vector2;
    /// <summary>Last local point of the rectangle tests.</summary>
    [ThreadStatic] public static Vector2 localpoint;

    /// <summary>The number in decimal, zero-padded after its sign to at least <paramref name="stringlength"/> digits.</summary>
    public static string ConvertToStt(int number, int stringlength)
    {
        string sign = number < 0 ? "-" : "";
        string digits = Math.Abs((long)number).ToString(CultureInfo.InvariantCulture);
        if (digits.Length < stringlength) digits = new string('0', stringlength - digits.Length) + digits;
        return sign + digits;
    }

    public static void Swap<T>(IList<T> list, int indexA, int indexB) => (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    /// <summary>True when from &lt; v ≤ to.</summary>
    public static bool Inside(float v, float from, float to) => from < v && v <= to;

    /// <summary>1 per axis where the object's screen position is near a border (fixed pixel margins).</summary>
    public static Vector2 IsOutsideScreen(Transform transform, Camera camera)
    {
        var host = Host.Current;
        var s = host.WorldToScreen(transform.position) - new Vector2(host.playArea.X, host.playArea.Y);
        float sy = host.screenHeight - s.Y; // screen y grows upward here
        vector2 = new Vector2(s.X < 400 || s.X > host.screenWidth - 500 ? 1 : 0, sy < 200 || sy > host.screenHeight - 540 ? 1 : 0);
        return vector2;
    }

    public static bool IsInsideArea(Transform target, Vector2 areaCenter, Vector2 areaSize)
    {
        var p = target.position;
        return MathF.Abs(p.X - areaCenter.X) < MathF.Abs(areaSize.X) / 2 && MathF.Abs(p.Y - areaCenter.Y) < MathF.Abs(areaSize.Y) / 2;
    }

    public static bool isMouseInside(RectTransform rect) => Contains(rect, Host.Current.input.PointerPosition);

    /// <summary>Whether a window pixel falls inside the rectangle, taken as centred on its pivot.</summary>
    public static bool Contains(RectTransform rect, Vector2 screenPos)
    {
        localpoint = rect.CanvasToLocal(Host.Current.ScreenToCanvas(screenPos));
        var size = rect.size;
        return MathF.Abs(localpoint.Y) <= size.Y / 2 && MathF.Abs(localpoint.X) <= size.X / 2;
    }

    public static T GetTInParent<T>(Transform transform) where T : class => transform?.gameObject.GetComponentInParent<T>();

    public static List<T> GetComponentsInAllChildren<T>(Transform transform) where T : class =>
        transform.gameObject.GetComponentsInChildren<T>(includeInactive: true);

    public static T GetComponentEvenInHiddenChildren<T>(Transform transform) where T : class =>
        transform?.gameObject.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>The pointer as a world point (2D: the depth argument is kept for callers but has no effect).</summary>
    public static Vector2 GetMouseWorldPos(Transform target = null, float? z = null) => Host.Current.ScreenToWorld(Host.Current.input.PointerPosition);
    public static Vector2 GetMouseWorldPos(Vector2 pos) => Host.Current.ScreenToWorld(Host.Current.input.PointerPosition);

    public static void LoadScene(int scene) => Host.Current.LoadScene(scene);

    /// <summary>Sets the tag of the object and every descendant (objects have tags in place of layers here).</summary>
    public static void SetLayerToEntireObject(GameObject target, int layer)
    {
        target.tag = layer.ToString(CultureInfo.InvariantCulture);
        foreach (var c in target.transform.children) SetLayerToEntireObject(c.gameObject, layer);
    }

    /// <summary>A picture of the clip's loudness: one column per slice of samples, filled from the top row.</summary>
    public static Texture PaintWaveformSpectrum(AudioClip audio, int width, int height, Color col, float from, float to)
    {
        width = Math.Clamp(width, 1080, 16384);
        int n = (int)(width / error);
        var img = new ImageData(n, Math.Max(1, height));
        int p = audio.SampleCount / n;
        int idx = 0;
        for (int c = 0; c < n; c++)
        {
            float sum = 0;
            for (int k = 0; k < p; k++) sum += MathF.Abs(audio.Sample(idx++));
            float value = p > 0 ? sum / p : 0;
            int top = Math.Min((int)(value * img.Height), img.Height - 1);
            for (int row = 0; row <= top; row++) img.Set(c, row, col);
        }
        return new Texture(img, "waveform", smooth: false);
    }

    /// <summary>Whether segment p1–p2 meets segment p3–p4, and where.</summary>
    public static bool LineIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, ref Vector2 intersection)
    {
        var A = p2 - p1; var B = p3 - p4; var C = p1 - p3;
        float lo, hi;
        if (A.X < 0) { lo = p2.X; hi = p1.X; } else { hi = p2.X; lo = p1.X; }
        if (B.X > 0) { if (hi < p4.X || p3.X < lo) return false; }
        else if (hi < p3.X || p4.X < lo) return false;
        if (A.Y < 0) { lo = p2.Y; hi = p1.Y; } else { hi = p2.Y; lo = p1.Y; }
        if (B.Y > 0) { if (hi < p4.Y || p3.Y < lo) return false; }
        else if (hi < p3.Y || p4.Y < lo) return false;
        float d = B.Y * C.X - B.X * C.Y;
        float f = A.Y * B.X - A.X * B.Y;
        if (f > 0) { if (d < 0 || d > f) return false; }
        else if (d > 0 || d < f) return false;
        float e = A.X * C.Y - A.Y * C.X;
        if (f > 0) { if (e < 0 || e > f) return false; }
        else if (e > 0 || e < f) return false;
        if (f == 0) return false;
        intersection = new Vector2(p1.X + d * A.X / f, p1.Y + d * A.Y / f);
        return true;
    }

    public static T[] ToReverseArray<T>(IList<T> list)
    {
        var a = new T[list.Count];
        for (int i = 0; i < a.Length; i++) a[i] = list[list.Count - 1 - i];
        return a;
    }

    public static float[] ToFloatArray(string text) =>
        text.Replace("\"", "").Split(',').Select(s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    public static int[] ToIntegerArray(string text) =>
        text.Replace("\"", "").Split(',').Select(s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    public static string NumbersToString<T>(T[] array) =>
        array == null || array.Length == 0 ? "" : string.Join(",", array.Select(x => Convert.ToString(x, CultureInfo.InvariantCulture)));
}
