namespace Pitlane.Engine.Ui;

/// <summary>
/// Fades and gates everything under it: the alpha multiplies into every graphic below, and a group
/// that is not interactable or does not block raycasts lets the pointer through its subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts a fresh chain: the groups above do not apply below this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
