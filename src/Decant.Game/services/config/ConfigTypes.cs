namespace Quorbit.RemoteConfig;

/// <summary>Whether the client can work: only <see cref="Available"/> lets it fetch.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    /// <summary>No configuration address was given.</summary>
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Unknown, Throttled, Error }

/// <summary>What the client knows about its last fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; init; } = LastFetchStatus.Failure;
    public FetchFailureReason LastFetchFailureReason { get; init; } = FetchFailureReason.Unknown;
    /// <summary>Until when (UTC) the server asked not to be asked again; meaningful after a throttled fetch.</summary>
    public DateTime ThrottledEndTime { get; init; }
    /// <summary>Why the last fetch failed, in words (status, limit, time-out, refused redirect …); null when it did not fail or no reason is known.</summary>
    public string LastFetchError { get; init; }
    /// <summary>When (UTC) the last fetch ended; the minimum value before any.</summary>
    public DateTime FetchTime { get; init; }
}

public enum ValueSource { StaticValue, RemoteValue }

/// <summary>A configuration value: its text (empty when the key is absent) and where it came from.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source);

/// <summary>A fetch that did not bring a document.</summary>
public sealed class FetchFailedException(string message) : Exception(message);
