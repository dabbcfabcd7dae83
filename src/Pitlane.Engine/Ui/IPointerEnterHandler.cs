/*
 * Implemented by components that respond to the pointer entering them.
 */
namespace Pitlane.Engine.Ui;

public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
