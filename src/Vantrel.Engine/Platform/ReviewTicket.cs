namespace Vantrel.Engine.Platform;

/// <summary>
/// What a successful review request hands back: the platform's permission to launch its rating dialog once. Opaque
/// to the game, which only passes it on.
/// </summary>
public sealed class ReviewTicket
{
    public ReviewTicket(string id)
    {
        Id = id;
    }

    public string Id { get; }

    public override string ToString() => $"review ticket {Id}";
}
