using Pitlane.Engine;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>The race HUD's side of the tips: the race messages that show them and the elements they point at.</summary>
public interface ITipMessages
{
    void AddCrewMessage(string messageText, Item? item, float time, bool isExceptional, SceneObject? objectToHighlight);

    void AddTutoMessage(string messageText, int step, float time, int driver, SceneObject? objectToHighlight);

    /// <summary>The element a tip points at, for a car of the player (0 first, 1 second; -1 none); none when the HUD has no such element.</summary>
    SceneObject? Anchor(TipAnchor anchor, int car);
}
