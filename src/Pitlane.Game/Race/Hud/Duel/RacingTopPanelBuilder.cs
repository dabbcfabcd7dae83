/*
 * Lays out the strip under the race's top banner and the circuit widgets inside it, then hands
 * them to a RacingTopPanelController on the strip's own object. Build makes one container, fills
 * it with two mirrored team blocks, a "VS" label and a daily objective, and sorts these into the
 * lists that the controller switches on and off. Texts and flags hold placeholders until the
 * controller's InitRacingTopPanel fills them from the race. The leader clips are added last, since
 * they hold on to the marker objects made with the team blocks.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Duel;

/// <summary>
/// Builds the duel part of the top banner: the circuit's flag and name in the banner's middle,
/// and under the banner, right of the standings, the player against the rival (or the daily
/// objective) with the marker on the team ahead.
/// </summary>
public static class RacingTopPanelBuilder
{
    public const string DuelName = "Duel Banner";
    public const float Height = 150f;
    public const float TextSize = 32f;
    public const float NameMinSize = 16f;

    /// <summary>The width of the portrait canvas, in reference units.</summary>
    public const float ReferenceWidth = 1126f;

    public static RacingTopPanelController Build(RaceHudBuilder.Widgets widgets)
    {
        var banner = widgets.TopBanner.GetComponent<RectTransform>()!;
        var canvas = widgets.Canvas;
        // What is left of the canvas beside the standings column after three margins of 16: 1126 -
        // 48 = 1078, less the column's width.
        var width = ReferenceWidth - 16f - RaceHudBuilder.ColumnWidth - 16f - 16f;
        var root = UiFactory.Panel(canvas, DuelName, Palette.Panel.WithAlpha(0.9f));
        root.RaycastTarget = false;
        // Pinned by its top right corner, so when the controller narrows the strip for a race
        // without a rival, the right edge stays put and the left one moves in.
        root.RectTransform.Place(Vector2.One, new Vector2(-16f, -(16f + RaceHudBuilder.BannerHeight + 12f)), new Vector2(width, Height), Vector2.One);
        var top = root.SceneObject.AddComponent<RacingTopPanelController>();

        // The circuit in the banner's middle, between the lap counter and the weather.
        top.m_raceFlagTop = Flag(banner, "Circuit Flag", new Vector2(0f, 0.5f), new Vector2(316f, 0f), new Vector2(0f, 0.5f));
        top.m_nameRaceTop = Text(banner, "Circuit Name", "", TextSize, Palette.Text, TextAlignment.MiddleLeft);
        top.m_nameRaceTop.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(396f, 0f), new Vector2(200f, 80f), new Vector2(0f, 0.5f));
        top.m_nameRaceTop.BestFit = true;
        top.m_nameRaceTop.MinSize = RaceHudBuilder.SmallText;
        top.m_nameRaceTop.MaxSize = TextSize;
        foreach (var name in new[] { "Lap Label", "Current Lap", "Lap Slash", "Lap Count" })
        {
            // The counter's parts are looked up by name, and one that is not found is skipped
            // without an error; renaming it in the banner would leave it visible outside the race
            // itself.
            if (banner.Transform.Find(name) is { } lap)
            {
                top.m_lapParent.Add(lap.SceneObject);
            }
        }

        // Each half gives up 48 units at the middle. With the blocks set 12 in from the strip's
        // ends, 96 - 24 = 72 units stay free between them for the "VS".
        var half = (width / 2f) - 48f;
        var player = Team(root, "Player", true, half, out top.m_playerAvatar, out top.m_playerFlag, out top.m_playerName, out var playerAhead);
        var rival = Team(root, "Rival", false, half, out top.m_rivalAvatar, out top.m_rivalFlag, out top.m_rivalName, out var rivalAhead);
        var versus = Text(root, "Versus", "VS", 40f, Palette.TextMuted, TextAlignment.MiddleCenter);
        versus.Bold = true;
        versus.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 80f));
        top.m_playerAhead = playerAhead;
        top.m_rivalAhead = rivalAhead;
        // Both markers start hidden because nobody leads yet: the controller's first SetLeader
        // call shows one directly, and only later changes of leader play a clip.
        playerAhead.SetActive(false);
        rivalAhead.SetActive(false);
        top.m_versusObjects.AddRange([player, rival, versus.SceneObject]);
        // A subset of the versus objects, so the controller must set this list after that one to
        // hide the rival's half while the player's stays.
        top.m_rivalObjects.AddRange([rival, versus.SceneObject]);
        top.m_duelWidth = width;
        // The player's block plus a margin of 12 on both sides.
        top.m_soloWidth = half + 24f;

        var daily = UiFactory.Element(root, "Daily");
        daily.Stretch();
        top.m_raceFlag = Flag(daily, "Flag", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(0f, 0.5f));
        top.m_nameRace = Text(daily, "Circuit", "", RaceHudBuilder.SmallText, Palette.TextMuted, TextAlignment.MiddleLeft);
        // The text starts at 104, 8 past the flag (24 + 72), and ends 24 short of the right edge,
        // hence width - 128.
        top.m_nameRace.RectTransform.Place(new Vector2(0f, 1f), new Vector2(104f, -16f), new Vector2(width - 128f, 44f), new Vector2(0f, 1f));
        top.m_objective = Text(daily, "Objective", "", 36f, Palette.Credits, TextAlignment.MiddleLeft);
        top.m_objective.Bold = true;
        top.m_objective.BestFit = true;
        top.m_objective.MinSize = RaceHudBuilder.SmallText;
        top.m_objective.MaxSize = 36f;
        top.m_objective.RectTransform.Place(new Vector2(0f, 0f), new Vector2(104f, 16f), new Vector2(width - 128f, 76f), Vector2.Zero);
        top.m_dailyObjects.Add(daily.SceneObject);
        daily.SceneObject.SetActive(false);

        top.leaderAnimation = root.SceneObject.AddComponent<Animator>();
        RacingTopPanelController.AddLeaderClips(top.leaderAnimation, playerAhead, rivalAhead);
        return top;
    }

    /// <summary>
    /// Builds one half; the right one mirrors the left by swapping anchors and negating horizontal
    /// offsets through the side factor. The out parameters fill the controller's fields, while the
    /// returned block is what gets shown or hidden as a whole.
    /// </summary>
    private static SceneObject Team(Image root, string name, bool left, float width, out Image? avatar, out Image? flag, out Label? label, out SceneObject ahead)
    {
        var anchor = new Vector2(left ? 0f : 1f, 0.5f);
        var block = UiFactory.Image(root, name, Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        block.RaycastTarget = false;
        block.PixelsPerUnitMultiplier = 2f;
        block.RectTransform.Place(anchor, new Vector2(left ? 12f : -12f, 0f), new Vector2(width, Height - 24f), anchor);
        var element = block.SceneObject.AddComponent<DuelRankingElement>();
        element.IsHuman = true;
        element.IsPlayer = left;
        element.m_rankBackgound = block;
        element.m_defaultColor = Palette.PanelLight;
        // The tints must be set before the element's Start, which paints the block once with the
        // colour chosen from IsPlayer and IsHuman.
        element.m_playerColor = Color.Lerp(Palette.PanelLight, Palette.Secondary, 0.45f);
        element.m_opponentColor = Color.Lerp(Palette.PanelLight, Palette.Accent, 0.35f);

        var side = left ? 1f : -1f;
        var ring = UiFactory.Image(block, "Ahead", Palette.Credits, "UI/Ring");
        ring.RaycastTarget = false;
        // Shares its centre with the avatar's disc, 63 from the block's edge (6 + 57 and 14 + 49),
        // which leaves a rim 8 wide. The arrow is its child, so both appear and scale together.
        ring.RectTransform.Place(anchor, new Vector2(side * 6f, 0f), new Vector2(114f, 114f), anchor);
        var arrow = UiFactory.Image(ring, "Arrow", Palette.Credits, "UI/Arrow");
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 8f), new Vector2(40f, 40f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        ahead = ring.SceneObject;

        var back = UiFactory.Image(block, "Avatar Back", Palette.Background, "UI/Circle");
        back.RaycastTarget = false;
        back.RectTransform.Place(anchor, new Vector2(side * 14f, 0f), new Vector2(98f, 98f), anchor);
        var picture = Hq.Social.TeamAvatar.Build(back, "Avatar", 86f).picture!;
        picture.RaycastTarget = false;
        // An inset of 6 on each side of the 98 disc gives 86, the size passed to the avatar's
        // builder; change them together.
        picture.RectTransform.Stretch(6f, 6f, 6f, 6f);
        element.m_playerImage = picture;
        avatar = picture;

        flag = Flag(block, "Flag", new Vector2(left ? 0f : 1f, 1f), new Vector2(side * 128f, -14f), new Vector2(left ? 0f : 1f, 1f));
        // The flag and name hang on the block and not on this element, so ShowDetails leaves them
        // visible.
        var details = UiFactory.Element(block, "Details");
        details.Stretch();
        element.m_detailsParent = details.SceneObject;
        label = Text(block, "Name", "", TextSize, Palette.Text, left ? TextAlignment.MiddleLeft : TextAlignment.MiddleRight);
        label.Bold = true;
        // Markup characters in a team's name are shown as typed instead of styling the label.
        label.RichText = false;
        label.BestFit = true;
        // A team name as long as a player may choose only fits its half well below the other texts' smallest size.
        label.MinSize = NameMinSize;
        label.MaxSize = TextSize;
        label.RectTransform.Place(new Vector2(left ? 0f : 1f, 0f), new Vector2(side * 128f, 12f), new Vector2(width - 140f, 56f), new Vector2(left ? 0f : 1f, 0f));
        return block.SceneObject;
    }

    /// <summary>
    /// The sprite given here only stands in until the controller sets the real path; other
    /// proportions are fitted inside 72 by 48 without stretching.
    /// </summary>
    private static Image Flag(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var flag = UiFactory.Image(parent, name, Color.White, "Map/Flags/GB_flag");
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.RectTransform.Place(anchor, position, new Vector2(72f, 48f), pivot);
        return flag;
    }

    /// <summary>
    /// Wrapping is off so a long text stays on one line, and labels with BestFit shrink towards
    /// their MinSize instead of breaking.
    /// </summary>
    private static Label Text(Component parent, string name, string text, float size, Color colour, TextAlignment alignment)
    {
        var label = UiFactory.Label(parent, name, text, size, colour, alignment);
        label.Wrap = false;
        return label;
    }
}
