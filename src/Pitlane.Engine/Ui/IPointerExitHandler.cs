/*
 * Implemented by components that respond to the pointer leaving them.
 */
namespace Pitlane.Engine.Ui;

public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}
