/*
 * Steps a shared car number, Player_Settings.Car_Count, through the designs and puts the matching
 * design on the menu's display car. Moves also store the number in the preferences, while Load_Car
 * only applies one it is given. Update compares the player's points with the shown car's price
 * each frame and sets the lock panel and Car_is_Selected. Awake must run first, as it finds the
 * car and widgets the other methods use.
 */
using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Vehicle;

namespace Vantrel.Game.Menu;

/// <summary>
/// Steps through the car designs on the menu's display car. Cars unlock by points from a fixed table; nothing is
/// spent, and a locked car only keeps the play button off.
/// </summary>
public class Select_Car : Component
{
    /// <summary>Points needed for each car, by car number (index 0 unused).</summary>
    public static readonly int[] Car_Points =
    [
        0, 0, 500, 1500, 2500, 3500, 4000, 4500, 5000, 5500, 6000, 6500, 7000, 7500, 8000, 8500, 9000, 9500, 10000, 10500,
    ];

    public Car? car;
    public SceneObject? Points_Panel;
    public TextWidget? Points_Text;

    public override void Awake()
    {
        car = Scene.Find(Car_Builder.Car_Name)!.GetComponent<Car>();
        Points_Panel = Scene.Find("Points_Cars");
        Points_Text = Scene.Find("Text_Car_Points")!.GetComponent<TextWidget>();
        Show_Car(0);
    }

    public override void Update() => Check_Points(Player_Settings.Car_Count);

    public void Move_Left()
    {
        // Wraps at the ends: with 19 designs, left from car 1 gives 19 and right from 19 gives 1.
        Player_Settings.Car_Count = Player_Settings.Car_Count > 1 ? Player_Settings.Car_Count - 1 : Design_Count();
        Show_Car(0);
        Preferences.SetInt(Pref_Keys.Car, Player_Settings.Car_Count);
    }

    public void Move_Right()
    {
        int count = Design_Count();
        Player_Settings.Car_Count = Player_Settings.Car_Count < count ? Player_Settings.Car_Count + 1 : 1;
        Show_Car(0);
        Preferences.SetInt(Pref_Keys.Car, Player_Settings.Car_Count);
    }

    public void Load_Car(int car_count)
    {
        // Zero, or a number above the display car's own count, falls back to car 1.
        if (car_count == 0 || car!.Car_Count() < car_count)
        {
            Player_Settings.Car_Count = 1;
        }
        else
        {
            Player_Settings.Car_Count = car_count;
        }

        Show_Car(0);
    }

    /// <summary>
    /// Builds the name from the shared number, so Car_Count must be set before the call.
    /// </summary>
    public void Show_Car(int c) => car!.Set_Design_Menu("Car_" + Player_Settings.Car_Count.ToString(CultureInfo.InvariantCulture));

    public void Check_Points(int car_count)
    {
        // Keeps the index inside the table; for other numbers the panel and Car_is_Selected stay
        // as they were.
        if (car_count >= 1 && car_count <= 19)
        {
            Show_Points(car_count, Car_Points[car_count]);
        }
    }

    public void Show_Points(int car_count, int points)
    {
        Points_Text!.Text = points.ToString(CultureInfo.InvariantCulture);
        // Exact points are enough: car 2 is locked at 499 and open at 500.
        bool locked = Player_Settings.Player_Points < points;
        Points_Panel!.SetActive(locked);
        Player_Settings.Car_is_Selected = !locked;
    }

    private int Design_Count() => Scene.Find("Car_Design")!.Children.Count;
}
