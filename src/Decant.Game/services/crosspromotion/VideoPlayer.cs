using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Plays a video from a web address into an image. Animated GIF sources are downloaded (with the
/// requests' time and size limits), decoded on a worker and shown frame by frame at their own pace
/// in real time. A source that cannot be played (another format, a failed download) shows
/// <see cref="fallbackPicture"/> instead, or, without one, raises <see cref="onUnplayable"/> so the
/// owner can hide the slot: never an empty screen. The picture is hidden until the first frame is ready.
/// </summary>
public sealed class VideoPlayer : Component
{
    public const long DefaultMaxDecodedBytes = 96L * 1024 * 1024;

    /// <summary>Where the frames are shown.</summary>
    public Image targetImage;
    /// <summary>Shown while the video is being fetched, hidden once it plays or fails.</summary>
    public GameObject loadingIndicator;
    /// <summary>The web address of the video.</summary>
    public string url;
    public bool isLooping = true;
    /// <summary>The requests downloads go through; null uses <see cref="WebRequests.Current"/>.</summary>
    public WebRequests web;
    public long maxDecodedBytes = DefaultMaxDecodedBytes;
    /// <summary>Shown in the video's place when the video cannot be played.</summary>
    public Sprite fallbackPicture;
    /// <summary>Raised when the video cannot be played and there is no <see cref="fallbackPicture"/>.</summary>
    public Action onUnplayable;

    /// <summary>Endings of video formats that are never GIF: these are not even downloaded.</summary>
    static readonly string[] OtherVideoFormats = { ".mp4", ".m4v", ".webm", ".mov", ".mkv", ".avi", ".m3u8", ".mpd", ".ogv", ".3gp" };

    Task<GifClip> _loading;
    string _loadingUrl;
    // the load whose clip is wanted; an older one's is thrown away when it comes back
    int _ticket;
    GifClip _clip;
    string _clipUrl;
    int _frame;
    float _elapsed;

    public bool isPlaying { get; private set; }
    /// <summary>True while a download or decode is under way.</summary>
    public bool isPreparing => _loading != null;
    /// <summary>The clip of <see cref="url"/> once fetched (with no frames when it could not be played).</summary>
    public GifClip clip => _clipUrl == url ? _clip : null;
    public int frame => _frame;

    public void Play()
    {
        isPlaying = true;
        if (_clip != null && _clipUrl == url)
        {
            if (_clip.playable) ShowFrame(0);
            else Unplayable(url, _clip.problem);
            return;
        }
        if (_loading != null && _loadingUrl == url) return;
        StartLoading();
    }

    public void Stop() => isPlaying = false;

    protected override void OnHidden() => isPlaying = false;

    void StartLoading()
    {
        _clip = null;
        _clipUrl = null;
        ShowPicture(false);
        if (string.IsNullOrEmpty(url))
        {
            Log.Warn("Video player: no address to play");
            _loading = null;
            return;
        }
        if (IsOtherVideoFormat(url))
        {
            _loading = null;
            _loadingUrl = null;
            _clipUrl = url;
            _clip = GifClip.Failed("it is not a GIF picture; only animated GIF videos are played");
            Unplayable(url, _clip.problem);
            return;
        }
        var requests = web ?? WebRequests.Current;
        string address = url;
        long limit = maxDecodedBytes;
        _loadingUrl = address;
        int ticket = ++_ticket;
        var main = host.scheduler;
        _loading = Task.Run(async () =>
        {
            GifClip clip;
            try
            {
                var result = await requests.GetBytesAsync(address).ConfigureAwait(false);
                clip = result.Success
                    ? GifClip.Decode(result.Bytes, requests.MaxImageSide, limit, "video " + address[(address.LastIndexOf('/') + 1)..])
                    : GifClip.Failed(result.Error);
            }
            catch (Exception e) { clip = GifClip.Failed(e.GetBaseException().Message); }
            // the clip goes to the main thread; nothing of the player is touched here
            main.Post(() => TakeLoaded(ticket, clip));
            return clip;
        });
        loadingIndicator?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!isPlaying || _clip == null || _clip.frames.Length < 2) return;

        _elapsed += time.unscaledDeltaTime;
        int start = _frame;
        while (_elapsed >= _clip.seconds[_frame])
        {
            _elapsed -= _clip.seconds[_frame];
            if (_frame + 1 < _clip.frames.Length) _frame++;
            else if (isLooping) _frame = 0;
            else { isPlaying = false; _elapsed = 0; break; }
        }
        if (_frame != start) targetImage.sprite = _clip.frames[_frame];
    }

    void TakeLoaded(int ticket, GifClip loaded)
    {
        if (ticket != _ticket || _loading == null || isDestroyed) return;
        string address = _loadingUrl;
        _loading = null;
        if (address != url)
        {
            // The address changed while this one loaded: fetch the new one.
            if (isPlaying) StartLoading();
            return;
        }
        _clip = loaded;
        _clipUrl = address;
        loadingIndicator?.SetActive(false);
        if (!loaded.playable)
        {
            Unplayable(address, loaded.problem);
            return;
        }
        if (loaded.problem != null) Log.Info($"Video player: {Log.Outside(address)} {loaded.problem}");
        ShowFrame(0);
    }

    /// <summary>Whether the address names a video format other than GIF (by the ending of its path).</summary>
    public static bool IsOtherVideoFormat(string address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        string path = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.AbsolutePath : address;
        foreach (var ending in OtherVideoFormats)
            if (path.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    void Unplayable(string address, string problem)
    {
        loadingIndicator?.SetActive(false);
        if (fallbackPicture != null && targetImage != null)
        {
            Log.Warn($"Video player: {Log.Outside(address)} cannot be played ({problem}); the promotion's picture is shown instead");
            targetImage.sprite = fallbackPicture;
            ShowPicture(true);
            return;
        }
        Log.Warn($"Video player: {Log.Outside(address)} cannot be played ({problem}) and there is no picture to show; its place is hidden");
        ShowPicture(false);
        onUnplayable?.Invoke();
    }

    void ShowFrame(int index)
    {
        _frame = index;
        _elapsed = 0;
        if (targetImage == null) return;
        targetImage.sprite = _clip.frames[index];
        ShowPicture(true);
    }

    void ShowPicture(bool shown)
    {
        if (targetImage != null) targetImage.enabled = shown;
    }
}
