using Decant.Engine.Raylib;
using Decant.Engine.Rendering;
using Decant.Engine.Timing;

namespace Decant;

/// <summary>
/// What the window's start-up makes on workers while the main thread opens the window: the audio
/// device, the default font's atlas and the window's icon. The icon comes back through the host's
/// scheduler once the frames run (<see cref="IconWhenDone"/>); the device and the atlas are waited
/// for at one place, <see cref="Join"/>, because the host is made with its audio device and the
/// first frame draws text, and both are done well before the window is open (tens of milliseconds
/// of work against the window's hundred or more).
/// </summary>
sealed class LaunchWork
{
    Task<Decant.Engine.Rendering.ImageData> _icon;
    Task<RaylibAudio> _audio;
    Task<FontAtlas> _font;

    /// <summary>Starts painting the window's icon (before the save file opens).</summary>
    public void PaintIcon() => _icon ??= Task.Run(() => AppIcon.Paint(AppIcon.WindowSize));

    /// <summary>Starts opening the audio device and rasterising the font; raylib's log must be routed first.</summary>
    public void StartDeviceAndFont()
    {
        _audio = Task.Run(() => RaylibAudio.TryOpen());
        _font = Task.Run(() => RaylibRenderer.RasteriseFont());
    }

    /// <summary>The one wait of the start-up on a worker: the audio device (null: none) and the font's atlas (null: raylib's own font).</summary>
    public (RaylibAudio audio, FontAtlas font) Join() => (_audio.Result, _font.Result);

    /// <summary>Hands the icon to the window on the main thread the frame after it is painted.</summary>
    public void IconWhenDone(Scheduler scheduler, RaylibWindow window)
    {
        PaintIcon();
        scheduler.WhenDone(_icon, window.ShowIcon);
    }
}
