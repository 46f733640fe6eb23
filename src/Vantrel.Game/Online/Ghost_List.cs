namespace Vantrel.Game.Online;

/// <summary>
/// The browser's online ghosts made from the names a server listed: the names that read as ghosts, sorted by time with
/// a stable sort (equal times keep the server's order). It is made off the main thread, once per visit. A busy server
/// may list more than the browser holds: beyond <see cref="Max_Held"/> only what a view can show is kept, which is
/// each player's fastest ghost, every friend's ghosts and the ghosts just ahead of the personal best.
/// </summary>
public sealed class Ghost_List
{
    /// <summary>Rows held at most; this bounds the browser's memory whatever a server lists.</summary>
    public const int Max_Held = 100_000;

    /// <summary>Steps the Next best view takes from the personal best towards faster ghosts.</summary>
    public const int Next_Best_Steps = 5;

    private Ghost_List(List<Ghost_Item> items, int readable, int unreadable)
    {
        Items = items;
        Readable = readable;
        Unreadable = unreadable;
    }

    /// <summary>The rows, fastest first.</summary>
    public List<Ghost_Item> Items { get; }

    /// <summary>Listed names that read as ghosts, before any cut.</summary>
    public int Readable { get; }

    /// <summary>Listed names that do not read as ghosts and so are left out.</summary>
    public int Unreadable { get; }

    public bool Was_Cut => Items.Count < Readable;

    /// <param name="names">Bare names in the server's order.</param>
    /// <param name="personal_best_time">The player's best of this track and class, 0 for none.</param>
    /// <param name="friends">Display names of the player's friends.</param>
    public static Ghost_List From_Names(IReadOnlyList<string> names, float personal_best_time, IReadOnlySet<string> friends, int max_held = Max_Held)
    {
        var rows = new List<Ghost_Item>(Math.Min(names.Count, max_held));
        int unreadable = 0;
        foreach (var name in names)
        {
            if (Ghost_Item.Can_Read(name) && !Is_Personal_Best_Name(name))
            {
                rows.Add(new Ghost_Item(name));
            }
            else
            {
                unreadable++;
            }
        }

        var sorted = rows.OrderBy(item => item.Time_Value).ToList();
        return new Ghost_List(sorted.Count > max_held ? Cut(sorted, personal_best_time, friends, max_held) : sorted, sorted.Count, unreadable);
    }

    /// <summary>
    /// The ghosts the Next best view steps through: from the reference time, each time to the slowest ghost that is still
    /// faster, at most <see cref="Next_Best_Steps"/> times. A player may come more than once.
    /// </summary>
    public static List<Ghost_Item> Just_Ahead(List<Ghost_Item> sorted, float personal_best_time)
    {
        var steps = new List<Ghost_Item>(Next_Best_Steps);
        if (personal_best_time == 0f)
        {
            return steps;
        }

        float reference = personal_best_time;
        for (int step = 0; step < Next_Best_Steps; step++)
        {
            int faster = Last_Faster(sorted, reference);
            if (faster < 0)
            {
                break;
            }

            steps.Add(sorted[faster]);
            reference = sorted[faster].Time_Value;
        }

        return steps;
    }

    /// <summary>
    /// What a view can show of a list longer than the browser holds, in time order: the Next best ghosts, every
    /// friend's ghosts and each player's fastest. Should even those be too many (more players than rows held), they
    /// are taken in that order of need until the rows are full: the Next best ghosts, each friend's fastest, each
    /// player's fastest from the top, then the friends' slower ghosts. Every view then still shows what it would.
    /// </summary>
    private static List<Ghost_Item> Cut(List<Ghost_Item> sorted, float personal_best_time, IReadOnlySet<string> friends, int max_held)
    {
        var keep = new HashSet<Ghost_Item>(ReferenceEqualityComparer.Instance);
        foreach (var item in Just_Ahead(sorted, personal_best_time))
        {
            Take(item);
        }

        var friends_seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in sorted)
        {
            if (friends.Contains(item.User_Name) && friends_seen.Add(item.User_Name))
            {
                Take(item);
            }
        }

        var players = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in sorted)
        {
            if (players.Add(item.User_Name))
            {
                Take(item);
            }
        }

        foreach (var item in sorted)
        {
            if (friends.Contains(item.User_Name))
            {
                Take(item);
            }
        }

        var kept = new List<Ghost_Item>(keep.Count);
        foreach (var item in sorted)
        {
            if (keep.Contains(item))
            {
                kept.Add(item);
            }
        }

        return kept;

        void Take(Ghost_Item item)
        {
            if (keep.Count < max_held)
            {
                keep.Add(item);
            }
        }
    }

    /// <summary>The index of the last ghost faster than <paramref name="reference"/> in a list sorted by time; -1 for none.</summary>
    private static int Last_Faster(List<Ghost_Item> sorted, float reference)
    {
        int low = 0;
        int high = sorted.Count;
        while (low < high)
        {
            int middle = low + ((high - low) / 2);
            if (sorted[middle].Time_Value < reference)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low - 1;
    }

    private static bool Is_Personal_Best_Name(string name) =>
        name.Split('_') is { Length: > 2 } fields && fields[2].Contains(Ghost.Ghost_File_Name.Personal_Best, StringComparison.Ordinal);
}
