namespace Vantrel.Server.Api;

/// <summary>The API, version 1: players and their friends, boards and their scores.</summary>
internal static class Endpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        PlayerEndpoints.Map(app.MapGroup("/v1/players"));
        BoardEndpoints.Map(app.MapGroup("/v1/boards"));
    }
}
