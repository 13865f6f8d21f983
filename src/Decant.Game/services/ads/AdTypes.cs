namespace Quorbit.Ads;

/// <summary>The ad formats the network serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial }

/// <summary>A plain ad request; the network needs nothing more of it.</summary>
public sealed class AdRequest { }

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError
{
    public const int InternalError = 0, NotReady = 1, NetworkError = 2, NoFill = 3, ScreenBusy = 4;

    public readonly int code;
    public readonly string message;

    public AdError(int code, string message) { this.code = code; this.message = message; }

    public static readonly AdError NoFillError = new(NoFill, "No fill.");

    public override string ToString() => $"{message} (code {code})";
}

/// <summary>What a rewarded ad grants once watched to the end.</summary>
public sealed class Reward
{
    public readonly string type;
    public readonly double amount;

    public Reward(string type, double amount) { this.type = type; this.amount = amount; }

    public override string ToString() => $"{amount} {type}";
}

/// <summary>Standard sizes of a banner, in density-independent points.</summary>
public readonly record struct AdSize(int width, int height)
{
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom }

public enum AdapterState { NotReady, Ready }

public sealed class AdapterStatus
{
    public readonly AdapterState InitializationState;
    public readonly string Description;
    public readonly int Latency;

    public AdapterStatus(AdapterState state, string description, int latency)
    {
        InitializationState = state; Description = description; Latency = latency;
    }
}

/// <summary>The outcome of initialising the network: one status per mediation adapter.</summary>
public sealed class InitializationStatus
{
    readonly Dictionary<string, AdapterStatus> _adapters;

    public InitializationStatus(Dictionary<string, AdapterStatus> adapters) => _adapters = adapters;

    public IReadOnlyDictionary<string, AdapterStatus> getAdapterStatusMap() => _adapters;
}

public enum TagForChildDirectedTreatment { Unspecified, True, False }

/// <summary>Settings applied to every request.</summary>
public sealed class RequestConfiguration
{
    /// <summary>The token the network uses for a simulator or emulator.</summary>
    public const string SimulatorId = "SIMULATOR";

    public List<string> TestDeviceIds = new();
    public TagForChildDirectedTreatment TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified;
}
