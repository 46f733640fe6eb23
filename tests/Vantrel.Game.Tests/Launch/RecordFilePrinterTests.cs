/*
 * Checks the "inspect" command, which prints a record file as JSON. Each test saves real ghost,
 * split or medal files through the game's own classes, or writes unusable bytes, and then runs the
 * launcher on the path. The constructor registers the serializer on the test host, because the
 * saving needs it. Inspect returns the exit code, the parsed JSON and the error text.
 */
using System.Numerics;
using System.Text.Json;
using Vantrel.Engine.Platform;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Launch;
using Vantrel.Services.Serialization;
using GameGhost = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Game.Tests.Launch;

public sealed class RecordFilePrinterTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public RecordFilePrinterTests() => _host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The output is parsed only when the code is 0; after a failure the JSON is null, and callers
    /// look at the error text instead.
    /// </summary>
    private static (int Code, JsonElement? Json, string Err) Inspect(string file)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameLauncher.Run(["inspect", file], output, error);
        return (code, code == 0 ? JsonDocument.Parse(output.ToString()).RootElement : null, error.ToString());
    }

    [Fact]
    public void A_ghost_file_prints_its_members_samples_splits_and_first_and_last_samples()
    {
        var ghost = new GameGhost();
        for (int i = 0; i < 100; i++)
        {
            ghost.timeStamp.Add(i * 0.02f);
            ghost.position.Add(new Vector3(i, 2f, 3f));
            ghost.rotation.Add(new Vector3(0f, i, 0f));
        }

        var splits = new Zwischenzeiten();
        splits.Add_Time(1.5f);
        splits.Add_Time(2.25f);
        ghost.Save_Data(_host.DataDirectory, "Egypt_GP", 2.5f, "Kim", 1, splits);

        var (code, json, _) = Inspect(Player_Settings.Ghost_Save_File_Name);

        Assert.Equal(0, code);
        var root = json!.Value;
        Assert.Equal("ghost", root.GetProperty("kind").GetString());
        Assert.Equal(100, root.GetProperty("samples").GetInt32());
        Assert.Equal([1.5f, 2.25f], root.GetProperty("splits").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal("Kim", root.GetProperty("members").GetProperty("Player_Name").GetString());
        // The capacity is the length of the stored backing array, not the number of samples. A
        // list filled one by one doubles from 4, so 100 entries end in an array of 128.
        Assert.Equal(128, root.GetProperty("members").GetProperty("position").GetProperty("capacity").GetInt32());
        // The last sample has index 99, and its position was built as (99, 2, 3).
        Assert.Equal([99f, 2f, 3f], root.GetProperty("last").GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(0f, root.GetProperty("first").GetProperty("time").GetSingle());
    }

    [Fact]
    public void Split_and_medal_files_print_their_kind_and_values()
    {
        // Both Save calls take the track from here to build their path, so it must be set before
        // them.
        Player_Settings.Track = "Italy_GP";
        var splits = new Zwischenzeiten();
        splits.Add_Time(9f);
        splits.Save(_host.DataDirectory);
        new Track_Stats { Bronze_Count = 3 }.Save(_host.DataDirectory);
        string stats = Path.Combine(_host.DataDirectory, "Italy_GP", "Stats");

        var split = Inspect(Path.Combine(stats, "Italy_GP_0.zt")).Json!.Value;
        var medal = Inspect(Path.Combine(stats, "Italy_GP_Stats.zt")).Json!.Value;

        Assert.Equal("split", split.GetProperty("kind").GetString());
        Assert.Equal([9f], split.GetProperty("members").GetProperty("zeiten_list").GetProperty("values").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal("medal", medal.GetProperty("kind").GetString());
        // Members are printed under their stored field names, so an auto-property appears under
        // the name of its compiler-made backing field. Renaming the property would change this
        // key.
        Assert.Equal(3, medal.GetProperty("members").GetProperty("<Bronze_Count>k__BackingField").GetInt32());
    }

    /// <summary>
    /// Null content means that the file is not created, which gives the missing file case; the
    /// others exist but hold nothing usable.
    /// </summary>
    [Theory]
    [InlineData("missing.zt", null)]
    [InlineData("empty.zt", new byte[0])]
    [InlineData("junk.zt", new byte[] { 0, 1, 2, 3, 4, 5 })]
    public void A_file_that_cannot_be_read_gives_one_line_and_exit_1(string name, byte[]? content)
    {
        string path = Path.Combine(_host.DataDirectory, name);
        if (content is not null)
        {
            File.WriteAllBytes(path, content);
        }

        var (code, _, err) = Inspect(path);

        Assert.Equal(1, code);
        // The user gets exactly one line, without a stack trace or the usage text. Code 1 sets an
        // unreadable file apart from wrong arguments, which give 2.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("vantrel: cannot read ", err, StringComparison.Ordinal);
    }
}
