namespace Pitlane.Game.Tutorial;

/// <summary>Which onboarding overlay a state drives.</summary>
public enum TutorialOverlay
{
    /// <summary>The race HUD's overlay; its operations run only while a race HUD is up.</summary>
    Race,

    /// <summary>The headquarters' overlay held by the user-interface service.</summary>
    Hq,
}
