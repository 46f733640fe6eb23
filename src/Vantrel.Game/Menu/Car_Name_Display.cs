/*
 * Polls the selected car number and rewrites the label only when it differs from the last one
 * written; the total is counted from the children of Car_Design at that moment, or 0 without that
 * object.
 */
using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>Names the car shown on the turntable, "CAR 3 / 19".</summary>
public class Car_Name_Display : Component
{
    public TextWidget? Car_Text;
    private int _shown = -1;

    public override void Update()
    {
        int car = Player_Settings.Car_Count;
        if (car == _shown)
        {
            return;
        }

        _shown = car;
        int count = Scene.Find("Car_Design")?.Children.Count ?? 0;
        Car_Text!.Text = "CAR " + car.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
    }
}
