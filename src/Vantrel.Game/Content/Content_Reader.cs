using System.Text;
using System.Text.Json;

namespace Vantrel.Game.Content;

/// <summary>
/// A plain reader for the content files as they are written: property names in camelCase, each at most once, numbers,
/// strings, true/false, enum values by their exact names, arrays and nested objects. It gives the values the
/// serializer of <see cref="Content_File"/> gives for such a file, without the serializer's start-up, whose first
/// read compiles its generic code over the content types while a race waits for its track. Anything else (null, a
/// name in another case, a name not known, a number as a string, an enum as a number, bad JSON) it refuses, and the
/// file is read by the serializer, which then gives the value or the error it always gave.
/// </summary>
internal ref struct Content_Reader
{
    // The serializer's text reading: comments skipped, trailing commas allowed, the default depth.
    private static readonly JsonReaderOptions Text_Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Throws on text that is not valid UTF-16, as the serializer's own transcoding does.
    private static readonly UTF8Encoding Strict_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private Utf8JsonReader _json;

    private Content_Reader(ReadOnlySpan<byte> utf8) => _json = new Utf8JsonReader(utf8, Text_Options);

    /// <summary>Reads a whole file's text with <paramref name="root"/>; null when the reader refuses any of it.</summary>
    public static T? Read<T>(string json, Root<T> root)
        where T : class
    {
        try
        {
            var bytes = Strict_Utf8.GetBytes(json);
            var reader = new Content_Reader(bytes);
            reader.Next();
            var value = root(ref reader);
            // Nothing but white space and comments may follow the one value.
            return reader._json.Read() ? null : value;
        }
        catch (Exception e) when (e is Refused or JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Reads a value from its first token, where the reader stands.</summary>
    public delegate T Root<T>(ref Content_Reader reader);

    /// <summary>
    /// The name of the object's next property, with the reader on its value; false at the object's end. A name met
    /// before in the same object (kept in <paramref name="seen"/>) is refused: the serializer decides what it means.
    /// </summary>
    public bool Next_Property(HashSet<string> seen, out string name)
    {
        Next();
        if (_json.TokenType == JsonTokenType.EndObject)
        {
            name = "";
            return false;
        }

        Expect(JsonTokenType.PropertyName);
        name = _json.GetString()!;
        if (!seen.Add(name))
        {
            throw new Refused();
        }

        Next();
        return true;
    }

    /// <summary>Refuses a property the reader does not know: the serializer refuses it, or reads it its own way.</summary>
    public static void Unknown() => throw new Refused();

    public readonly float Float() =>
        _json.TokenType == JsonTokenType.Number && _json.TryGetSingle(out float value) ? value : throw new Refused();

    public readonly int Int() =>
        _json.TokenType == JsonTokenType.Number && _json.TryGetInt32(out int value) ? value : throw new Refused();

    public readonly bool Bool() => _json.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new Refused(),
    };

    public readonly string String() =>
        _json.TokenType == JsonTokenType.String ? _json.GetString()! : throw new Refused();

    /// <summary>
    /// A value of the enum <paramref name="type"/> written as one of its names, exactly (not a number, not a list,
    /// no spaces): boxed, for the caller to unbox. Not generic, so that its code is in the precompiled build.
    /// </summary>
    public readonly object Enum(Type type)
    {
        string text = String();
        return System.Enum.TryParse(type, text, ignoreCase: false, out object? value) && System.Enum.GetName(type, value!) == text
            ? value!
            : throw new Refused();
    }

    public float[] Floats()
    {
        var values = new List<float>();
        Begin_Array();
        while (Next_Item())
        {
            values.Add(Float());
        }

        return [.. values];
    }

    public float[][] Float_Rows()
    {
        var rows = new List<float[]>();
        Begin_Array();
        while (Next_Item())
        {
            rows.Add(Floats());
        }

        return [.. rows];
    }

    public List<string> Strings()
    {
        var values = new List<string>();
        Begin_Array();
        while (Next_Item())
        {
            values.Add(String());
        }

        return values;
    }

    /// <summary>An array of objects, each read by <paramref name="item"/>.</summary>
    public List<T> Objects<T>(Root<T> item)
    {
        var values = new List<T>();
        Begin_Array();
        while (Next_Item())
        {
            values.Add(item(ref this));
        }

        return values;
    }

    /// <summary>
    /// Refuses anything but an object where the reader stands; its properties follow (<see cref="Next_Property"/>),
    /// their names kept in the set returned.
    /// </summary>
    public readonly HashSet<string> Begin_Object()
    {
        Expect(JsonTokenType.StartObject);
        return new HashSet<string>(StringComparer.Ordinal);
    }

    private readonly void Begin_Array() => Expect(JsonTokenType.StartArray);

    private bool Next_Item()
    {
        Next();
        return _json.TokenType != JsonTokenType.EndArray;
    }

    private void Next()
    {
        if (!_json.Read())
        {
            throw new Refused();
        }
    }

    private readonly void Expect(JsonTokenType token)
    {
        if (_json.TokenType != token)
        {
            throw new Refused();
        }
    }

    /// <summary>The text holds something this reader leaves to the serializer.</summary>
    private sealed class Refused : Exception;
}
