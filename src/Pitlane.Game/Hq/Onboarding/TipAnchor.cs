namespace Pitlane.Game.Hq.Onboarding;

/// <summary>The race HUD elements the tips point at.</summary>
public enum TipAnchor
{
    /// <summary>A car's pit-stop button.</summary>
    PitStop = 0,

    /// <summary>A car's drive-mode control.</summary>
    Preserve = 1,

    /// <summary>The auto-race button.</summary>
    AutoRace = 2,

    /// <summary>The second driver's panel.</summary>
    SecondDriver = 3,
}
