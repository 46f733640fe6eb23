using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Race;

/// <summary>
/// Beside the clock, for two seconds after each gate: how far this split is ahead of the best split (green, "-0.412")
/// or behind it (red, "+0.218"). A gate without a best split to compare with shows nothing.
/// </summary>
public sealed class Split_Delta_Display : Component
{
    public const float Show_Seconds = 2f;

    public TextWidget? Delta_Text;
    public Player? Race;

    private int _splits_seen;
    private float _shown_for;
    private char[] _text = [];

    public override void Awake() => _text = new char[24];

    public override void Start()
    {
        Race ??= Scene.FindComponent<Player>();
        Delta_Text!.SetText([]);
    }

    public override void LateUpdate()
    {
        if (Race is null)
        {
            return;
        }

        if (Race.Sektor_Time_Counter != _splits_seen)
        {
            _splits_seen = Race.Sektor_Time_Counter;
            Show_Latest_Split();
        }
        else if (_shown_for > 0f)
        {
            _shown_for -= Time.DeltaTime;
            if (_shown_for <= 0f)
            {
                Delta_Text!.SetText([]);
            }
        }
    }

    private void Show_Latest_Split()
    {
        int index = _splits_seen - 1;
        var splits = Race!.Sektor_Time.zeiten_list;
        var best = Race.Best_Time.zeiten_list;
        if (index < 0 || index >= splits.Count || index >= best.Count || best[index] == 0f)
        {
            return;
        }

        float delta = splits[index] - best[index];
        int length = Format_Delta(delta, _text);
        Delta_Text!.SetText(_text.AsSpan(0, length));
        // Equal to the best is not ahead of it, as the clock's own colour says.
        Delta_Text.Color = delta < 0f ? Color.Green : Color.Red;
        _shown_for = Show_Seconds;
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
