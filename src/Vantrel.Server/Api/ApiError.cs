/*
 * Carries a refusal as an exception from the place that finds the problem to ApiErrors.Middleware,
 * which sends Status and Message to the client. The factory methods only build the exception, so a
 * caller must write "throw" itself, often on the right of "??". The message reaches the client
 * word for word.
 */
namespace Vantrel.Server.Api;

/// <summary>A request the server refuses: the status and the reason the answer's "error" field gives.</summary>
internal sealed class ApiError(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static ApiError BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    public static ApiError Unauthorized(string message = "a valid token is needed (Authorization: Bearer TOKEN)") => new(StatusCodes.Status401Unauthorized, message);

    public static ApiError NotFound(string message) => new(StatusCodes.Status404NotFound, message);

    public static ApiError Conflict(string message) => new(StatusCodes.Status409Conflict, message);

    public static ApiError TooLarge(string message) => new(StatusCodes.Status413PayloadTooLarge, message);

    public static ApiError Unsupported(string message) => new(StatusCodes.Status415UnsupportedMediaType, message);

    public static ApiError Unprocessable(string message) => new(StatusCodes.Status422UnprocessableEntity, message);
}
