using Vantrel.Engine.Core;

namespace Vantrel.Game.Menu;

/// <summary>The scene's manager object, reachable from anywhere while its scene runs.</summary>
public class ManageScript : Component
{
    public static ManageScript? Instance { get; private set; }

    public override void Start() => Instance = this;
}
