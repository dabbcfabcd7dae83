using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Race.Hud.Drivers;
using Pitlane.Game.Race.Hud.Messages;
using Pitlane.Game.Race.Scene;

namespace Pitlane.Game.Race.Hud;

public sealed partial class RacingUI
{
    private OnboardingHighlight? m_onboarding;
    private ITipMessages? m_tipMessages;
    private PostTutorialManager? m_postTutorial;

    /// <summary>The race's onboarding overlay: the race messages' own, else one made on first use.</summary>
    public OnboardingHighlight OnboardingController =>
        RaceMessagesController.Instance?.Highlight is { } shared && Objects.IsAlive(shared) ? shared
        : m_onboarding is { } overlay && Objects.IsAlive(overlay) ? overlay
        : m_onboarding = OnboardingBuilder.Build("Race Onboarding");

    /// <summary>The race tips after the tutorial: this race's manager, made on first use.</summary>
    public PostTutorialManager PostTutorial =>
        m_postTutorial is { } tips && Objects.IsAlive(tips) ? tips : m_postTutorial = PostTutorialManager.Create(this, m_raceModel);

    /// <summary>Where the post-tutorial tips are sent and find the elements they point at: the race messages unless something else is set.</summary>
    public ITipMessages? TipMessages
    {
        get => m_tipMessages ?? (RaceMessagesController.Instance is { } messages ? new RaceTips(messages, this) : null);
        set => m_tipMessages = value;
    }

    /// <summary>The auto-race button, which the fast-forward tip lights.</summary>
    public SceneObject? Tuto_AutoRace => m_autoRace?.SceneObject;

    /// <summary>The element a tip lights, for a car of the player (0 first, 1 second; -1 none); none when the HUD lacks it.</summary>
    public SceneObject? TipAnchorOf(TipAnchor anchor, int car) =>
        anchor == TipAnchor.AutoRace ? Tuto_AutoRace : (m_driversPanel as DriversPanelController)?.TipAnchorOf(anchor, car);

    /// <summary>The zoom tip is learnt when the player pinches the race camera, while the tips run.</summary>
    private void ListenToZoom(RacingCamera camera) => camera.ZoomTipLearnt = () =>
    {
        if (m_raceModel.Services.TutorialState() >= DriversPanelController.SecondRaceQualif && !PostTutorialManager.IsDone()
            && PostTutorial.GetStep(PostTutoStep.ZOOM) != PostTutoState.DONE)
        {
            PostTutorial.SetStep(PostTutoStep.ZOOM, PostTutoState.DONE);
        }
    };

    private sealed class RaceTips(IRaceMessages messages, RacingUI hud) : ITipMessages
    {
        public void AddCrewMessage(string messageText, Item? item, float time, bool isExceptional, SceneObject? objectToHighlight) =>
            messages.AddCrewMessage(messageText, item, time, isExceptional, objectToHighlight);

        public void AddTutoMessage(string messageText, int step, float time, int driver, SceneObject? objectToHighlight) =>
            messages.AddTutoMessage(messageText, step, time, driver, objectToHighlight);

        public SceneObject? Anchor(TipAnchor anchor, int car) => hud.TipAnchorOf(anchor, car);
    }
}
