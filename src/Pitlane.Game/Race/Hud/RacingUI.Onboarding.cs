using Pitlane.Engine;
using Pitlane.Game.Hq.Onboarding;

namespace Pitlane.Game.Race.Hud;

public sealed partial class RacingUI
{
    private OnboardingHighlight? m_onboarding;

    /// <summary>The race's onboarding overlay, made on first use.</summary>
    public OnboardingHighlight OnboardingController =>
        m_onboarding is { } overlay && Objects.IsAlive(overlay) ? overlay : m_onboarding = OnboardingBuilder.Build("Race Onboarding");

    /// <summary>The race messages that show the post-tutorial tips, and the elements they point at; none until the messages exist.</summary>
    public ITipMessages? TipMessages { get; set; }
}
