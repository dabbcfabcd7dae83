/*
 * Implemented by components that respond to a pointer click.
 */
namespace Pitlane.Engine.Ui;

public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}
