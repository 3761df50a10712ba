namespace Tallyfoss.Engine;

/// <summary>
/// Settings for a whole subtree: <see cref="alpha"/> multiplies the opacity of everything
/// below (nested groups multiply); <see cref="interactable"/> false makes every control below
/// not interactable; <see cref="blocksRaycasts"/> false lets the pointer pass through the
/// subtree. <see cref="ignoreParentGroups"/> stops the groups above from counting.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
