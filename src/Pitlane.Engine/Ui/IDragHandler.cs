/*
 * Implemented by components that respond to a drag's movement.
 */
namespace Pitlane.Engine.Ui;

public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData eventData);
}
