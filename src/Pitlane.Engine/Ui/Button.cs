namespace Pitlane.Engine.Ui;

/// <summary>A pressable widget: a click (press and release on it without dragging) fires <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks from code, as a tap would (nothing happens when not interactable).</summary>
    public void Invoke() => OnPointerClick(new PointerEventData());
}
