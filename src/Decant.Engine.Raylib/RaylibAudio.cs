using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Decant.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device: one stereo float stream whose callback pulls frames from an
/// <see cref="AudioMixer"/> on the device's own thread, so sound keeps flowing through a slow frame
/// and every voice can be seeked. Open it with <see cref="TryOpen"/>; without a device it returns
/// null and the caller plays on a <see cref="SilentAudioBackend"/>.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // The stream callback is a plain function pointer; it finds the mixer here (one device per process).
    static AudioMixer _callbackMixer;

    readonly AudioMixer _mixer;
    AudioStream _stream;
    bool _disposed;

    RaylibAudio(AudioMixer mixer, AudioStream stream) { _mixer = mixer; _stream = stream; }

    /// <summary>Opens the default audio device, or returns null (logged once) when there is none.</summary>
    public static RaylibAudio TryOpen(int sampleRate = 44100, int voices = 32)
    {
        QuietAlsa();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warn("no audio device: the game runs silently");
            return null;
        }
        var mixer = new AudioMixer(sampleRate, voices);
        _callbackMixer = mixer;
        var stream = RL.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Warn("the audio device refused a stream: the game runs silently");
            _callbackMixer = null;
            RL.CloseAudioDevice();
            return null;
        }
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        return new RaylibAudio(mixer, stream);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var mixer = Volatile.Read(ref _callbackMixer);
            if (mixer != null) mixer.Mix(output);
            else output.Clear();
        }
        catch
        {
            // An exception must not cross into the device thread's native code.
            output.Clear();
        }
    }

    /// <summary>
    /// ALSA prints a page of configuration errors to the console on a machine without a sound card
    /// while the device is probed; the one line that matters is ours ("no audio device").
    /// </summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsaError);
        // The library stays loaded: the handler must outlive every later ALSA call.
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    public AudioMixer Mixer => _mixer;
    public bool IsReal => true;
    public int Play(AudioClip clip, float volume, bool loop, float startSeconds) => _mixer.Play(clip, volume, loop, startSeconds);
    public void Stop(int voice) => _mixer.Stop(voice);
    public bool IsPlaying(int voice) => _mixer.IsPlaying(voice);
    public float GetPosition(int voice) => _mixer.GetPosition(voice);
    public void SetPosition(int voice, float seconds) => _mixer.SetPosition(voice, seconds);
    public void SetEnd(int voice, float seconds) => _mixer.SetEnd(voice, seconds);
    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);

    bool _paused;

    /// <summary>Holds the stream: every voice stays where it is until it is resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (_disposed || paused == _paused) return;
        _paused = paused;
        if (paused) RL.PauseAudioStream(_stream);
        else RL.ResumeAudioStream(_stream);
    }

    /// <summary>Nothing to do per frame: the device thread pulls what it needs.</summary>
    public void Update(float realDelta) { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _mixer.StopAll();
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        Volatile.Write(ref _callbackMixer, null);
        RL.CloseAudioDevice();
    }
}
