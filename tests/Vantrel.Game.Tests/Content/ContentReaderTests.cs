/*
 * Compares two routes from JSON text to data. Shipped files go straight to Track_File_Reader or
 * Car_Body_File_Reader, and the result is set against Content_File.Deserialize. Edited or
 * malformed texts go through the libraries' own Parse and through Content_File.Parse with its
 * quick reader switched off; Assert_Same_Outcome then wants equal data or equal errors. Both kinds
 * of test end in Assert_Same_Data, which walks the two object trees together. The serializer's
 * result is the expected side throughout, so a change in its behaviour moves the expectation too.
 */
using System.Collections;
using System.Reflection;
using Vantrel.Game.Content;

namespace Vantrel.Game.Tests.Content;

/// <summary>
/// Track and car body files are read by a plain reader first and by the serializer only for what it refuses: every
/// file must come out exactly as the serializer alone reads it, and every broken file must fail with the serializer's
/// own error.
/// </summary>
public sealed class ContentReaderTests
{
    /// <summary>
    /// File names are built from the track names, so a new track is covered once it is listed.
    /// </summary>
    public static TheoryData<string> Track_Files => [.. Track_Library.Track_Names.Select(t => t + ".json")];

    /// <summary>
    /// A body file must be named exactly after its enum value.
    /// </summary>
    public static TheoryData<string> Body_Files => [.. Enum.GetValues<Car_Body_Style>().Select(s => s + ".json")];

    /// <summary>
    /// Calls the plain reader directly. Through Track_Library.Parse a refusal would fall back to
    /// the serializer, and the test would compare the serializer with itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Track_Files))]
    public void Every_track_file_is_read_by_the_plain_reader_as_the_serializer_reads_it(string file)
    {
        string json = File.ReadAllText(Path.Combine(Track_Library.Directory, file));

        var quick = Track_File_Reader.Read(json);

        // Null is the plain reader's way of declining a text. A shipped file that it declines
        // would still load, but only by the fallback, so that counts as a failure here.
        Assert.NotNull(quick);
        Assert_Same_Data(Content_File.Deserialize<Track_Data>(json), quick, file);
    }

    [Theory]
    [MemberData(nameof(Body_Files))]
    public void Every_body_file_is_read_by_the_plain_reader_as_the_serializer_reads_it(string file)
    {
        string json = File.ReadAllText(Path.Combine(Car_Body_Library.Directory, file));

        var quick = Car_Body_File_Reader.Read(json);

        // As for tracks, declining a shipped body file is a failure even though the serializer
        // could read it.
        Assert.NotNull(quick);
        Assert_Same_Data(Content_File.Deserialize<Car_Body>(json), quick, file);
    }

    // Changes to Egypt's file: each gives the same data, or the same error, as the serializer alone gives.
    [Theory]
    [InlineData("\"title\": \"Egypt\",", "// the country\n  \"title\": \"Egypt\", /* shown in the menu */")]
    [InlineData("[0.8, 2]\n  ],", "[0.8, 2],\n  ],")]
    [InlineData("\"startBehindGate\": 12,\n", "")]
    [InlineData("\"title\": \"Egypt\"", "\"title\": \"Eg\\u0079pt \\\"\\u00e9\\\"\"")]
    [InlineData("\"roadWidth\": 13", "\"roadWidth\": -0")]
    [InlineData("\"roadWidth\": 13", "\"roadWidth\": 1.25e1")]
    [InlineData("\"roadWidth\": 13", "\"RoadWidth\": 13")]
    [InlineData("\"roadWidth\": 13", "\"roadWidth\": 13, \"roadWidth\": 14")]
    [InlineData("\"roadWidth\": 13", "\"roadWidth\": \"13\"")]
    [InlineData("\"roadWidth\": 13", "\"roadWidth\": null")]
    [InlineData("\"roadWidth\": 13", "\"roadWidth\": 1e40")]
    [InlineData("\"roadWidth\": 13", "\"roadWidth\": 13, \"laps\": 3")]
    [InlineData("\"title\": \"Egypt\"", "\"title\": null")]
    [InlineData("\"title\": \"Egypt\"", "\"title\": \"\\ud800\"")]
    [InlineData("\"title\": \"Egypt\"", "\"title\": 7")]
    [InlineData("\"count\": 5,", "\"count\": 5.5,")]
    [InlineData("\"count\": 5,", "\"count\": 99999999999,")]
    [InlineData("\"kind\": \"Pyramid\",\n        \"count\": 5", "\"kind\": 9,\n        \"count\": 5")]
    [InlineData("\"kind\": \"Pyramid\",\n        \"count\": 5", "\"kind\": \"pyramid\",\n        \"count\": 5")]
    [InlineData("\"kind\": \"Pyramid\",\n        \"count\": 5", "\"kind\": \"9\",\n        \"count\": 5")]
    [InlineData("\"kind\": \"Pyramid\",\n        \"count\": 5", "\"kind\": \" Pyramid\",\n        \"count\": 5")]
    [InlineData("\"kind\": \"Pyramid\",\n        \"count\": 5", "\"kind\": \"Pyramid, Palm\",\n        \"count\": 5")]
    [InlineData("\"kind\": \"Pyramid\",\n        \"count\": 5", "\"kind\": \"Sphinx\",\n        \"count\": 5")]
    [InlineData("\"pattern\": \"Horizontal\"", "\"pattern\": \"Nordic_Cross\"")]
    [InlineData("\"groundTexture\": \"Sand\"", "\"groundTexture\": \"Water\"")]
    [InlineData("\"groundTexture\": \"Sand\"", "\"groundTexture\": \"Marble\"")]
    [InlineData("\"sunYaw\": 120,", "\"sunYaw\": 120, \"snow\": true,")]
    [InlineData("\"sunYaw\": 120,", "\"sunYaw\": 120, \"snow\": 1,")]
    [InlineData("[400, 0],", "[400, 0], null,")]
    [InlineData("[400, 0],", "[400, 0, 5],")]
    [InlineData("[400, 0],", "[400],")]
    [InlineData("\"gates\": [ 0, 0.14", "\"gates\": [ 0, [0.1], 0.14")]
    [InlineData("\"landmark\": {", "\"landmark\": null, \"unused\": {")]
    [InlineData("\"landmark\": {", "\"landmark\": [], \"unused\": {")]
    [InlineData("\"scenery\": [", "\"scenery\": [null,")]
    [InlineData("\"theme\": {", "\"theme\": 1, \"other\": {")]
    public void A_changed_track_file_reads_or_fails_as_the_serializer_alone_makes_it(string find, string replace)
    {
        string json = File.ReadAllText(Path.Combine(Track_Library.Directory, "Egypt_GP.json"));
        // Replace leaves the text unchanged when nothing matches, and the row would then pass
        // without testing its edit. This stops that when the shipped file is reworded or laid out
        // differently.
        Assert.Contains(find, json);

        // The last argument stands where the quick reader goes. Returning null declines every
        // text, which leaves the serializer to do the work, while the same checks still run on
        // what it reads.
        Assert_Same_Outcome(json.Replace(find, replace), Track_Library.Parse, (text, source) =>
            Content_File.Parse<Track_Data>(text, source, "Track", Track_Checks.Check, _ => null));
    }

    /// <summary>
    /// These rows are whole texts, not edits. They cover what lies around the object: nothing at
    /// all, a byte order mark, content or a comment after the closing brace, a missing brace, and
    /// an unpaired surrogate as a raw character instead of an escape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData("\uFEFF{}")]
    [InlineData("{\"name\": \"Egypt_GP\"} {}")]
    [InlineData("{\"name\": \"Egypt_GP\"} x")]
    [InlineData("{\"name\": \"Egypt_GP\"} // done")]
    [InlineData("{\"name\": \"Egypt_GP\"")]
    [InlineData("{\"name\": \"Egypt_GP\", \"title\": \"\uD800\"}")]
    public void A_track_text_that_is_barely_json_fails_as_the_serializer_alone_makes_it(string json) =>
        Assert_Same_Outcome(json, Track_Library.Parse, (text, source) => Content_File.Parse<Track_Data>(text, source, "Track", Track_Checks.Check, _ => null));

    // Changes to the Formula's body file.
    [Theory]
    [InlineData("\"sills\": false", "\"sills\": true")]
    [InlineData("\"sills\": false", "\"sills\": \"false\"")]
    [InlineData("\"frontBumperWidth\": 0.5,", "\"frontBumperWidth\": null,")]
    [InlineData("\"frontBumperWidth\": 0.5,", "")]
    [InlineData("\"rings\": 6", "\"rings\": 6.0")]
    [InlineData("\"rings\": 6", "\"rings\": 6, \"rings\": 7")]
    [InlineData("\"roof\": [", "\"Roof\": [")]
    [InlineData("\"roof\": [", "\"roof\": [null, ")]
    [InlineData("\"roof\": [", "\"roof\": [{}, ")]
    [InlineData("\"roof\": [", "\"wheels\": 4, \"roof\": [")]
    [InlineData("\"roofInTrim\": true,", "\"roofInTrim\": true, \"trim\": [{\"box\": {\"center\": [0, 1, 0], \"size\": [1, 1, 1]}}],")]
    [InlineData("{\"box\": {\"center\"", "{\"box\": null, \"sphere\": {\"radius\": 1}, \"taper\": {\"center\"")]
    [InlineData("\"size\": [1.9, 0.06, 0.45]", "\"size\": [1.9, 0.06, 0.45], \"center_At\": [0, 0, 0]")]
    public void A_changed_body_file_reads_or_fails_as_the_serializer_alone_makes_it(string find, string replace)
    {
        string json = File.ReadAllText(Path.Combine(Car_Body_Library.Directory, "Formula.json"));
        Assert.Contains(find, json);

        // The label and the check function must match those used by Car_Body_Library.Parse, since
        // error messages are compared word for word.
        Assert_Same_Outcome(json.Replace(find, replace), Car_Body_Library.Parse, (text, source) =>
            Content_File.Parse<Car_Body>(text, source, "Car body", Car_Body_Library.Check, _ => null));
    }

    /// <summary>
    /// Runs both readers on one text and requires them to agree. A row passes by equal data or by
    /// equal errors, so the rows need not say which of the two they expect.
    /// </summary>
    private static void Assert_Same_Outcome<T>(string json, Func<string, string, T> read, Func<string, string, T> serializer_alone)
    {
        // Both sides get the same source name, because it may appear in the message compared
        // below.
        var expected = Outcome(() => serializer_alone(json, "Changed.json"));
        var actual = Outcome(() => read(json, "Changed.json"));

        if (expected.Error is null)
        {
            Assert.Null(actual.Error);
            Assert_Same_Data(expected.Value, actual.Value, "file");
        }
        else
        {
            Assert.NotNull(actual.Error);
            Assert.Equal(expected.Error.GetType(), actual.Error.GetType());
            Assert.Equal(expected.Error.Message, actual.Error.Message);
        }
    }

    /// <summary>
    /// Turns a thrown exception into a value, so that two failures can be compared. Error decides
    /// whether the read succeeded; Value is only the type's default after a failure.
    /// </summary>
    private static (T? Value, Exception? Error) Outcome<T>(Func<T> read)
    {
        try
        {
            return (read(), null);
        }
        catch (Exception e)
        {
            return (default, e);
        }
    }

    /// <summary>Equal in every property a file sets, to the bit for numbers, at any depth; names the first difference.</summary>
    private static void Assert_Same_Data(object? expected, object? actual, string path)
    {
        // Two nulls are equal and end the walk; a single null fails. Returning here also keeps
        // GetType below from being called on null.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }

        // The casts below rely on this: unboxing an int as a float would throw instead of
        // reporting a difference.
        Assert.Equal(expected.GetType(), actual.GetType());
        switch (expected)
        {
            // Bits are stricter than ==, which calls 0 and -0 equal though their bits differ, and
            // which calls NaN unequal to itself.
            case float f:
                Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)actual), $"{path}: {f} against {actual}");
                return;
            case string or bool or int or Enum:
                Assert.True(expected.Equals(actual), $"{path}: {expected} against {actual}");
                return;
            // Arrays and List<T> both arrive here. Counts are compared first, so other[i] stays in
            // range and a missing item is reported as such.
            case IList list:
                var other = (IList)actual;
                Assert.True(list.Count == other.Count, $"{path}: {list.Count} items against {other.Count}");
                for (int i = 0; i < list.Count; i++)
                {
                    Assert_Same_Data(list[i], other[i], $"{path}[{i}]");
                }

                return;
        }

        // Whatever is left is treated as an object with members. Properties without a public
        // setter are skipped; init accessors count as setters.
        var properties = expected.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true }).ToList();
        // Without this, a type with no settable properties would pass uncompared. A double would
        // land here, so a new number type in the data needs its own case above.
        Assert.NotEmpty(properties);
        foreach (var property in properties)
        {
            // The path grows with the depth, so a difference in the third gate is reported as
            // Egypt_GP.json.Gates[2].
            Assert_Same_Data(property.GetValue(expected), property.GetValue(actual), $"{path}.{property.Name}");
        }
    }
}
