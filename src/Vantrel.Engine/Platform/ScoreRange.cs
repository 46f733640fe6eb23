namespace Vantrel.Engine.Platform;

/// <summary>A slice of a board: <see cref="Count"/> entries from the rank position <see cref="From"/> (1 is the top).</summary>
public readonly record struct ScoreRange(int From, int Count)
{
    /// <summary>The most entries one load returns.</summary>
    public const int PageSize = 25;

    /// <summary>The first page, as an unranged query loads it.</summary>
    public static ScoreRange FirstPage => new(1, PageSize);
}
