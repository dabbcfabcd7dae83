using System.Globalization;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Social;

/// <summary>League names, flags and figures as the social screens write them.</summary>
public static class SocialTexts
{
    /// <summary>A league's name in the player's language, as the top bar writes it.</summary>
    public static string LeagueName(LeagueType league) =>
        Localiser.Current.Get("LeagueName." + ((int)league).ToString(CultureInfo.InvariantCulture));

    /// <summary>A league and its division badge, as the top bar writes them.</summary>
    public static string LeagueWithDivision(LeagueType league, int division) =>
        LeagueName(league)
        + " <sprite name=\"D" + division.ToString(CultureInfo.InvariantCulture) + "\" color=#FBDC00>";

    /// <summary>
    /// The flag picture of a country code. Screens ask for "_Flag" or "_flag" endings; look-ups
    /// ignore letter case, so both find the one picture. An unknown code gives the French flag.
    /// </summary>
    public static string FlagPath(string? code)
    {
        var path = "Map/Flags/" + (code ?? string.Empty) + "_Flag";
        return SpriteRegistry.Current.Exists(path) ? path : "Map/Flags/FR_Flag";
    }

    /// <summary>Metres as whole kilometres with group separators, in the player's culture, and the unit.</summary>
    public static string Kilometres(float metres) =>
        (metres / 1000f).ToString("N0", Localiser.Current.Culture) + "<size=60%>km</size>";

    /// <summary>A whole number with group separators, in the player's culture.</summary>
    public static string Grouped(long value) => Localiser.Current.FormatNumber(value);

    /// <summary>
    /// A count of races played with its word: "1 race", "23 races"; in French the singular also
    /// takes 0 ("0 course").
    /// </summary>
    public static string Races(int count)
    {
        var singular = count == 1 || (count == 0 && Localiser.Current.Culture.TwoLetterISOLanguageName == "fr");
        return Localiser.Current.Get(singular ? "Leaderboard.Race" : "Leaderboard.Races", Grouped(count));
    }

    /// <summary>The league of a number of league points, as the league service reads them.</summary>
    public static (LeagueType League, int Division) LeagueOf(int points) =>
        (LeagueUpService.Instance.LeagueFromPoints(points), LeagueUpService.Instance.DivisionFromPoints(points));
}
