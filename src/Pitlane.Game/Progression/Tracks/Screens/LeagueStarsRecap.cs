using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Tracks.Screens;

/// <summary>
/// A league and division in brief: the league's cup, its name, the division, the league points
/// that bound the league, and one star for the entry division and one more for each division above.
/// </summary>
public sealed class LeagueStarsRecap : Component
{
    public Image? cup;
    public Label? leagueText;
    public Label? divisionText;
    public Label? rangeText;
    public RectTransform? starsParent;

    /// <summary>The stars lit for the division shown.</summary>
    public readonly List<Image> m_stars = [];

    /// <summary>How many stars a division shows: one at the entry division, each division above one more; none outside the league.</summary>
    public static int StarCount(int divisions, int division) => division >= 1 && division <= divisions ? divisions - division + 1 : 0;

    /// <summary>
    /// The league points from which the league starts and, when a league lies above, those at
    /// which it does; text keys use the league's type value, as the top bar does.
    /// </summary>
    public void SetDivision(LeagueType league, int division)
    {
        var leagues = LeagueUpService.Instance;
        var index = LeagueUpService.LeagueToInt(league);
        if (cup is { } picture)
        {
            picture.Color = Race.Selection.RaceChoicePanel.LeagueColour(index);
        }

        var name = Localiser.Current.Get("LeagueName." + ((int)league).ToString(CultureInfo.InvariantCulture));
        if (leagueText is { } title)
        {
            title.Text = name;
        }

        if (divisionText is { } text)
        {
            text.Text = Localiser.Current.Get("Generic.Division") + " " + division.ToString(Localiser.Current.Culture);
        }

        if (rangeText is { } range)
        {
            var rows = leagues.CutOffPoints;
            var low = index >= 0 && index < rows.Length && rows[index].Length > 0 ? rows[index][^1] : 0;
            var high = index + 1 < rows.Length && rows[index + 1].Length > 0 ? rows[index + 1][^1] : 0;
            range.Text = "<sprite name=\"CUPS\"> " + low.ToString(Localiser.Current.Culture)
                + (high != 0 ? " - <sprite name=\"CUPS\"> " + high.ToString(Localiser.Current.Culture) : string.Empty);
        }

        m_stars.Clear();
        if (starsParent is not { } parent)
        {
            return;
        }

        var count = StarCount(leagues.DivisionNumber(index), division);
        while (parent.Transform.ChildCount < count)
        {
            var star = UiFactory.Image(parent, "Star " + parent.Transform.ChildCount, Palette.MedalGold, "UI/Star");
            star.RaycastTarget = false;
            star.RectTransform.SizeDelta = new Vector2(44f, 44f);
        }

        for (var k = 0; k < parent.Transform.ChildCount; k++)
        {
            var star = parent.Transform.GetChild(k).SceneObject;
            star.SetActive(k < count);
            if (k < count && star.GetComponent<Image>() is { } image)
            {
                m_stars.Add(image);
            }
        }
    }

    /// <summary>The widget, placed by the caller: cup at the left, texts in the middle, stars at the right.</summary>
    public static LeagueStarsRecap Build(RectTransform parent, string name)
    {
        var root = UiFactory.Image(parent, name, Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        root.RaycastTarget = false;
        var recap = root.SceneObject.AddComponent<LeagueStarsRecap>();
        recap.cup = UiFactory.Image(root, "Cup", Palette.Cups, Race.Selection.RaceChoicePanel.LeagueCup);
        recap.cup.RaycastTarget = false;
        recap.cup.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(72f, 72f), new Vector2(0f, 0.5f));
        recap.leagueText = UiFactory.Label(root, "League", string.Empty, 34f, Palette.Text, TextAlignment.MiddleLeft);
        recap.leagueText.Bold = true;
        recap.leagueText.Wrap = false;
        recap.leagueText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(116f, 20f), new Vector2(360f, 48f), new Vector2(0f, 0.5f));
        recap.divisionText = UiFactory.Label(root, "Division", string.Empty, 28f, Palette.TextMuted, TextAlignment.MiddleLeft);
        recap.divisionText.Wrap = false;
        recap.divisionText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(116f, -22f), new Vector2(220f, 40f), new Vector2(0f, 0.5f));
        recap.rangeText = UiFactory.Label(root, "Range", string.Empty, 26f, Palette.TextMuted, TextAlignment.MiddleLeft);
        recap.rangeText.Wrap = false;
        recap.rangeText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(340f, -22f), new Vector2(320f, 40f), new Vector2(0f, 0.5f));
        var stars = UiFactory.Element(root, "Stars");
        stars.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(280f, 52f), new Vector2(1f, 0.5f));
        var row = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6f;
        row.ChildAlignment = TextAlignment.MiddleRight;
        recap.starsParent = stars;
        return recap;
    }
}
