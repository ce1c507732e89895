using Sandpins.Engine;

namespace Sandpins.Game.Services.Review;

/// <summary>What a review-flow request completes with: an error, or the information that launches the flow.</summary>
public sealed record ReviewFlowRequest(string? Error, object? ReviewInfo);

/// <summary>The platform's in-app review service: a request for a review flow completes later; launching the flow
/// with what it gave may show a rating prompt (the service decides).</summary>
public interface IReviewService
{
    void RequestReviewFlow(Action<ReviewFlowRequest> completed);
    void LaunchReviewFlow(object reviewInfo);
    /// <summary>True while a rating prompt is on screen.</summary>
    bool IsPromptOpen { get; }
    /// <summary>Takes the rating prompt off the screen, unanswered (a platform's own prompt may not allow it).</summary>
    void DismissPrompt() { }
}

/// <summary>The review service of the running world, or null.</summary>
public static class ReviewServices
{
    #pragma warning disable RS0030 // a service facade: the running game's service
    public static IReviewService? Current => World.Current?.Services.Get<IReviewService>();
    #pragma warning restore RS0030
}
