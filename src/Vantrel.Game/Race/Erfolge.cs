using Vantrel.Engine.Core;

namespace Vantrel.Game.Race;

/// <summary>
/// The medal picture of the finish screen. It looks the pictures up by name in the scene rather than under its own
/// object, so it serves whichever copy of the finish screen is showing.
/// </summary>
public sealed class Erfolge : Component
{
    public void Set_Erfolg(string name)
    {
        var erfolge = Scene.Find("Erfolge");
        if (erfolge is null)
        {
            return;
        }

        foreach (var child in erfolge.Children)
        {
            child.SetActive(child.Name == name);
        }
    }
}
