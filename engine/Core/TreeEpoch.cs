namespace Lumvex.Engine.Core;

/// <summary>
/// Counters bumped when the object tree changes, so per-frame questions (what is under the pointer, may this
/// control be used) are asked again only after a change. Per thread, like the engine.
/// </summary>
public static class TreeEpoch
{
    [ThreadStatic] static int structure, placement;

    /// <summary>Parents, active flags, enabled components, canvas groups, touch flags.</summary>
    public static int Structure => structure;

    /// <summary><see cref="Structure"/> or any rect's place or size.</summary>
    public static int Placement => placement;

    internal static void StructureChanged()
    {
        structure++;
        placement++;
    }

    internal static void PlacementChanged() => placement++;
}
