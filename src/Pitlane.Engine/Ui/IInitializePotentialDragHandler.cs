/*
 * Implemented by components that respond to a possible drag, ahead of a real one.
 */
namespace Pitlane.Engine.Ui;

public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
