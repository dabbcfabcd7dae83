/*
 * Raises OnStepChanged with the button's step when pressed and with -1 when released, so listeners
 * learn of both ends of the hold.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>A press-and-hold button that previews a practice step while held.</summary>
public sealed class Holdable : Component, IPointerDownHandler, IPointerUpHandler
{
    public int m_step;

    /// <summary>
    /// When null, EventService.Instance is used; without either, nothing is raised.
    /// </summary>
    public EventService? Events { get; set; }

    public void OnPointerDown(PointerEventData eventData) => (Events ?? EventService.Instance)?.TriggerEvent(new OnStepChanged(m_step));

    public void OnPointerUp(PointerEventData eventData) => (Events ?? EventService.Instance)?.TriggerEvent(new OnStepChanged(-1));
}
