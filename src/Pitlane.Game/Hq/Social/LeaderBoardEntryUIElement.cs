/*
 * Draws one leaderboard entry and opens the comparison with its team. Build makes the parts of a
 * row; BuildLeaderBoardEntryUIElement then fills them in and may be called again with another
 * entry, so it sets colours, texts, picture and listener anew instead of relying on what was
 * there. The local player's own row gets a different background and dark text, and its compare
 * button is hidden.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>One leaderboard row: rank, flag, picture, team name, races and points; the player's own row is marked and has no comparison.</summary>
public sealed class LeaderBoardEntryUIElement : Component
{
    public const float Height = 128f;

    public Color m_baseSprite = Palette.Panel;
    public Color m_playerSprite = Palette.Cups;
    public Image? m_mainBg;
    public Image? m_avatar;
    public TeamAvatar? avatar;
    public Image? m_flagImage;
    public Label? m_positionText;
    public Label? m_nameText;
    public Label? m_racesText;
    public Label? m_ptsText;
    public Button? comparatorButton;
    public string _playerId = string.Empty;
    public LeaderBoardPanelController? controller;

    public int Rank { get; private set; }

    public bool IsMine { get; private set; }

    public void BuildLeaderBoardEntryUIElement(LeaderBoardEntry entry, LeaderBoardPanelController? panel)
    {
        ArgumentNullException.ThrowIfNull(entry);
        controller = panel;
        _playerId = entry.PlayerId;
        Rank = entry.Rank;
        // With no user loaded the right side is null, so a row with a player id, even an empty
        // one, is not marked.
        IsMine = entry.PlayerId == UserService.Instance.User?.playerId;
        var textColour = IsMine ? Palette.TextDark : Palette.Text;
        Write(m_positionText, entry.Rank.ToString(CultureInfo.InvariantCulture), textColour);
        Write(m_nameText, entry.TeamName, textColour);
        Write(m_racesText, SocialTexts.Races(entry.PlayedRaces), textColour);
        Write(m_ptsText, SocialTexts.Grouped(entry.Pts), IsMine ? Palette.TextDark : Palette.Cups);
        if (m_flagImage is not null)
        {
            m_flagImage.Sprite = SpriteRegistry.Current.Get(SocialTexts.FlagPath(entry.Country));
        }

        if (m_avatar is not null)
        {
            m_avatar.SceneObject.Name = SceneObject.Name + "avatar";
            // A row shown again for another team starts from that team's disc, not the last one's picture.
            avatar?.ShowDisc();
            avatar?.SetTeam(entry.TeamName);
            // The disc and team name are set first, so the row has something to show whether or
            // not a picture comes.
            UserService.Instance.DownloadLeaderboardProfilePicture(entry.PictureID, m_avatar);
        }

        if (m_mainBg is not null)
        {
            m_mainBg.Color = IsMine ? m_playerSprite : m_baseSprite;
        }

        if (comparatorButton is not null)
        {
            comparatorButton.SceneObject.SetActive(!IsMine);
            // A refilled row would otherwise open the former team's comparison as well.
            comparatorButton.OnClick.RemoveAllListeners();
            // The id is fixed now for this entry, while the controller and picture are read at the
            // press, so a picture that arrived later is still passed on.
            var id = entry.PlayerId;
            // Only a picture of the team's own goes with it: the comparison draws its own disc.
            comparatorButton.OnClick.AddListener(() => controller?.OpenTeamCompare(id, avatar?.OwnPicture));
        }
    }

    private static void Write(Label? label, string text, Color colour)
    {
        if (label is not null)
        {
            label.Text = text;
            label.Color = colour;
        }
    }

    /// <summary>The row template: built once, hidden; rows are copies of it.</summary>
    public static LeaderBoardEntryUIElement Build(Component parent, string name)
    {
        var back = UiFactory.Panel(parent, name, Palette.Panel);
        back.RectTransform.SizeDelta = new Vector2(0f, Height);
        var layout = back.SceneObject.AddComponent<LayoutElement>();
        // A layout group reads the height from here; SizeDelta above gives the same figure to the
        // row's own rectangle.
        layout.PreferredHeight = Height;
        layout.MinHeight = Height;
        var row = back.SceneObject.AddComponent<LeaderBoardEntryUIElement>();
        row.m_mainBg = back;
        Label Text(string label, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment, bool bold)
        {
            var text = UiFactory.Label(back, label, string.Empty, fontSize, Palette.Text, alignment);
            text.Bold = bold;
            text.Wrap = false;
            // Long texts shrink from fontSize down to 20 instead of wrapping onto a second line.
            text.BestFit = true;
            text.MinSize = 20f;
            text.MaxSize = fontSize;
            // The pivot takes the anchor's side, so x is measured from that edge of the row: the
            // name at 320 starts 320 from the left, and the points at -150 end 150 from the right.
            text.RectTransform.Place(anchor, position, size, new Vector2(anchor.X, 0.5f));
            return text;
        }

        row.m_positionText = Text("Position", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(110f, 80f), 44f, TextAlignment.MiddleCenter, true);
        var flag = UiFactory.Image(back, "Flag", Color.White, "Map/Flags/FR_flag");
        flag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(136f, 0f), new Vector2(66f, 44f), new Vector2(0f, 0.5f));
        row.m_flagImage = flag;
        var avatar = TeamAvatar.Build(back, "Avatar", 92f);
        // The flag spans 136 to 202, the picture 214 to 306, and the name starts at 320, so the
        // columns do not overlap.
        avatar.picture!.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(214f, 0f), new Vector2(92f, 92f), new Vector2(0f, 0.5f));
        row.m_avatar = avatar.picture;
        row.avatar = avatar;
        row.m_nameText = Text("Name", new Vector2(0f, 0.5f), new Vector2(320f, 14f), new Vector2(400f, 56f), 36f, TextAlignment.MiddleLeft, true);
        // Team names are shown literally, so tags in one do not change the row's look.
        row.m_nameText.RichText = false;
        row.m_racesText = Text("Races", new Vector2(0f, 0.5f), new Vector2(320f, -30f), new Vector2(400f, 40f), 26f, TextAlignment.MiddleLeft, false);
        row.m_ptsText = Text("Points", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(220f, 80f), 44f, TextAlignment.MiddleRight, true);
        var compare = Shell.ShellUi.Round(back, "Compare", "Icons/View/Garage", Palette.Secondary, 88f);
        // Takes the strip from 112 to 24 off the right edge, clear of the points, which end at
        // 150.
        compare.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(88f, 88f), new Vector2(1f, 0.5f));
        row.comparatorButton = compare;
        return row;
    }
}
