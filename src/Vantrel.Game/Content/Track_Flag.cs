namespace Vantrel.Game.Content;

/// <summary>The country's flag, flown on poles by the road (scenery of the kind <see cref="Scenery_Kind.Flag"/>).</summary>
public sealed class Track_Flag
{
    public Flag_Pattern Pattern { get; set; }

    /// <summary>"#rrggbb", in the order the pattern names them.</summary>
    public List<string> Colours { get; set; } = [];

    /// <summary>How many colours each pattern needs.</summary>
    public static int Colours_Needed(Flag_Pattern pattern) => pattern switch
    {
        Flag_Pattern.Nordic_Cross => 2,
        Flag_Pattern.Union or Flag_Pattern.Stripes_Canton => 3,
        _ => 2,
    };
}
