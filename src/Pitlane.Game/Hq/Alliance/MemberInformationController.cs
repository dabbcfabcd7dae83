/*
 * Draws one player as a row and opens that player's details when the row is pressed. Build creates
 * the row without a user and connects the press; SetUser then stores the user and fills the row
 * through UpdateDisplay. The press reads the stored user at that moment, so a row given another
 * user opens the new one.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>One player in a list (an alliance's owner, admins and members): name, league, league points and logo.</summary>
public sealed class MemberInformationController : Component
{
    public Image? m_background;
    public Label? m_username;
    public Label? m_leagueLevel;
    public Label? m_points;
    public Image? m_logo;
    public Button? m_detailsButton;
    public User? m_user;

    public void SetUser(User user)
    {
        m_user = user;
        UpdateDisplay();
    }

    /// <summary>The player's own league points are shown (not a fixed figure).</summary>
    public void UpdateDisplay()
    {
        // Until SetUser has run there is nothing to draw, and the row keeps its empty texts.
        if (m_user is not { } user)
        {
            return;
        }

        // The player's own row is recognised by username, with letter case counting.
        m_background!.Color = user.username == UserService.Instance.User?.username ? Palette.AllianceOwn : Palette.AllianceOther;
        m_username!.Text = user.username ?? "";
        m_leagueLevel!.Text = LeagueText(user.leagueType);
        m_points!.Text = SocialTexts.Grouped(user.leaguePoints);
        m_logo!.Sprite = AllianceLogos.Sprite(user.logo);
    }

    /// <summary>A member's league in the player's language ("LEAGUE ELITE", "LIGUE ÉLITE"); a league without a name shows nothing.</summary>
    public static string LeagueText(LeagueType league)
    {
        // This table decides first: a league missing from it gives an empty text even if a
        // translation exists.
        if (!Configuration.LeagueTypeToString.TryGetValue(league, out var name))
        {
            return "";
        }

        // The enum name completes the key, so a renamed league value misses its translation and
        // falls back to the table's name.
        var key = "Alliance.League." + league;
        return Localiser.Current.Has(key) ? Localiser.Current.Get(key) : name;
    }

    public static MemberInformationController Build(Component parent)
    {
        var row = AllianceUi.Row(parent, "Member", 100f, Palette.AllianceOther);
        var entry = row.SceneObject.AddComponent<MemberInformationController>();
        entry.m_background = row;
        entry.m_logo = AllianceUi.Logo(row, "Logo", null, AllianceUi.Left, new Vector2(20f, 0f), 76f);
        entry.m_username = AllianceUi.Plain(row, "Name", "", 30f, Palette.Text);
        entry.m_username.RectTransform.Place(AllianceUi.Left, new Vector2(120f, 0f), new Vector2(420f, 60f), AllianceUi.Left);
        entry.m_leagueLevel = UiFactory.Label(row, "League", "", 26f, Palette.TextMuted, TextAlignment.MiddleCenter);
        entry.m_leagueLevel.RectTransform.Place(AllianceUi.Right, new Vector2(-230f, 0f), new Vector2(220f, 60f), AllianceUi.Right);
        entry.m_points = UiFactory.Label(row, "Points", "", 28f, Palette.Cups, TextAlignment.MiddleRight);
        entry.m_points.RectTransform.Place(AllianceUi.Right, new Vector2(-24f, 0f), new Vector2(180f, 60f), AllianceUi.Right);
        // The button sits on the row itself, so the row as a whole reacts to a press.
        entry.m_detailsButton = row.SceneObject.AddComponent<Button>();
        entry.m_detailsButton.OnClick.AddListener(() =>
        {
            if (entry.m_user is { } shown)
            {
                // Closing has to come first, because it also closes player details and would
                // otherwise shut the ones just opened.
                SocialRefresh.Current?.CloseAllPanels();
                SocialRefresh.Current?.OpenUserDetails(shown);
            }
        });
        return entry;
    }
}
