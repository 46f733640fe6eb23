using Vantrel.Engine.Core;

namespace Vantrel.Game.Race;

/// <summary>
/// The finish card's "NEW RECORD" badge: shown when the lap just finished set the record. The card is copied in
/// during the finish evaluation, which has decided the record by the time the copy starts.
/// </summary>
public sealed class New_Record_Badge : Component
{
    public SceneObject? Badge;

    public override void Start() => Badge!.SetActive(Scene.FindComponent<Player>()?.New_Record == true);
}
