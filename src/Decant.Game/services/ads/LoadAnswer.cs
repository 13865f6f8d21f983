using Decant.Engine.Platform;

namespace Quorbit.Ads;

/// <summary>
/// How the network answers one ad's loads: made once per ad and posted to the network's thread
/// again for every load of it, so a load that is retried every few seconds while nothing fills
/// makes no closure each time.
/// </summary>
sealed class LoadAnswer
{
    readonly AdFormat _format;
    readonly string _adUnitId;
    readonly Action _filled;
    readonly Action<AdError> _failed;
    readonly Action _answer;
    volatile AdNetworkSettings _settings;

    public LoadAnswer(AdFormat format, string adUnitId, Action filled, Action<AdError> failed)
    {
        _format = format;
        _adUnitId = adUnitId ?? "";
        _filled = filled;
        _failed = failed;
        _answer = Answer;
    }

    /// <summary>Starts a load: the answer comes on the network's thread after the configured delay.</summary>
    public void Post(int jobGeneration)
    {
        AdNetwork.NoteLoadStarted(_format, _adUnitId);
        var s = _settings = AdNetwork.settings;
        AdNetwork.Post(_answer, jobGeneration, s.loadDelay);
    }

    void Answer()
    {
        if (string.IsNullOrEmpty(_adUnitId)) _failed(new AdError(AdError.InternalError, "The ad unit id is empty."));
        // Like a real network: nothing comes without a connection.
        else if (!Reachability.IsReachable) _failed(AdNetwork.OfflineError);
        else if (AdNetwork.Fills(_settings.fillRate)) _filled();
        else _failed(AdError.NoFillError);
    }
}
