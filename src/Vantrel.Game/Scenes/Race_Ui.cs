using Vantrel.Engine.Core;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Scenes;

/// <summary>What the race screens are made of, for the track scene to wire to its race controller.</summary>
/// <param name="Anzeige">The in-race display canvas (tag "UI_Anzeige").</param>
/// <param name="Time_Text">The race clock (tag "UI_Time_Text").</param>
/// <param name="Finish_UI">The finish screen template; the race controller shows a copy at the finish.</param>
/// <param name="Pause_Panel">The pause screen, hidden until Escape.</param>
public sealed record Race_Ui(Canvas Anzeige, TextWidget Time_Text, Canvas Finish_UI, SceneObject Pause_Panel);
