/*
 * Builds matching pairs of records, one from the game's classes and one from their test twins, so
 * that two serializers can be given equal data. The sample values come from shared functions of
 * the index, which keeps both ghosts alike for a given count. Whatever one builder of a pair sets,
 * the other must set too, or a comparison would fail for reasons unrelated to the serializer.
 */
using GameGhostSave = Vantrel.Game.Ghost.Ghost_Save;
using GameStats = Vantrel.Game.Records.Track_Stats;
using GameVector = Vantrel.Game.Ghost.Vector3_Serial;
using GameZwischenzeiten = Vantrel.Game.Records.Zwischenzeiten;
using RefGhostSave = Vantrel.Services.Tests.Reference.Ghost_Save;
using RefStats = Vantrel.Services.Tests.Reference.Track_Stats;
using RefVector = Vantrel.Services.Tests.Reference.Vector3_Serial;
using RefZwischenzeiten = Vantrel.Services.Tests.Reference.Zwischenzeiten;

namespace Vantrel.Services.Tests.Serialization;

/// <summary>The same runs built twice, once as the game's classes and once as the reference serializer's twins.</summary>
internal static class GameRecords
{
    /// <summary>
    /// Samples lie 0.02 apart, so sample 50 is stamped at about 1.
    /// </summary>
    public static float Stamp(int i) => i * 0.02f;

    /// <summary>
    /// The height repeats after seven samples while the other two axes keep moving: sample 8 gives
    /// (4, 2.25, -6).
    /// </summary>
    public static (float X, float Y, float Z) Position(int i) => (i * 0.5f, 1.25f + (i % 7), -i * 0.75f);

    /// <summary>
    /// Angles wrap at 360, so sample 130 gives (130, 30, 0.5).
    /// </summary>
    public static (float X, float Y, float Z) Rotation(int i) => (i % 360, (i * 3) % 360, 0.5f);

    /// <summary>
    /// These fractions are exact in binary, so the floats hold them without rounding.
    /// </summary>
    public static float[] Splits { get; } = [20.125f, 41.5f, 63.0625f];

    public static GameGhostSave GameGhost(int samples, float[]? splits = null, string track = "Netherlands_GP", string player = "Personal Best")
    {
        var ghost = new GameGhostSave { Track_Name = track, Track_Time = 83.456f, Player_Name = player, Speed_Level = 1, sektor_time = new GameZwischenzeiten() };
        for (int i = 0; i < samples; i++)
        {
            ghost.timeStamp.Add(Stamp(i));
            var (px, py, pz) = Position(i);
            ghost.position.Add(new GameVector(px, py, pz));
            var (rx, ry, rz) = Rotation(i);
            ghost.rotation.Add(new GameVector(rx, ry, rz));
        }

        // Null selects the default splits, whereas an empty array gives a ghost with no splits.
        foreach (float s in splits ?? Splits)
        {
            ghost.sektor_time.Add_Time(s);
        }

        return ghost;
    }

    public static RefGhostSave ReferenceGhost(int samples, float[]? splits = null, string track = "Netherlands_GP", string player = "Personal Best")
    {
        var ghost = new RefGhostSave { Track_Name = track, Track_Time = 83.456f, Player_Name = player, Speed_Level = 1, sektor_time = new RefZwischenzeiten() };
        // Samples are added one by one, so the lists grow by doubling (4, 8, 16). The reference
        // serializer writes a list's whole backing array, spare slots included, so the way of
        // filling it affects the bytes.
        for (int i = 0; i < samples; i++)
        {
            ghost.timeStamp.Add(Stamp(i));
            var (px, py, pz) = Position(i);
            ghost.position.Add(new RefVector(px, py, pz));
            var (rx, ry, rz) = Rotation(i);
            ghost.rotation.Add(new RefVector(rx, ry, rz));
        }

        foreach (float s in splits ?? Splits)
        {
            ghost.sektor_time.zeiten_list.Add(s);
        }

        return ghost;
    }

    public static GameZwischenzeiten GameSplits(params float[] splits)
    {
        var record = new GameZwischenzeiten();
        foreach (float s in splits)
        {
            record.Add_Time(s);
        }

        return record;
    }

    public static RefZwischenzeiten ReferenceSplits(params float[] splits)
    {
        var record = new RefZwischenzeiten();
        record.zeiten_list.AddRange(splits);
        return record;
    }

    public static GameStats GameStats(int gold, int silber, int bronze, int normal) =>
        new() { Gold_Count = gold, Silber_Count = silber, Bronze_Count = bronze, Normal_Count = normal };

    public static RefStats ReferenceStats(int gold, int silber, int bronze, int normal) =>
        new() { Gold_Count = gold, Silber_Count = silber, Bronze_Count = bronze, Normal_Count = normal };
}
