/*
 * Implemented by components that respond to scroll input from the pointer.
 */
namespace Pitlane.Engine.Ui;

public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}
