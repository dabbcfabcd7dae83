/*
 * Implemented by components that respond when a drag ends.
 */
namespace Pitlane.Engine.Ui;

public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}
