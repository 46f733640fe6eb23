using Vantrel.Game.Records;

namespace Vantrel.Game.Ghost;

/// <summary>What a ghost file says about its run, besides the samples.</summary>
internal sealed record Ghost_Description(string? Track_Name, float Track_Time, string? Player_Name, int Speed_Level, Zwischenzeiten? Splits);
