namespace Vantrel.Engine.Platform;

/// <summary>
/// The game's rule for player names, handed to the social services so that they check names as the game does
/// without a copy of their own.
/// </summary>
/// <param name="Problem">Null when a name may be used, otherwise why not, in words for the player.</param>
/// <param name="Clean">A system user name made into a usable player name; never empty.</param>
public sealed record ProfileNameRule(Func<string?, string?> Problem, Func<string?, string> Clean);
