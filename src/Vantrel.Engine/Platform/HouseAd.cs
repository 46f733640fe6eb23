using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Platform;

/// <summary>
/// One advertisement the game makes for itself: a title, one line of text, the call to action, an accent colour and
/// optionally a picture drawn as a closed line through points from 0 to 1 across its box (y downwards).
/// </summary>
public sealed record HouseAd(string Title, string Line, string Action, Color Accent, IReadOnlyList<Vector2>? Picture = null);
