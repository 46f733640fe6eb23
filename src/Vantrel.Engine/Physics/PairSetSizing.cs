using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Vantrel.Engine.Physics;

/// <summary>
/// Starts Jitter2's broad-phase pair set small. The library never lets it hold fewer than 16,384 slots and walks every
/// slot on every step, while a scene here holds a handful of pairs (one car on a static world): that walk was about
/// 40 % of a headless frame. The set stays a power of two, so its own hashing and growth work unchanged: past half
/// full it grows back to the library's size. There is no option for this, so it is reached by reflection; the
/// shape it relies on is checked once, loudly, and by a test that fails when an upgrade changes it.
/// </summary>
internal static class PairSetSizing
{
    /// <summary>
    /// Slots the set starts with: room for 128 pairs before the library grows it. A lap holds up to a dozen, a car
    /// along a barrier at 170 km/h about 40; the walk over the empty slots was still 6 % of a headless frame at 1,024.
    /// </summary>
    public const int InitialSlots = 256;

    private static readonly FieldInfo PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(typeof(DynamicTree).FullName, "potentialPairs");

    private static readonly FieldInfo SlotsField = PairsField.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance)
        ?? throw new MissingFieldException(PairsField.FieldType.FullName, "Slots");

    private static readonly Type SlotType = SlotsField.FieldType.IsArray
        ? SlotsField.FieldType.GetElementType()!
        : throw new MissingFieldException(PairsField.FieldType.FullName, "Slots (an array)");

    /// <summary>Shrinks the pair set of a world that holds no pairs yet; a world with pairs is left alone.</summary>
    public static void Shrink(World world)
    {
        var tree = world.DynamicTree;
        if (tree.HashSetInfo.Count != 0 || tree.HashSetInfo.TotalSize <= InitialSlots)
        {
            return;
        }

        SlotsField.SetValue(PairsField.GetValue(tree), Array.CreateInstance(SlotType, InitialSlots));
    }
}
