/*
 * Lets handlers refuse a request by throwing: Middleware awaits the rest of the pipeline and turns
 * three kinds of exception into a JSON answer through WriteAsync. Other exceptions pass through
 * it.
 */
using System.Data.Common;

namespace Vantrel.Server.Api;

/// <summary>Turns a refused request into its status and a JSON reason; a database failure into 503, never a bare 500.</summary>
internal static class ApiErrors
{
    public static async Task Middleware(HttpContext context, RequestDelegate next)
    {
        // Each filter asks whether the response has started, because its status and headers can no
        // longer change then; in that case the exception travels on.
        try
        {
            await next(context);
        }
        catch (ApiError e) when (!context.Response.HasStarted)
        {
            await WriteAsync(context, e.Status, e.Message);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await WriteAsync(context, e.StatusCode, e.Message);
        }
        catch (DbException e) when (!context.Response.HasStarted)
        {
            // The database's own message goes to the log only; the client gets a fixed text.
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Vantrel.Server").LogError("database failed: {Message}", e.Message);
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "the leaderboard database is unavailable; try again later");
        }
    }

    public static Task WriteAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorJson(message), RequestBody.Json, context.RequestAborted);
    }
}
