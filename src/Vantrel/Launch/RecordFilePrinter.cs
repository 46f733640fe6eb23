/*
 * Reads one serialized record file and prints its object tree as indented JSON. Run does the
 * reading, the error line and the exit code, while ToJson builds the whole text in memory before
 * anything reaches standard output. WriteMembers and WriteValue call each other to descend into
 * nested objects. A root with the simple name Ghost_Save gets a summary after its members, drawn
 * from the same tree. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantrel.Engine.Platform;

namespace Vantrel.Launch;

/// <summary>
/// "vantrel inspect FILE": prints a split, medal or ghost file as JSON: its kind, every member, and for a ghost the
/// sample count, the splits and the first and last samples. Long lists are summarised, never printed whole.
/// </summary>
public static class RecordFilePrinter
{
    /// <summary>
    /// A list of 64 values is still printed in full; one of 65 shows just its count and capacity.
    /// </summary>
    private const int ListValuesShown = 64;

    /// <summary>
    /// Returns the process's exit code. ToJson is called outside the try, so an exception from it
    /// goes to the caller instead of becoming the "cannot read" line.
    /// </summary>
    public static int Run(string file, IObjectSerializer serializer, TextWriter stdout, TextWriter stderr)
    {
        SerialObject root;
        try
        {
            // The serializer's own message limit bounds the read. A null result becomes an
            // InvalidDataException, so it takes the same path through the catch as a file that
            // fails to deserialize.
            var bytes = RegularFile.ReadAllBytes(file, serializer.MaxMessageBytes, out string? problem)
                ?? throw new InvalidDataException(problem ?? "no such file");
            root = serializer.Deserialize(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"vantrel: cannot read {file}: {OneLine(e.Message)}");
            return GameLauncher.ExitFailure;
        }

        stdout.WriteLine(ToJson(file, root));
        return GameLauncher.ExitOk;
    }

    public static string ToJson(string file, SerialObject root)
    {
        using var stream = new MemoryStream();
        // This inner using has to close before stream.ToArray below, because disposing the writer
        // flushes its buffered JSON into the stream.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("file", file);
            json.WriteString("kind", KindOf(root));
            json.WriteString("class", root.ClassName);
            json.WriteString("library", root.LibraryName);
            json.WritePropertyName("members");
            WriteMembers(json, root);
            if (root.SimpleName == "Ghost_Save")
            {
                WriteGhostSummary(json, root);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// An unrecognised name changes just this label; the members are printed all the same.
    /// </summary>
    private static string KindOf(SerialObject root) => root.SimpleName switch
    {
        "Zwischenzeiten" => "split",
        "Track_Stats" => "medal",
        "Ghost_Save" => "ghost",
        _ => "unknown",
    };

    private static void WriteMembers(Utf8JsonWriter json, SerialObject record)
    {
        json.WriteStartObject();
        foreach (var member in record.Members)
        {
            json.WritePropertyName(member.Name);
            WriteValue(json, member.Value);
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// Each case writes exactly one JSON value, because the caller has already written the property
    /// name or expects a value. A new SerialKind needs its own case here.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, SerialValue value)
    {
        switch (value.Kind)
        {
            case SerialKind.Int32:
                json.WriteNumberValue(value.AsInt32);
                break;
            case SerialKind.Single:
                WriteSingle(json, value.AsSingle);
                break;
            // A string whose content is null fails this pattern and falls to the next case, which
            // writes JSON null. The two cases must keep this order.
            case SerialKind.String when value.AsString is { } text:
                json.WriteStringValue(text);
                break;
            case SerialKind.String or SerialKind.Null:
                json.WriteNullValue();
                break;
            case SerialKind.Object:
                json.WriteStartObject();
                json.WriteString("class", value.AsObject.ClassName);
                json.WritePropertyName("members");
                WriteMembers(json, value.AsObject);
                json.WriteEndObject();
                break;
            case SerialKind.SingleList:
            {
                var list = value.AsSingleList;
                json.WriteStartObject();
                json.WriteString("list", "System.Single");
                json.WriteNumber("count", list.Count);
                // The length of the backing array, which may exceed the number of values in use.
                json.WriteNumber("capacity", list.Items.Length);
                if (list.Count <= ListValuesShown)
                {
                    json.WriteStartArray("values");
                    foreach (float f in list.Values)
                    {
                        WriteSingle(json, f);
                    }

                    json.WriteEndArray();
                }

                json.WriteEndObject();
                break;
            }

            case SerialKind.ObjectList:
            {
                // The elements are not printed here; for a ghost, WriteSample shows the first and
                // last of its vectors.
                var list = value.AsObjectList;
                json.WriteStartObject();
                json.WriteString("list", list.ElementClass);
                json.WriteNumber("count", list.Count);
                json.WriteNumber("capacity", list.Capacity);
                json.WriteEndObject();
                break;
            }
        }
    }

    private static void WriteGhostSummary(Utf8JsonWriter json, SerialObject root)
    {
        // The time stamps define the number of samples. If the member is missing or of another
        // kind, the count is 0 and the test further down keeps stamps from being used.
        int samples = root.TryGet("timeStamp", SerialKind.SingleList, out var stamps) ? stamps.AsSingleList.Count : 0;
        json.WriteNumber("samples", samples);
        json.WriteStartArray("splits");
        // The splits sit one level down, in a nested object. If either level is missing the array
        // stays empty, but the key is still written.
        if (root.TryGet("sektor_time", SerialKind.Object, out var splits) && splits.AsObject.TryGet("zeiten_list", SerialKind.SingleList, out var list))
        {
            foreach (float f in list.AsSingleList.Values)
            {
                WriteSingle(json, f);
            }
        }

        json.WriteEndArray();
        if (samples > 0)
        {
            WriteSample(json, "first", root, stamps.AsSingleList, 0);
            // With a single sample, "first" and "last" both show index 0.
            WriteSample(json, "last", root, stamps.AsSingleList, samples - 1);
        }
    }

    /// <summary>
    /// The index must lie within stamps, which the caller ensures by testing samples &gt; 0.
    /// </summary>
    private static void WriteSample(Utf8JsonWriter json, string name, SerialObject root, SerialSingleList stamps, int index)
    {
        json.WriteStartObject(name);
        json.WriteNumber("index", index);
        json.WritePropertyName("time");
        WriteSingle(json, stamps.Values[index]);
        foreach (var member in (string[])["position", "rotation"])
        {
            json.WriteStartArray(member);
            // The vector lists are checked separately from the time stamps: a missing list, one
            // shorter than the index or a null entry gives an empty array, not a failure.
            if (root.TryGet(member, SerialKind.ObjectList, out var vectors) && index < vectors.AsObjectList.Count && vectors.AsObjectList[index] is { } vector)
            {
                foreach (var component in vector.Members)
                {
                    // Components appear without names, in stored order, and members of other kinds
                    // are skipped.
                    if (component.Value.Kind == SerialKind.Single)
                    {
                        WriteSingle(json, component.Value.AsSingle);
                    }
                }
            }

            json.WriteEndArray();
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so those are written as strings such as "NaN".
    /// </summary>
    private static void WriteSingle(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value))
        {
            // "R" gives text that parses back to the same float, and the invariant culture keeps
            // the decimal separator a point, as JSON demands.
            json.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Exception messages may span lines; each line break becomes a space to keep the error on one
    /// line.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
