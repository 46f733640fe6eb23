/*
 * Sorts each request by its method and path, then counts it in fixed windows kept per key. Two
 * limiters are chained, so a submission must get a permit from its address window and, when a
 * token can be read from its Authorization header, from that token's window as well. Requests of
 * other kinds pass without a limit. A refused one is answered with status 429 through ApiErrors.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Vantrel.Server.Api;

namespace Vantrel.Server.Hosting;

/// <summary>
/// Registration is limited per address; submission per token and per address. The windows live in this process, so
/// several servers behind one balancer each allow as much.
/// </summary>
internal static class RateLimiting
{
    public static void Configure(RateLimiterOptions options, RateLimits limits)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = (context, cancel) =>
            new ValueTask(ApiErrors.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests; try again in a minute"));
        // Registrations and submissions share one key space in the first limiter, so the prefixes
        // matter: without them an address would have a single window for both, with the limit of
        // whichever came first.
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context => Kind(context) switch
            {
                RequestKind.Registration => Window("register " + Address(context), limits.RegistrationsPerAddress, limits.Window),
                RequestKind.Submission => Window("submit " + Address(context), limits.SubmissionsPerAddress, limits.Window),
                _ => RateLimitPartition.GetNoLimiter(string.Empty),
            }),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Kind(context) == RequestKind.Submission && Tokens.FromHeader(context.Request.Headers.Authorization) is { } token
                    ? Window("token " + Convert.ToHexString(Tokens.Hash(token)), limits.SubmissionsPerToken, limits.Window)
                    : RateLimitPartition.GetNoLimiter(string.Empty)));
    }

    private enum RequestKind
    {
        Other,
        Registration,
        Submission,
    }

    private static RequestKind Kind(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            return RequestKind.Other;
        }

        var path = request.Path.Value ?? string.Empty;
        if (path.Equals("/v1/players", StringComparison.OrdinalIgnoreCase))
        {
            return RequestKind.Registration;
        }

        return path.StartsWith("/v1/boards/", StringComparison.OrdinalIgnoreCase) && path.EndsWith("/scores", StringComparison.OrdinalIgnoreCase)
            ? RequestKind.Submission
            : RequestKind.Other;
    }

    /// <summary>
    /// ServerApp runs the forwarded-headers middleware before the limiter, so behind a named proxy
    /// this is the forwarded client address. Connections without an address share one window.
    /// </summary>
    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// With no queue, a request over the limit is refused at once instead of waiting for the next
    /// window.
    /// </summary>
    private static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 });
}
