/*
 * Checks the shipped text tables the social screens draw from. One test formats race counts
 * through SocialTexts.Races under a chosen language, the other looks up each entry of Keys in the
 * loaded folder and pins three English messages word for word.
 */
using Pitlane.Engine.Localisation;
using Pitlane.Game.Tests.Boot;

namespace Pitlane.Game.Tests.Social;

/// <summary>Every text the social, leaderboard, profile and comparison screens show exists in English and in French.</summary>
public sealed class SocialTextsTests
{
    /// <summary>
    /// Kept by hand: a key used by a screen but not listed here is not checked. The order has no
    /// meaning.
    /// </summary>
    public static readonly string[] Keys =
    [
        "Compare.CardsEquipped", "Compare.CardsOwned", "Compare.CarsOwned", "Compare.Distance", "Compare.DriverPace", "Compare.Overtaking",
        "Compare.Races", "Compare.TireStrategy", "Compare.Title", "Compare.Wins", "Leaderboard.Empty", "Leaderboard.FriendlyRace",
        "Leaderboard.Friends", "Leaderboard.FullRank", "Leaderboard.Local", "Leaderboard.SeasonEnd", "Leaderboard.World", "Profile.Cancel",
        "Profile.CardsEquipped", "Profile.CardsOwned", "Profile.CarsOwned", "Profile.ChangeFlag", "Profile.ChooseName", "Profile.Connect",
        "Profile.Continue", "Profile.Distance", "Profile.DriverPace", "Profile.FavoriteCar", "Profile.FriendlyRaces", "Profile.Language",
        "Profile.MenuIntro", "Profile.MenuTitle", "Profile.Overtaking", "Profile.PlayAsGuest", "Profile.RacesPlayed", "Profile.RacesWon",
        "Profile.SignIn", "Profile.TeamName", "Profile.TireManagement", "Profile.Title", "Social.Administrator", "Social.Alliance",
        "Social.AllianceDetails", "Social.AllianceLeague", "Social.AlliancesSoon", "Social.Back", "Social.Create", "Social.Demote",
        "Social.EnterUsername", "Social.Find", "Social.Friends", "Social.Invite", "Social.Kick", "Social.Member", "Social.MyDetails",
        "Social.NameInvalid", "Social.NameTaken", "Social.NameUnavailable", "Social.NoAlliance", "Social.NoFriends", "Social.Open",
        "Social.Owner", "Social.PickLogo", "Social.Promote", "Social.Submit", "Social.UsernameHint", "Social.WelcomeText",
        "Social.WelcomeTitle", "Social.Administrators", "Social.Members", "Social.JoinAlliance", "Social.Apply", "Social.LeaveAlliance",
        "Social.Public", "Social.Private", "LeagueName.1", "LeagueName.4", "LevelProgression.Level", "Generic.Ok", "Shell.PageSTANDINGS", "Shell.PageSOCIAL",
        "Leaderboard.Race", "Leaderboard.Races", "Social.LeaveTitle", "Social.LeaveMember", "Social.LeaveOwner", "Social.LeaveLast",
        "Social.LeaveConfirm", "Generic.Cancel",
    ];

    [Theory]
    // a leaderboard row's races: the count with its word, grouped in the player's culture
    [InlineData("en", 0, "0 races")]
    [InlineData("en", 1, "1 race")]
    [InlineData("en", 58, "58 races")]
    [InlineData("en", 1234, "1,234 races")]
    [InlineData("fr", 0, "0 course")]
    [InlineData("fr", 1, "1 course")]
    [InlineData("fr", 58, "58 courses")]
    public void A_race_count_carries_its_word_in_the_players_language(string language, int count, string shown)
    {
        // Makes the chosen language current for the call below and is disposed at the end of the
        // test. Zero shows the difference in plural rules: "0 races" in English, but the singular
        // "0 course" in French.
        using var texts = new Foundation.ShippedTexts(language);

        // French number formats may group digits with a narrow or an ordinary no-break space. Both
        // become plain spaces, so that the expected strings can be typed normally.
        Assert.Equal(shown, Pitlane.Game.Hq.Social.SocialTexts.Races(count).Replace('\u202F', ' ').Replace('\u00A0', ' '));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_social_text_is_a_key_in_both_languages(string language)
    {
        var texts = Localiser.LoadFolder(Path.Combine(BootWorld.ShippedData, "Texts"));
        Assert.True(texts.SetLanguage(language));
        // Get hands back the key itself when it finds no text, so a result equal to the key counts
        // as missing, and so does a blank one. Collecting the keys first makes a failure name all
        // of them at once.
        var missing = Keys.Where(k => texts.Get(k) == k || string.IsNullOrWhiteSpace(texts.Get(k))).ToList();
        Assert.Empty(missing);
        // The messages the game words exactly so, in English.
        if (language == "en")
        {
            // Exact wording is pinned for English only; French just has to be present.
            Assert.Equal("ALLIANCES ARE AVAILABLE FOR PLAYERS LEAGUE 3 AND UP", texts.Get("Social.AllianceLeague"));
            Assert.Equal("USERNAME IS ALREADY TAKEN\nPLEASE TRY AGAIN", texts.Get("Social.NameTaken"));
            Assert.Equal("PLEASE ENTER A USERNAME", texts.Get("Social.EnterUsername"));
        }
    }
}
