using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Race.Hud.Messages;

namespace Pitlane.Game.Race.Hud;

public sealed partial class RacingUI
{
    private OnboardingHighlight? m_onboarding;
    private ITipMessages? m_tipMessages;

    /// <summary>The race's onboarding overlay: the race messages' own, else one made on first use.</summary>
    public OnboardingHighlight OnboardingController =>
        RaceMessagesController.Instance?.Highlight is { } shared && Objects.IsAlive(shared) ? shared
        : m_onboarding is { } overlay && Objects.IsAlive(overlay) ? overlay
        : m_onboarding = OnboardingBuilder.Build("Race Onboarding");

    /// <summary>
    /// Where the post-tutorial tips are sent and find the elements they point at: the race
    /// messages unless something else is set. The HUD exposes no tip anchors yet, so tips show
    /// without a highlighted element until it does.
    /// </summary>
    public ITipMessages? TipMessages
    {
        get => m_tipMessages ?? (RaceMessagesController.Instance is { } messages ? new RaceTips(messages) : null);
        set => m_tipMessages = value;
    }

    private sealed class RaceTips(IRaceMessages messages) : ITipMessages
    {
        public void AddCrewMessage(string messageText, Item? item, float time, bool isExceptional, SceneObject? objectToHighlight) =>
            messages.AddCrewMessage(messageText, item, time, isExceptional, objectToHighlight);

        public void AddTutoMessage(string messageText, int step, float time, int driver, SceneObject? objectToHighlight) =>
            messages.AddTutoMessage(messageText, step, time, driver, objectToHighlight);

        public SceneObject? Anchor(TipAnchor anchor, int car) => null;
    }
}
