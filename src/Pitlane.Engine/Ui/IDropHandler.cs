/*
 * Implemented by components that respond to something dropped on them.
 */
namespace Pitlane.Engine.Ui;

public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData eventData);
}
