using System.Text.Json;

namespace Vantrel.Server.Tests.Support;

/// <summary>A page of a board as (name, value, rank) rows, and the viewer's own row.</summary>
internal static class Board_Rows
{
    public static List<(string Name, long Value, long Rank)> Rows(JsonElement page) =>
        [.. page.GetProperty("scores").EnumerateArray().Select(Row)];

    public static (string Name, long Value, long Rank)? Own(JsonElement page) =>
        page.GetProperty("player").ValueKind == JsonValueKind.Null ? null : Row(page.GetProperty("player"));

    public static List<string> Names(JsonElement page) => [.. Rows(page).Select(r => r.Name)];

    private static (string, long, long) Row(JsonElement row) =>
        (row.GetProperty("name").GetString()!, row.GetProperty("value").GetInt64(), row.GetProperty("rank").GetInt64());
}
