/*
 * Implemented by components that respond when a drag begins.
 */
namespace Pitlane.Engine.Ui;

public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
