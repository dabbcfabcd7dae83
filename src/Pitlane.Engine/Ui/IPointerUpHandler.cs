/*
 * Implemented by components that respond to the pointer being released.
 */
namespace Pitlane.Engine.Ui;

public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}
