using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Timberhex.Platform.Physics;

/// <summary>
/// The broadphase's table of candidate pairs. Jitter keeps it in an open-addressing table of at least 16,384 slots
/// and walks every slot in each step to find the pairs in it: our worlds hold tens of pairs at a time, so most of
/// a quiet step went into walking empty slots. A new world's table is made <see cref="StartSlots"/> slots instead;
/// Jitter still grows it itself when more pairs come (past half full, to its usual size). The library offers no way
/// to size it, so it is reached by name; should a later version rename it, the table keeps its usual size.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots of a new world's table: room for hundreds of pairs, walked in a sixteenth of the time.</summary>
    public const int StartSlots = 1024;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Makes the new, empty world's table small, when this version of the library has such a table.</summary>
    public static void MakeSmall(World world)
    {
        var table = typeof(DynamicTree).GetField("potentialPairs", Instance)?.GetValue(world.DynamicTree);
        if (table?.GetType().GetMethod("Resize", Instance, [typeof(int)]) is not { } resize) return;
        var (slots, _) = world.DynamicTree.HashSetInfo;
        if (slots > StartSlots) resize.Invoke(table, [StartSlots]);
    }
}
