namespace Pitlane.Game.Hq.Customization;

/// <summary>Which way the customization screen's arrows move the cars: LEFT is next, RIGHT is previous.</summary>
public enum SlideDirection
{
    LEFT = 0,
    RIGHT = 1,
}
