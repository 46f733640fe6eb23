/*
 * Update rewrites the clock, speed bar and quality label each frame, while Celebrate and
 * NextQuality serve as button handlers. The properties are filled in by whoever builds the HUD,
 * and a null one is skipped.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Raylib.Demo;

/// <summary>The demo's HUD: a running clock, a speed bar, confetti on a click and the quality level on a button.</summary>
public sealed class DemoHud : Component
{
    /// <summary>
    /// Holds mm:ss:fff and is reused, so the clock builds no new string here each frame.
    /// </summary>
    private readonly char[] _clock = new char[9];

    public DemoDriver? Driver { get; set; }

    public TextWidget? TimeText { get; set; }

    public ImageWidget? SpeedFill { get; set; }

    public TextWidget? QualityLabel { get; set; }

    public ParticleSystem? Confetti { get; set; }

    /// <summary>Caps the frame rate as the game's race camera does.</summary>
    public override void Start() => Time.TargetFrameRate = 90;

    public override void Update()
    {
        float t = Time.Time;
        // At 75.25 s this is 75250, shown as 01:15:250; minutes wrap to 00 after an hour.
        int ms = (int)(t * 1000f);
        Write(_clock, 0, (ms / 60000) % 60, 2);
        _clock[2] = ':';
        Write(_clock, 3, (ms / 1000) % 60, 2);
        _clock[5] = ':';
        Write(_clock, 6, ms % 1000, 3);
        TimeText?.SetText(_clock);
        if (SpeedFill is not null && Driver is not null)
        {
            // DemoDriver tops out at 1.6 times BaseSpeed, which fills the bar; cruising shows
            // 0.625.
            SpeedFill.FillAmount = Math.Clamp(Driver.Speed / (DemoDriver.BaseSpeed * 1.6f), 0f, 1f);
        }

        QualityLabel?.SetText(Engine.Quality.LevelName switch
        {
            "Low" => "Quality: Low",
            "Medium" => "Quality: Medium",
            _ => "Quality: High",
        });
    }

    public void Celebrate() => Confetti?.Emit(160);

    /// <summary>
    /// Steps through levels 0, 1, 2 and back to 0.
    /// </summary>
    public void NextQuality() => Engine.Quality.SetLevel((Engine.Quality.Level + 1) % 3);

    private static void Write(char[] into, int at, int value, int digits)
    {
        // Fills from the last digit backwards, which pads with zeros on the left.
        for (int i = digits - 1; i >= 0; i--)
        {
            into[at + i] = (char)('0' + (value % 10));
            value /= 10;
        }
    }
}
