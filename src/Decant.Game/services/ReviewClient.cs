using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>Why a review step failed.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>The game has no store page to review on.</summary>
    NoStorePage,
    /// <summary>The desktop could not open the store page.</summary>
    StorePageNotOpened,
    /// <summary>Launch was called without the information of a finished request.</summary>
    InvalidRequest,
}

/// <summary>What a successful request hands to the launch: the page the review is written on.</summary>
public sealed class ReviewInfo
{
    public readonly string storePage;
    public ReviewInfo(string storePage) => this.storePage = storePage;
}

/// <summary>One step of the review flow; a routine waits until <see cref="isDone"/>.</summary>
public sealed class ReviewOperation<T>
{
    public bool isDone { get; internal set; }
    public ReviewErrorCode error { get; internal set; }
    public T result { get; internal set; }

    public override string ToString() => $"ReviewOperation(done: {isDone}, error: {error})";
}

/// <summary>
/// The store review on the desktop: a request that answers the game's store page, and a launch
/// that opens it in the browser through the link opener. Both finish at once.
/// </summary>
public sealed class ReviewManager
{
    readonly string _storePage;

    /// <param name="storePage">This app's store page; null reads it from the community links.</param>
    public ReviewManager(string storePage = null) => _storePage = storePage ?? CommunityLinks.StorePage;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo> { isDone = true };
        if (string.IsNullOrEmpty(_storePage)) op.error = ReviewErrorCode.NoStorePage;
        else op.result = new ReviewInfo(_storePage);
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<bool> { isDone = true };
        if (info == null) op.error = ReviewErrorCode.InvalidRequest;
        else if (!LinkOpener.Current.Open(info.storePage)) op.error = ReviewErrorCode.StorePageNotOpened;
        else op.result = true;
        return op;
    }
}
