namespace Vantrel.Engine.Platform;

/// <summary>
/// What a load asks the network for. The game asks with no targeting, keywords or extras; the keywords are there for
/// a caller that has some, and the house network ignores them.
/// </summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
}
