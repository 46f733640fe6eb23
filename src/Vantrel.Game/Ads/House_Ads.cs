using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Content;
using Vantrel.Game.Menu;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;

namespace Vantrel.Game.Ads;

/// <summary>
/// What the game advertises of itself: its tracks, each with its map and gold time, and after every second track
/// one of its cars with the points that unlock it.
/// </summary>
public static class House_Ads
{
    private static readonly Color[] Track_Colors =
    [
        new(1f, 0.42f, 0.12f, 1f), new(0.16f, 0.78f, 1f, 1f), new(1f, 0.80f, 0.16f, 1f), new(0.95f, 0.30f, 0.62f, 1f),
        new(0.45f, 0.92f, 0.36f, 1f), new(0.62f, 0.48f, 1f, 1f), new(1f, 0.30f, 0.26f, 1f), new(0.20f, 0.90f, 0.78f, 1f),
        new(0.98f, 0.62f, 0.20f, 1f),
    ];

    /// <summary>A car seen from the side, wheel arches and all, in fractions of its box.</summary>
    private static readonly Vector2[] Car_Side =
    [
        new(0.02f, 0.70f), new(0.04f, 0.54f), new(0.28f, 0.47f), new(0.41f, 0.27f), new(0.65f, 0.25f), new(0.79f, 0.44f),
        new(0.95f, 0.50f), new(0.98f, 0.70f), new(0.87f, 0.70f), new(0.84f, 0.60f), new(0.77f, 0.56f), new(0.70f, 0.60f),
        new(0.67f, 0.70f), new(0.34f, 0.70f), new(0.31f, 0.60f), new(0.24f, 0.56f), new(0.17f, 0.60f), new(0.14f, 0.70f),
    ];

    /// <summary>Hands the game's advertisements to the network.</summary>
    public static void Offer(IAdvertising advertising) => advertising.SetHouseAds(Build);

    public static List<HouseAd> Build()
    {
        var tracks = Track_Library.Track_Names.Select((name, i) => Track_Ad(Track_Library.Load(name), Track_Colors[i % Track_Colors.Length])).ToList();
        var cars = Car_Designs.All.Where(c => c.Number > 1).Select(Car_Ad).ToList();
        // The tracks are what the game is about: two of them for every car.
        var ads = new List<HouseAd>();
        for (int i = 0; i < tracks.Count || i / 2 < cars.Count; i++)
        {
            if (i < tracks.Count)
            {
                ads.Add(tracks[i]);
            }

            if (i % 2 == 1 && i / 2 < cars.Count)
            {
                ads.Add(cars[i / 2]);
            }
        }

        return ads;
    }

    public static HouseAd Track_Ad(Track_Data track, Color accent) => new(
        track.Title + " GP",
        "Gold is under " + Player_Settings.Show_Time(track.GoldTime) + ". Race the clock, beat your ghost.",
        "RACE IT NOW",
        accent,
        Track_Build_Cache.Picture(track));

    public static HouseAd Car_Ad(Car_Design car)
    {
        int points = Select_Car.Car_Points[car.Number];
        string style = car.Style.ToString().Replace('_', ' ');
        return new HouseAd(
            string.Create(CultureInfo.InvariantCulture, $"{style} No. {car.Number}"),
            string.Create(CultureInfo.InvariantCulture, $"Yours at {points} points. Every medal brings it closer."),
            "DRIVE IT NOW",
            car.Paint,
            Car_Side);
    }
}
