using Vantrel.Game.Content;

namespace Vantrel.Game.Tests.Content;

public class TrackDataTests
{
    public static TheoryData<string> Tracks => [.. Track_Library.Track_Names];

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_file_loads_and_keeps_the_rules(string name)
    {
        var data = Track_Library.Load(name);
        var g = Track_Geometry.From(data);

        Assert.Equal(name, data.Name);
        Assert.InRange(g.Length, 1500f, 4000f);
        Assert.InRange(data.Gates.Length, 5, 8);
        // A better medal needs a shorter time, and equal times are refused.
        Assert.True(data.GoldTime < data.SilverTime && data.SilverTime < data.BronzeTime);
        Assert.All(g.Grade, grade => Assert.InRange(MathF.Abs(grade), 0f, Track_Layout.Max_Grade));
        // Closed: the last sample leads back to the first as any sample leads to the next.
        Assert.InRange(System.Numerics.Vector3.Distance(g.Points[^1], g.Points[0]), 0.5f * g.Spacing, 1.5f * g.Spacing);
        // Two stretches passing each other each need room from centre line to outer barrier, hence
        // twice that distance plus the gap.
        Assert.True(Track_Checks.ClosestApproach(g) >= (2f * Track_Layout.Barrier_Outer(data.RoadWidth)) + Track_Layout.Section_Gap);
    }

    [Fact]
    public void Tracks_asked_for_from_many_threads_at_once_are_read_once_each_and_shared()
    {
        // The start-up reads tracks ahead on pool threads while the scene may already ask for them.
        var names = Track_Library.Track_Names.SelectMany(n => Enumerable.Repeat(n, 6)).ToArray();
        var loaded = new Track_Data[names.Length];
        Parallel.For(0, names.Length, new ParallelOptions { MaxDegreeOfParallelism = 12 }, i => loaded[i] = Track_Library.Load(names[i]));

        for (int i = 0; i < names.Length; i++)
        {
            Assert.Equal(names[i], loaded[i].Name);
            Assert.Same(Track_Library.Load(names[i]), loaded[i]);
        }
    }
}
