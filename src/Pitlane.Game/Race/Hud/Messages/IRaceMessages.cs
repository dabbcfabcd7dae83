using Pitlane.Engine;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>Where the crew's radio messages and the tutorial tips are sent during a race.</summary>
public interface IRaceMessages
{
    void AddCrewMessage(string messageText, Item? item, float time, bool isExceptional, SceneObject? objectToHighlight);

    void AddTutoMessage(string messageText, int step, float time, int driver, SceneObject? objectToHighlight);
}
