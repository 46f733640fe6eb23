namespace Vantrel.Engine.Platform;

/// <summary>The system's "share with..." sheet for one message, under a title the game chose.</summary>
public sealed record ShareChooser(ShareIntent Target, string Title);
