namespace Pitlane.Game.Hq.Onboarding;

/// <summary>Where a speech bubble stands against its target; DEFAULT lets the bubbles choose.</summary>
public enum BubbleAlignment
{
    TOP = 0,
    BOT = 1,
    LEFT = 2,
    RIGHT = 3,
    DEFAULT = 4,
}
