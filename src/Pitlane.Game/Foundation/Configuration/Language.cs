namespace Pitlane.Game.Foundation;

/// <summary>The languages the game offers; the numbers travel in settings.</summary>
public enum Language
{
    ENGLISH = 0,
    FRENCH = 1,
    GERMAN = 2,
    SPANISH = 3,
    PORTUGUESE = 4,
    ITALIAN = 5,
    RUSSIAN = 6,
    KOREAN = 7,
    CHINESE = 8,
    JAPANESE = 9,
    THAI = 10,
    VIETNAMESE = 11,
}
