namespace Lumvex.Engine.UI;

/// <summary>
/// Fades and gates a subtree: its alpha multiplies down the tree; when not interactable, widgets below
/// refuse input; when not blocking, graphics below take no touches.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get => interactable; set { if (interactable != value) TreeEpoch.StructureChanged(); interactable = value; } }
    public bool BlocksRaycasts { get => blocks; set { if (blocks != value) TreeEpoch.StructureChanged(); blocks = value; } }
    bool interactable = true, blocks = true;

    /// <summary>Stops the groups above from applying here.</summary>
    public bool IgnoreParentGroups { get => ignoreParents; set { if (ignoreParents != value) TreeEpoch.StructureChanged(); ignoreParents = value; } }
    bool ignoreParents;

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaOf(GameObject go)
    {
        var a = 1f;
        for (var o = go; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go) => AllGroupsAllow(go, static g => g.Interactable);

    /// <summary>False when an enabled group on the object or above it lets touches through.</summary>
    public static bool AllowsRaycasts(GameObject go) => AllGroupsAllow(go, static g => g.BlocksRaycasts);

    static bool AllGroupsAllow(GameObject go, Func<CanvasGroup, bool> allows)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!allows(g)) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
