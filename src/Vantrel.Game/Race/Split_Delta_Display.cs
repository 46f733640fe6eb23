using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Race;

/// <summary>
/// Beside the clock, from each gate to the next: how far this split is ahead of the best split (green, "-0.412") or
/// behind it (red, "+0.218"), on a dark plate framed in the same colour so it reads over sand, snow and asphalt
/// alike. A gate without a best split to compare with takes the plate away.
/// </summary>
public sealed class Split_Delta_Display : Component
{
    public TextWidget? Delta_Text;

    /// <summary>The plate behind the text; shown only while there is a difference to read.</summary>
    public ImageWidget? Plate;

    public Player? Race;

    private int _splits_seen;
    private char[] _text = [];

    public override void Awake() => _text = new char[24];

    public override void Start()
    {
        Race ??= Scene.FindComponent<Player>();
        Hide();
    }

    public override void LateUpdate()
    {
        if (Race is null || Race.Sektor_Time_Counter == _splits_seen)
        {
            return;
        }

        _splits_seen = Race.Sektor_Time_Counter;
        Show_Latest_Split();
    }

    private void Show_Latest_Split()
    {
        int index = _splits_seen - 1;
        var splits = Race!.Sektor_Time.zeiten_list;
        var best = Race.Best_Time.zeiten_list;
        if (index < 0 || index >= splits.Count || index >= best.Count || best[index] == 0f)
        {
            Hide();
            return;
        }

        float delta = splits[index] - best[index];
        int length = Format_Delta(delta, _text);
        Delta_Text!.SetText(_text.AsSpan(0, length));
        // Equal to the best is not ahead of it, as the clock's own colour says.
        var colour = delta < 0f ? Color.Green : Color.Red;
        Delta_Text.Color = colour;
        if (Plate is not null)
        {
            Plate.OutlineColor = colour;
            Plate.SceneObject.SetActive(true);
        }
    }

    private void Hide()
    {
        Delta_Text!.SetText([]);
        Plate?.SceneObject.SetActive(false);
    }

    /// <summary>A difference in seconds as "-0.412" or "+0.218", to the millisecond; an exact tie reads "+0.000".</summary>
    public static int Format_Delta(float seconds, Span<char> into)
    {
        long millis = (long)Math.Round(Math.Abs((double)seconds) * 1000.0, MidpointRounding.AwayFromZero);
        into[0] = seconds < 0f && millis != 0 ? '-' : '+';
        int at = 1;
        (millis / 1000).TryFormat(into[at..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        at += written;
        into[at++] = '.';
        (millis % 1000).TryFormat(into[at..], out written, "000", System.Globalization.CultureInfo.InvariantCulture);
        return at + written;
    }
}
