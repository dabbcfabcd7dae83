/*
 * Shows one team in the comparison. Enabling the card resets it, so it has to be active before it
 * is filled. SetPictureProfile may then supply a picture that is already loaded, and SetProfile
 * fills in the rest and requests the stored picture if none was supplied. The two share
 * m_showsDefault, so the picture has to be handed over first for the download to be skipped.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>A team card of the comparison: picture, flag, team name, league with division, level.</summary>
public sealed class Profile : Component
{
    public Image? _pictureProfile;
    public Image? _flag;
    public Label? _teamName;
    public Label? _league;
    public Label? _level;
    public Sprite? defaultPictureProfile;
    public TeamAvatar? avatar;

    /// <summary>
    /// True from a reset until SetPictureProfile accepts a picture. A download does not clear it,
    /// so a second SetProfile requests the picture again.
    /// </summary>
    private bool m_showsDefault = true;

    protected override void OnEnable() => ResetCard();

    /// <summary>The default picture, a transparent flag and empty texts.</summary>
    public void ResetCard()
    {
        if (_pictureProfile is not null)
        {
            _pictureProfile.Sprite = defaultPictureProfile;
        }

        m_showsDefault = true;
        if (_flag is not null)
        {
            // Hidden through its colour while its object stays active; SetProfile makes it visible
            // again by setting white.
            _flag.Color = new Color(0f, 0f, 0f, 0f);
        }

        foreach (var text in new[] { _teamName, _league, _level })
        {
            if (text is not null)
            {
                text.Text = string.Empty;
            }
        }

        avatar?.SetTeam(null);
    }

    public void SetProfile(string? pictureId, string? flag, string? teamName, LeagueType league, int division, int level)
    {
        // A download needs a picture id, an image to fill and no picture handed over since the
        // last reset.
        if (!string.IsNullOrEmpty(pictureId) && m_showsDefault && _pictureProfile is not null)
        {
            UserService.Instance.DownloadLeaderboardProfilePicture(pictureId, _pictureProfile);
        }

        var flagPath = "Map/Flags/" + flag + "_flag";
        // A code of FR looks up Map/Flags/FR_flag. For a null or unknown code without a sprite,
        // the flag keeps its present look, which after a reset is transparent.
        if (_flag is not null && SpriteRegistry.Current.Exists(flagPath))
        {
            _flag.Sprite = SpriteRegistry.Current.Get(flagPath);
            _flag.Color = Color.White;
        }

        if (_teamName is not null)
        {
            _teamName.Text = teamName ?? string.Empty;
        }

        avatar?.SetTeam(teamName);

        if (_league is not null)
        {
            _league.Text = SocialTexts.LeagueWithDivision(league, division);
        }

        if (_level is not null)
        {
            _level.Text = Localiser.Current.Get("LevelProgression.Level", level.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A picture of the team's own, handed over from where the comparison was opened; the disc is not one, and the team's stored picture is still fetched.</summary>
    public void SetPictureProfile(Sprite? sprite)
    {
        // Null or the disc changes nothing, so m_showsDefault stays true and SetProfile can still
        // request the stored picture.
        if (sprite is not null && !TeamAvatar.IsDisc(sprite) && _pictureProfile is not null)
        {
            _pictureProfile.Sprite = sprite;
            m_showsDefault = false;
        }
    }

    public static Profile Build(Component parent, string name)
    {
        var card = UiFactory.Panel(parent, name, Palette.Panel);
        var profile = card.SceneObject.AddComponent<Profile>();
        profile.defaultPictureProfile = SpriteRegistry.Current.Get(TeamAvatar.DiscSprite);
        profile.avatar = TeamAvatar.Build(card, "Picture", 150f);
        // The avatar's image doubles as the card's picture, so the avatar, the reset and the
        // download work on the same image.
        var picture = profile.avatar.picture!;
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(150f, 150f), new Vector2(0.5f, 1f));
        profile._pictureProfile = picture;
        var flag = UiFactory.Image(card, "Flag", Color.White, "Map/Flags/FR_flag");
        // Overlaps the picture's lower right corner: the picture ends 75 units right of centre and
        // 174 below the top, while the flag starts at 37 and 140.
        flag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(70f, -140f), new Vector2(66f, 44f), new Vector2(0.5f, 1f));
        profile._flag = flag;
        Label Line(string key, float y, float size, Color colour, bool bold)
        {
            var label = UiFactory.Label(card, key, string.Empty, size, colour, TextAlignment.MiddleCenter);
            label.Bold = bold;
            label.Wrap = false;
            // Long texts stay on one line and shrink from the given size down to 20 to fit the 480
            // unit width.
            label.BestFit = true;
            label.MinSize = 20f;
            label.MaxSize = size;
            label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(480f, 54f), new Vector2(0.5f, 1f));
            return label;
        }

        profile._teamName = Line("Team Name", -190f, 38f, Palette.Text, true);
        // Team names are free text, so markup in them is shown as typed.
        profile._teamName.RichText = false;
        profile._league = Line("League", -246f, 30f, Palette.Cups, false);
        profile._level = Line("Level", -296f, 28f, Palette.TextMuted, false);
        return profile;
    }
}
