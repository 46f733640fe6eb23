/*
 * Checks the list that House_Ads builds from the game's own tracks and cars: its order, its size
 * and the texts made from game data, so a change to a gold time or a car's price shows up here.
 */
using Vantrel.Game.Ads;
using Vantrel.Game.Content;

namespace Vantrel.Game.Tests.Ads;

public class HouseAdsTests
{
    [Fact]
    public void The_house_ads_lead_with_tracks_and_carry_every_track_with_its_map_and_gold_time()
    {
        var ads = House_Ads.Build();
        Assert.Equal(["Netherlands GP", "Austria GP"], ads.Take(2).Select(a => a.Title));
        // One advertisement for each track and for each car design but one.
        Assert.Equal(Track_Library.Track_Names.Count + Car_Designs.All.Count - 1, ads.Count);

        var netherlands = ads[0];
        Assert.Equal("Gold is under 01:09:400. Race the clock, beat your ghost.", netherlands.Line);
        Assert.Equal("RACE IT NOW", netherlands.Action);
        Assert.True(netherlands.Picture!.Count > 16);
        // The picture's X values are fractions from 0 to 1, not track units.
        Assert.All(netherlands.Picture, p => Assert.InRange(p.X, 0f, 1f));
        Assert.Equal(Track_Library.Track_Names.Count, ads.Count(a => a.Action == "RACE IT NOW"));
        Assert.Contains(ads, a => a.Title == "Formula No. 4" && a.Line.StartsWith("Yours at 2500 points", StringComparison.Ordinal));
    }
}
