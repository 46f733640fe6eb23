using System.Text.Json.Serialization;

namespace Vantrel.Services.Review;

/// <summary>What the player answered the rating dialog so far: the stars given (0 for none yet) and how often "Not now".</summary>
public sealed record ReviewAnswer(int Stars, int NotNowCount)
{
    public static readonly ReviewAnswer None = new(0, 0);

    [JsonIgnore]
    public bool Rated => Stars > 0;
}
