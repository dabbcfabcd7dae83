/*
 * Shows the player's league, division and leaderboard rank on a chip that doubles as a button.
 * Enabling the component requests the player's own entries, and a good reply leads to Show, which
 * writes the text and decides whether the button can be pressed. Start connects the button to
 * DisplayRankInLeaderboard. League and division come from the league service, the rank from the
 * reply.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Social;

/// <summary>The player's league, division and rank; tapping it opens the leaderboard.</summary>
public sealed class PlayerRankPopupController : Component
{
    /// <summary>The chip's width on the profile: the league and division on one line, the rank under them.</summary>
    public const float Width = 420f;

    public Label? m_fullRankText;
    public Button? m_myRankButton;

    public void DisplayRankInLeaderboard()
    {
        PlayerProfileController.Instance?.Hide();
        Shell.BottomPanelController.Instance?.OnLeaderBoardClicked();
    }

    protected override void Start()
    {
        // Clearing first leaves the button with this one action.
        m_myRankButton?.OnClick.RemoveAllListeners();
        m_myRankButton?.OnClick.AddListener(DisplayRankInLeaderboard);
    }

    protected override void OnEnable()
    {
        var leagues = LeagueUpService.Instance;
        // Read before the request, so the text shows the league and division held when the chip
        // was enabled.
        var league = leagues.PlayerLeagueAsInt;
        var division = leagues.Division;
        LeaderboardRequests.OwnEntries(reply =>
        {
            // The reply may arrive after the chip was destroyed, when its label and button must
            // not be touched.
            if (!Objects.IsAlive(this))
            {
                return;
            }

            if (reply.HasErrors)
            {
                BackendEnvironment.Log.Warning("Error retrieving rank");
                // Show is skipped, so the text and the button stay as they were.
                return;
            }

            var rank = LeaderboardRequests.RankOf(reply, out _);
            Show(league, division, rank);
        });
    }

    public void Show(int league, int division, int? rank)
    {
        if (m_fullRankText is not null)
        {
            m_fullRankText.Text = Localiser.Current.Get("Leaderboard.FullRank", league.ToString(CultureInfo.InvariantCulture), division.ToString(CultureInfo.InvariantCulture), rank?.ToString(CultureInfo.InvariantCulture) ?? "N/A");
        }

        if (m_myRankButton is not null)
        {
            // Without a rank the text reads N/A and the button cannot be pressed.
            m_myRankButton.Interactable = rank is not null;
        }
    }

    public static PlayerRankPopupController Build(Component parent, string name)
    {
        var back = UiFactory.Image(parent, name, Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        var widget = back.SceneObject.AddComponent<PlayerRankPopupController>();
        var button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        widget.m_myRankButton = button;
        var text = UiFactory.Label(back, "Full Rank", string.Empty, 30f, Palette.Cups, TextAlignment.MiddleCenter);
        text.Bold = true;
        text.RectTransform.Stretch(16f, 0f, 16f, 0f);
        widget.m_fullRankText = text;
        return widget;
    }
}
