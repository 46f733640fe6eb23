namespace Vantrel.Engine.Platform;

/// <summary>The platform's in-app review: hands out a new client for each run of the flow.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}
