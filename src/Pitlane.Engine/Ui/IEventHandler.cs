/*
 * Common, memberless base that lets the pointer event interfaces be handled as one kind.
 */
namespace Pitlane.Engine.Ui;

public interface IEventHandler
{
}
