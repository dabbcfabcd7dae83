/*
 * Implemented by components that respond to the pointer being pressed.
 */
namespace Pitlane.Engine.Ui;

public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}
