using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Polly;
using Polly.Retry;
using Polly.Timeout;

namespace Vantrel.Services.Social.Remote;

/// <summary>
/// HTTP to the leaderboard server with a timeout per attempt and retries with backoff for requests that failed on
/// the way. Answers are the server's word, so they are read within a size cap and as JSON only.
/// </summary>
internal sealed class LeaderboardClient : IDisposable
{
    /// <summary>Far more than any page of the API; an answer beyond it is not read.</summary>
    private const int MaxAnswerBytes = 4 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly ResiliencePipeline<HttpResponseMessage> _retrying;
    private readonly ResiliencePipeline<HttpResponseMessage> _once;

    public LeaderboardClient(RemoteSocialServiceOptions options, HttpMessageHandler? handler = null)
    {
        var server = options.Server.AbsoluteUri.EndsWith('/') ? options.Server : new Uri(options.Server.AbsoluteUri + "/");
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true)
        {
            BaseAddress = server,
            MaxResponseContentBufferSize = MaxAnswerBytes,
            // Each attempt has its own timeout in the pipelines.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _once = new ResiliencePipelineBuilder<HttpResponseMessage>().AddTimeout(options.AttemptTimeout).Build();
        var retrying = new ResiliencePipelineBuilder<HttpResponseMessage>();
        if (options.Retries > 0)
        {
            retrying.AddRetry(new RetryStrategyOptions<HttpResponseMessage>
            {
                MaxRetryAttempts = options.Retries,
                Delay = options.RetryDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                ShouldHandle = new PredicateBuilder<HttpResponseMessage>()
                    .Handle<HttpRequestException>()
                    .Handle<TimeoutRejectedException>()
                    .HandleResult(r => (int)r.StatusCode >= 500 || r.StatusCode is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests),
                OnRetry = args =>
                {
                    args.Outcome.Result?.Dispose();
                    return default;
                },
            });
        }

        _retrying = retrying.AddTimeout(options.AttemptTimeout).Build();
    }

    /// <summary>
    /// Sends the request <paramref name="make"/> builds (once per attempt). <paramref name="retry"/> is for requests
    /// that may safely arrive twice. The answer's status is null when no answer came.
    /// </summary>
    public async Task<Answer> SendAsync(Func<HttpRequestMessage> make, string? token, bool retry, CancellationToken cancel)
    {
        try
        {
            using var response = await (retry ? _retrying : _once).ExecuteAsync(
                async ct =>
                {
                    using var request = make();
                    if (token is not null)
                    {
                        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    }

                    return await _http.SendAsync(request, ct).ConfigureAwait(false);
                },
                cancel).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            return new Answer(response.StatusCode, Parse(bytes));
        }
        catch (Exception e) when (e is HttpRequestException or TimeoutRejectedException or TaskCanceledException or IOException)
        {
            return new Answer(null, null, e is TimeoutRejectedException or TaskCanceledException ? "no answer in time" : e.Message);
        }
    }

    public void Dispose() => _http.Dispose();

    private static JsonElement? Parse(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.Length > MaxAnswerBytes)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The server's answer: its status (null when none came), its JSON body (null when there was none), and why no answer came.</summary>
internal sealed record Answer(HttpStatusCode? Status, JsonElement? Body, string? Failure = null)
{
    public bool Is(HttpStatusCode status) => Status == status;

    /// <summary>The server's reason for a refusal, or what went wrong on the way.</summary>
    public string Reason =>
        Status is null ? Failure ?? "no answer"
        : Body is { ValueKind: JsonValueKind.Object } body && body.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String
            ? $"{(int)Status} {Printable(error.GetString()!)}"
            : $"{(int)Status}";

    /// <summary>The server's words fit for one line of the log: no control characters, at most 200 of them.</summary>
    private static string Printable(string text)
    {
        var kept = new string([.. text.Take(200).Select(c => char.IsControl(c) ? ' ' : c)]);
        return text.Length > 200 ? kept + "..." : kept;
    }
}
