namespace Qmx.Engine.UI;

/// <summary>
/// Settings for a whole subtree: an alpha multiplied into every graphic, whether its selectables
/// are interactable and whether it catches pointer hits. Groups multiply down the tree until one
/// that ignores its parents.
/// </summary>
public class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set { _alpha = Math.Clamp(value, 0f, 1f); MarkVisibleChange(); } }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups above <paramref name="t"/> (itself included).</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool InteractableAt(Transform t) => AllGroups(t, static g => g.Interactable);

    public static bool BlocksRaycastsAt(Transform t) => AllGroups(t, static g => g.BlocksRaycasts);

    private static bool AllGroups(Transform t, Func<CanvasGroup, bool> test)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!test(g)) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
