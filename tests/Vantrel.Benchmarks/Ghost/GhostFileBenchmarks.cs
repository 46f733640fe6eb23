using System.Buffers;
using System.Numerics;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Services.Serialization;
using GameGhost = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Benchmarks.Ghost;

/// <summary>
/// A five-minute ghost (15,000 samples at 50 Hz, lists grown as the recorder grows them, three splits) saved and
/// loaded by the game, beside the platform's reference serializer on the same record and the same kind of file.
/// The plain file benchmarks write over the file in place (open-or-create, then cut to length) and do not flush;
/// the game's own save writes a new file, flushes it to disk and renames it over the old one.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class GhostFileBenchmarks
{
    private const int Samples = 15_000;
    private readonly GameGhost _ghost = new();
    private readonly GameGhost _replay = new();
    private readonly NrbfSerializer _serializer = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1 << 20);
    private HeadlessHost _host = null!;
    private Zwischenzeiten _splits = null!;
    private Ghost_Save _record = null!;
    private string _gameFile = null!;
    private string _memoryDirectory = null!;
    private string _plainFile = null!;
    private string _referenceFile = null!;
    private byte[] _message = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark runner builds its own host project, which does not carry the project's opt-in.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _host = new HeadlessHost();
        _host.Engine.Services.Register<IObjectSerializer>(_serializer);
        Game_Platform.Attach(_host.Engine);
        for (int i = 0; i < Samples; i++)
        {
            _ghost.timeStamp.Add(i * 0.02f);
            _ghost.position.Add(new Vector3(i * 0.37f, 1.2f + MathF.Sin(i * 0.01f), i * -0.21f));
            _ghost.rotation.Add(new Vector3(0.5f, (i * 0.7f) % 360f, 0.1f));
        }

        _splits = new Zwischenzeiten();
        _splits.Add_Time(100.25f);
        _splits.Add_Time(201.5f);
        _splits.Add_Time(299.75f);

        _ghost.Save_Data(_host.DataDirectory, "Netherlands_GP", 300f, "Personal Best", 2, _splits);
        _gameFile = Player_Settings.Ghost_Save_File_Name;
        _record = Ghost_Save.Load(_gameFile);
        _plainFile = Path.Combine(_host.DataDirectory, "plain_ghost.zt");
        _referenceFile = Path.Combine(_host.DataDirectory, "reference_ghost.zt");
        ReferenceSave();
        NrbfSaveUnflushed();
        _message = File.ReadAllBytes(_gameFile);
        _memoryDirectory = Directory.CreateTempSubdirectory("vantrel-bench-ghost-").FullName;
        if (Directory.Exists("/dev/shm"))
        {
            Directory.Delete(_memoryDirectory);
            _memoryDirectory = Directory.CreateDirectory(Path.Combine("/dev/shm", Path.GetFileName(_memoryDirectory))).FullName;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_memoryDirectory, recursive: true);
        _host.Dispose();
    }

    [Benchmark(Description = "game Save_Data: whole file, flushed to disk, renamed")]
    [BenchmarkCategory("save")]
    public void GameSaveData() => _ghost.Save_Data(_host.DataDirectory, "Netherlands_GP", 300f, "Personal Best", 2, _splits);

    /// <summary>The game's whole save where flushing costs nothing (a memory file system, /dev/shm): the save apart from the flush.</summary>
    [Benchmark(Description = "game Save_Data on /dev/shm: whole file, flush free, renamed")]
    [BenchmarkCategory("save")]
    public void GameSaveDataFlushFree() => _ghost.Save_Data(_memoryDirectory, "Netherlands_GP", 300f, "Personal Best", 2, _splits);

    [Benchmark(Description = "NRBF writer, record to a file, not flushed")]
    [BenchmarkCategory("save")]
    public void NrbfSaveUnflushed()
    {
        // Only the written count is reset; the storage stays, and without the reset each save
        // would append to the previous one.
        _buffer.ResetWrittenCount();
        _serializer.Serialize(_record.To_Record(reuse_buffers: true), _buffer);
        // A buffer size of 1 turns off the stream's own buffering, since the whole message is
        // already in one span.
        using var file = new FileStream(_plainFile, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1);
        file.Write(_buffer.WrittenSpan);
        // Opening does not truncate, so this cuts off any tail left by a longer earlier file.
        file.SetLength(file.Position);
    }

    [Benchmark(Description = "NRBF writer, record to memory")]
    [BenchmarkCategory("save")]
    public int NrbfSaveToMemory()
    {
        _buffer.ResetWrittenCount();
        _serializer.Serialize(_record.To_Record(reuse_buffers: true), _buffer);
        // Returning the count gives the benchmark runner a result to consume, so the work cannot
        // be discarded as unused.
        return _buffer.WrittenCount;
    }

    [Benchmark(Baseline = true, Description = "BinaryFormatter, record to a file, not flushed")]
    [BenchmarkCategory("save")]
    public void ReferenceSave()
    {
        using var file = new FileStream(_referenceFile, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 4096);
        // The record object is serialized directly here, without the To_Record conversion that the
        // NRBF benchmarks include in their time.
        new BinaryFormatter().Serialize(file, _record);
        file.SetLength(file.Position);
    }

    [Benchmark(Description = "game Load_Data: file to the replay ghost")]
    [BenchmarkCategory("load")]
    public bool GameLoadData() => _replay.Load_Data(_gameFile);

    /// <summary>
    /// This stops at the Ghost_Save object, whereas the game's load also has a replay ghost to
    /// fill.
    /// </summary>
    [Benchmark(Description = "NRBF reader, file to Ghost_Save")]
    [BenchmarkCategory("load")]
    public Ghost_Save NrbfLoad() => Ghost_Save.Load(_gameFile);

    [Benchmark(Description = "NRBF reader, memory to records (no game classes)")]
    [BenchmarkCategory("load")]
    public SerialObject NrbfDecodeFromMemory() => _serializer.Deserialize(_message);

    [Benchmark(Baseline = true, Description = "BinaryFormatter, file to Ghost_Save")]
    [BenchmarkCategory("load")]
    public object ReferenceLoad()
    {
        using var file = new FileStream(_referenceFile, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
        return new BinaryFormatter().Deserialize(file);
    }
}
