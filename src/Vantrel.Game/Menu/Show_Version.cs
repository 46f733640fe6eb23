using Vantrel.Engine.Core;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Menu;

/// <summary>Shows the game's version in the corner of a screen.</summary>
public class Show_Version : Component
{
    public TextWidget? Version_Text;

    public override void Start() => Version_Text!.Text = Engine.Application.Version;
}
