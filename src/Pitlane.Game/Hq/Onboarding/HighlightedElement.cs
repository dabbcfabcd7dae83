using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>What the overlay needs to put a lifted element back exactly where it was.</summary>
public sealed class HighlightedElement
{
    public required RectTransform rectTransform;

    /// <summary>The former parent's horizontal or vertical layout group, switched off while the element is lifted.</summary>
    public LinearLayoutGroup? layoutGroup;

    public Transform? parentToReturnTo;
    public int siblingIndex;
    public CanvasGroup? canvasGroup;

    /// <summary>False when the overlay added the canvas group.</summary>
    public bool hadCanvasGroup;

    public bool blink;

    /// <summary>The light frame made for the element, or none.</summary>
    public SceneObject? highlight;

    public Vector3 globalScale;
    public Vector3 oldLocalScale;

    // The element's place in its former parent, given back as it was so nothing drifts.
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public Vector2 pivot;
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta;
}
