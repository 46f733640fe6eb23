using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantrel.Game.Content;

/// <summary>
/// The game's content files (tracks, car bodies): JSON read with one set of options and checked, a file that cannot
/// be read, parsed or passes no check refused with an <see cref="InvalidDataException"/> naming the file and the fault.
/// </summary>
internal static class Content_File
{
    /// <summary>The serializer's options, made when a file first needs the serializer.</summary>
    private static class Serializer
    {
        public static readonly JsonSerializerOptions Options = new()
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            Converters = { new JsonStringEnumConverter() },
            TypeInfoResolver = Content_Json.Default,
        };
    }

    /// <summary>
    /// Reads and checks the file at <paramref name="path"/>; <paramref name="kind"/> names what it holds in errors
    /// ("Track"). <paramref name="quick"/> reads the text as the serializer would, or refuses it with null and
    /// leaves it to the serializer (<see cref="Content_Reader"/>).
    /// </summary>
    public static T Load<T>(string path, string kind, Func<T, IReadOnlyList<string>> check, Func<string, T?> quick)
        where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{kind} file {Path.GetFileName(path)} cannot be read: {e.Message}", e);
        }

        return Parse(text, Path.GetFileName(path), kind, check, quick);
    }

    /// <summary>Reads and checks the text of a file; <paramref name="source"/> names it in errors.</summary>
    public static T Parse<T>(string json, string source, string kind, Func<T, IReadOnlyList<string>> check, Func<string, T?> quick)
        where T : class
    {
        var value = quick(json);
        try
        {
            value ??= Deserialize<T>(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{kind} file {source} is not valid: {e.Message}", e);
        }

        if (value is null)
        {
            throw new InvalidDataException($"{kind} file {source} is empty.");
        }

        var faults = check(value);
        if (faults.Count > 0)
        {
            throw new InvalidDataException($"{kind} file {source}: " + string.Join("; ", faults));
        }

        return value;
    }

    /// <summary>What the serializer reads from the text, as the quick readers must give it.</summary>
    internal static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Serializer.Options);
}
