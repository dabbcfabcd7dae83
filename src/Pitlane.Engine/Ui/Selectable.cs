namespace Pitlane.Engine.Ui;

/// <summary>
/// A widget the player acts on: it can be switched off (not interactable, also through a canvas
/// group above it), and shows hover, press and disabled states by tinting its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _hovered;
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }
                    if (group.IgnoreParentGroups)
                    {
                        break;
                    }
                }
            }
            return true;
        }
    }

    public bool IsPressed => _pressed;

    protected internal override void Awake() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        if (TargetGraphic is not null)
        {
            TargetGraphic.StateTint = !IsInteractable ? Colors.Disabled : _pressed ? Colors.Pressed : _hovered ? Colors.Highlighted : Colors.Normal;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData) => _pressed = IsInteractable;

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;
}
