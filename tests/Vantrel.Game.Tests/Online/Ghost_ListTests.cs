using Vantrel.Game.Online;

namespace Vantrel.Game.Tests.Online;

public sealed class Ghost_ListTests
{
    /// <summary>
    /// Player and time of each listed ghost, in the server's order: A has five ghosts, B two, D two, the friend F
    /// three; the personal best of 35 s has C, B, B, A and A just ahead of it.
    /// </summary>
    private static readonly string[] Listed =
    [
        "T_GP_D_50_0_ghost.zt", "T_GP_A_12_0_ghost.zt", "T_GP_A_10_0_ghost.zt", "junk", "T_GP_F_41_0_ghost.zt", "T_GP_A_11_0_ghost.zt",
        "T_GP_B_20_0_ghost.zt", "T_GP_A_13_0_ghost.zt", "T_GP_E_60_0_ghost.zt", "T_GP_F_40_0_ghost.zt", "T_GP_B_21_0_ghost.zt",
        "T_GP_A_14_0_ghost.zt", "T_GP_C_30_0_ghost.zt", "T_GP_F_42_0_ghost.zt", "T_GP_D_51_0_ghost.zt",
    ];

    public static TheoryData<string, int, float, string[]> Cuts => new()
    {
        { "all held", 100, 35f, ["A10", "A11", "A12", "A13", "A14", "B20", "B21", "C30", "F40", "F41", "F42", "D50", "D51", "E60"] },
        { "fastest of each player, every friend's, next best", 12, 35f, ["A10", "A13", "A14", "B20", "B21", "C30", "F40", "F41", "F42", "D50", "E60"] },
        { "too few rows even for those: friends' slower ghosts and the slowest player go", 8, 35f, ["A10", "A13", "A14", "B20", "B21", "C30", "F40", "D50"] },
        { "no personal best: nothing is just ahead", 8, 0f, ["A10", "B20", "C30", "F40", "F41", "F42", "D50", "E60"] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_list_longer_than_held_keeps_what_the_views_show_in_time_order(string what, int max_held, float personal_best, string[] kept)
    {
        var list = Ghost_List.From_Names(Listed, personal_best, new HashSet<string>(["F"], StringComparer.Ordinal), max_held);

        Assert.True(kept.SequenceEqual(list.Items.Select(i => $"{i.User_Name}{i.Time_Value}")), $"{what}: {string.Join(' ', list.Items.Select(i => $"{i.User_Name}{i.Time_Value}"))}");
        Assert.Equal(14, list.Readable);
        Assert.Equal(1, list.Unreadable);
        Assert.Equal(kept.Length < 14, list.Was_Cut);
    }

    [Fact]
    public void Next_best_steps_down_to_strictly_faster_ghosts_and_equal_times_keep_the_servers_order()
    {
        var list = Ghost_List.From_Names(
            ["T_GP_X_30_0_ghost.zt", "T_GP_Y_30_0_ghost.zt", "T_GP_Z_35_0_ghost.zt", "T_GP_W_20_0_ghost.zt", "T_GP_V_36_0_ghost.zt"],
            35f, new HashSet<string>(StringComparer.Ordinal));

        Assert.Equal(["W", "X", "Y", "Z", "V"], list.Items.Select(i => i.User_Name));
        // Equal to the personal best is not ahead of it; each step is strictly faster, so of two equal times only the later listed one is a step.
        Assert.Equal(["Y", "W"], Ghost_List.Just_Ahead(list.Items, 35f).Select(i => i.User_Name));
        Assert.Empty(Ghost_List.Just_Ahead(list.Items, 0f));
    }
}
