namespace Engine;

/// <summary>
/// Fades, disables or makes click-through a whole UI subtree. The values multiply (alpha) or combine (interactable,
/// blocks raycasts: all groups must allow it) with the groups above, up to and including a group that ignores its
/// parent groups.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Whether buttons and other controls in the subtree react.</summary>
    public bool interactable = true;

    /// <summary>Whether graphics in the subtree stop pointer rays; false lets the pointer fall through to what lies below.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Stop combining with the groups above this one.</summary>
    public bool ignoreParentGroups;

    /// <summary>The combined state of all groups that affect <paramref name="t"/>.</summary>
    public static void Evaluate(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (Transform? node = t; node != null; node = node.parent)
        {
            CanvasGroup? group = node.gameObject.GetComponent<CanvasGroup>();
            if (group == null || !group.isActiveAndEnabled) continue;
            alpha *= group._alpha;
            interactable &= group.interactable;
            blocksRaycasts &= group.blocksRaycasts;
            if (group.ignoreParentGroups) return;
        }
    }

    protected override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var other = (CanvasGroup)source;
        _alpha = other._alpha;
        interactable = other.interactable;
        blocksRaycasts = other.blocksRaycasts;
        ignoreParentGroups = other.ignoreParentGroups;
    }
}
