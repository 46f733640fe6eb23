using Vantrel.Engine.Core;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Ads;

/// <summary>The message of the advertisement dialog: it names the points when the dialog grants them.</summary>
public sealed class Check_Restarts : Component
{
    public TextWidget? message_box_text;

    public override void Awake()
    {
        var script = Scene.Find("BTN_Show_Ads")!.GetComponent<GoogleAdsScript>()!;
        if (script.Get_Points)
        {
            message_box_text!.Text = "Show Ads for 500 Points ?";
        }
    }
}
