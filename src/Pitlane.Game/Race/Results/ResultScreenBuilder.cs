/*
 * Builds the race result screen and the reward screen as trees of UI elements and keeps the reward
 * column stacked. BuildResult and BuildRewards each put a component on a stretched root, hang one
 * screen image under it, let private helpers make the parts, store those parts in the component's
 * fields, then switch the screen off and return the component. Compact works afterwards on a list
 * that BuildResult made and shortens its lines. RewardColumn and Spin live on the reward screen:
 * the first moves the panels under the gauge when the gauge changes, the second turns the loading
 * circle.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Race.Results;

/// <summary>Builds the end-of-race screens on a race canvas: the result list with the duel, and the reward screen.</summary>
public static class ResultScreenBuilder
{
    /// <summary>
    /// A line and its gap make a step of 90, so the list line with index 3 starts 270 under the top
    /// of the list. Compact later replaces this step with its own.
    /// </summary>
    private const float LineHeight = 84f;
    private const float LineGap = 6f;
    /// <summary>
    /// Shared by the centred blocks of both screens, so their edges line up. The x positions inside
    /// a list line and a sponsor slot are fixed numbers that fit within 1060, so a new width has to
    /// be carried into them too.
    /// </summary>
    private const float Width = 1060f;

    /// <summary>
    /// Returns the panel with its screen switched off. The component sits on the root and the
    /// screen is a child, so hiding the screen leaves the component's own object active. Each call
    /// builds a new tree.
    /// </summary>
    public static RaceResultPanel BuildResult(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UiFactory.Element(canvas, RaceResultPanel.ObjectName);
        root.Stretch();
        var panel = root.SceneObject.AddComponent<RaceResultPanel>();
        var screen = UiFactory.Image(root, "Screen", Palette.Background.WithAlpha(0.96f));
        screen.RectTransform.Stretch();
        panel.m_panel = screen.SceneObject;
        var title = Text(screen, "Title", GameTexts.Get("RaceResult.Title", "RACE RESULT").ToUpperInvariant(), 56f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        // Offsets run from the anchor with up as positive, so elements hung from the top have a
        // negative y. The title covers 28 to 108 under the top edge, and the duel block starts at
        // 124.
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(900f, 80f), new Vector2(0.5f, 1f));

        // Has to come before the button's label is handed over further down, since that step
        // writes into m_versus.
        panel.m_versus = Versus(screen, out var buttonLabel);
        var list = UiFactory.Element(screen, "Result List");
        // The pivot at the top keeps the start of the list at ListTop when Compact lowers its
        // height.
        list.Place(new Vector2(0.5f, 1f), new Vector2(0f, -ListTop), new Vector2(Width, RaceModel.MaxCars * (LineHeight + LineGap)), new Vector2(0.5f, 1f));
        var lines = list.SceneObject.AddComponent<RaceResultEntryUIList>();
        // One line for each possible car is built up front and left hidden by Line. The array
        // index is the line's place from the top, which Compact relies on when it moves the lines.
        lines.m_elements = [.. Enumerable.Range(0, RaceModel.MaxCars).Select(i => Line(list, i))];
        panel.m_raceResults = lines;

        Podium(screen, panel);
        panel.m_hostSpot = HostSpot(screen);
        // The button is placed through its target graphic. It covers 40 to 164 up from the bottom
        // edge, 20 below the podium band.
        var button = UiFactory.Button(screen, RaceResultPanel.ContinueButtonName, GameTexts.Get("Generic.Continue", "CONTINUE"), Palette.Accent, Palette.Text, 52f);
        ((Graphic)button.TargetGraphic!).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640f, 124f), new Vector2(0.5f, 0f));
        panel.m_continueButton = button;
        // The versus component holds the caption of a button outside its own block, so the
        // reference can only be filled once that button exists.
        panel.m_versus.rewardsButtonLabel = button.SceneObject.GetComponentInChildren<Label>() ?? buttonLabel;
        screen.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>Height of the podium band above the continue button, in canvas units.</summary>
    public const float PodiumHeight = 300f;

    // The podium band between the list and the button: the podium camera's picture, with each
    // step's team and time over it. A full grid's last line ends just above it.
    private static void Podium(Image screen, RaceResultPanel panel)
    {
        // The height is 848 * 300 / 1060 = 240 pixels. It follows from the band's shape, so the
        // camera's picture fills the band without being stretched.
        var picture = new RenderTexture(848, (int)(848 * PodiumHeight / Width), "Podium");
        var band = UiFactory.Element(screen, "Podium").SceneObject.AddComponent<RawImage>();
        band.Texture = picture;
        band.RaycastTarget = false;
        // Covers 184 to 484 up from the bottom edge. HostSpot repeats the 184 in its lower inset,
        // so the two have to change together.
        band.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 184f), new Vector2(Width, PodiumHeight), new Vector2(0.5f, 0f));
        panel.m_podiumPicture = band;
        panel.m_podium = PodiumBuilder.Build(PodiumBuilder.RaceOrigin, picture);
        // Index 0 is the high step and index 1 the low one. Their centres lie at 265 and 795 of
        // 1060, so the two boxes of 480 leave 50 between them.
        panel.m_podiumPlaces = [Place(band, "High Step", 0.25f), Place(band, "Low Step", 0.75f)];
        band.SceneObject.SetActive(false);
    }

    /// <summary>Where the list starts, down from the top of the screen.</summary>
    private const float ListTop = 470f;

    /// <summary>A line's height, and the gap under it, while the host speaks over the result.</summary>
    public const float CompactLineHeight = 66f;

    /// <summary>
    /// With the line height this makes a step of 70 instead of 90, which frees 20 units for each
    /// line.
    /// </summary>
    public const float CompactLineGap = 4f;

    // The host's spot: between a list of shorter lines and the podium, the whole width, hidden
    // until the host is to speak over the result.
    private static RectTransform HostSpot(Image screen)
    {
        var spot = UiFactory.Element(screen, "Host Spot");
        // Half of what the reference width leaves beside the list, so at that canvas width the
        // spot is as wide as the list.
        var margin = (ScreenSpace.ReferenceWidth - Width) / 2f;
        // The lower inset is 184 + 300 + 6 = 490, just above the podium. The upper one is 476 plus
        // 70 for each possible line, just under a compact list. A full list at normal height would
        // reach into the spot, so Compact has to run before the host appears there.
        spot.Stretch(margin, 184f + PodiumHeight + LineGap, margin, ListTop + (RaceModel.MaxCars * (CompactLineHeight + CompactLineGap)) + LineGap);
        spot.SceneObject.SetActive(false);
        return spot;
    }

    /// <summary>
    /// Lays the list out in shorter lines, so it ends higher and leaves the host's spot free above
    /// the podium: what the host and its speech stand over is then nothing the player reads.
    /// </summary>
    public static void Compact(RaceResultEntryUIList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.SceneObject.GetComponent<RectTransform>() is { } area)
        {
            area.SizeDelta = new Vector2(Width, RaceModel.MaxCars * (CompactLineHeight + CompactLineGap));
        }

        // Only the line, its place background and its car need new sizes. The texts keep boxes of
        // 84, but these are centred on the line's middle, so the words stay inside a line of 66,
        // and the tyre badges of 50 fit as they are.
        for (var i = 0; i < list.m_elements.Length; i++)
        {
            var line = list.m_elements[i];
            if (line.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                // The same formula as in Line with the shorter step: index 3 moves from -270 to
                // -210.
                rect.AnchoredPosition = new Vector2(0f, -i * (CompactLineHeight + CompactLineGap));
                rect.SizeDelta = new Vector2(Width, CompactLineHeight);
            }

            // The margins of 12 and 10 are the ones Line uses and give heights of 54 and 56. Left
            // at 72 and 74, the two graphics would stick out of the shorter line.
            Fit(line.m_posBgImage, CompactLineHeight - 12f);
            Fit(line.m_carMainColor, CompactLineHeight - 10f);
        }
    }

    /// <summary>
    /// Changes the height alone and keeps the width as built; a line without the graphic is
    /// skipped.
    /// </summary>
    private static void Fit(Graphic? graphic, float height)
    {
        if (graphic is not null)
        {
            graphic.RectTransform.SizeDelta = new Vector2(graphic.RectTransform.SizeDelta.X, height);
        }
    }

    /// <summary>
    /// Builds the empty labels of one step, hung 8 under the band's top edge: the team takes the
    /// first 48 units and the time the 40 below. anchorX is the step's centre as a share of the
    /// band's width.
    /// </summary>
    private static PodiumElement Place(RawImage band, string name, float anchorX)
    {
        var root = UiFactory.Element(band, name);
        root.Place(new Vector2(anchorX, 1f), new Vector2(0f, -8f), new Vector2(480f, 100f), new Vector2(0.5f, 1f));
        var place = root.SceneObject.AddComponent<PodiumElement>();
        place.TeamName = Text(root, "Team", "", 34f, Palette.Text, TextAlignment.MiddleCenter);
        // Names are shown letter for letter, so characters that look like markup in a name are not
        // read as tags. The driver, player and sponsor names are set the same way.
        place.TeamName.RichText = false;
        place.TeamName.Bold = true;
        place.TeamName.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(480f, 48f), new Vector2(0.5f, 1f));
        place.Time = Text(root, "Time", "", 28f, Palette.TextMuted, TextAlignment.MiddleCenter);
        place.Time.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(480f, 40f), new Vector2(0.5f, 1f));
        return place;
    }

    /// <summary>
    /// Builds two views that fill the same panel: the duel, which starts visible, and the special
    /// race's objective, which starts hidden. They cover each other completely, so showing one
    /// means hiding the other. The panel ends 444 under the top edge, 26 above the list.
    /// </summary>
    private static RaceResultVersus Versus(Image screen, out Label? buttonLabel)
    {
        buttonLabel = null;
        var block = UiFactory.Panel(screen, "Duel", Palette.Panel);
        block.RaycastTarget = false;
        block.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(Width, 320f), new Vector2(0.5f, 1f));
        var versus = block.SceneObject.AddComponent<RaceResultVersus>();
        var duel = UiFactory.Element(block, "Teams");
        duel.Stretch();
        versus.duel = duel.SceneObject;
        (versus.m_playerHead, versus.m_playerName, versus.m_playerFlag, versus.m_playerCups, versus.m_playerPoints, versus.playerColor) = Side(duel, "Player", 0.25f, Palette.Secondary);
        (versus.m_rivalHead, versus.m_rivalName, versus.m_rivalFlag, versus.m_rivalCups, versus.m_rivalPoints, versus.rivalColor) = Side(duel, "Rival", 0.75f, Palette.Accent);
        var vs = Text(duel, "VS", "VS", 60f, Palette.TextMuted, TextAlignment.MiddleCenter);
        vs.Bold = true;
        vs.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(140f, 90f), new Vector2(0.5f, 0.5f));
        versus.versusMark = vs.SceneObject;
        versus.m_outcome = Text(duel, "Outcome", "", 40f, Palette.Success, TextAlignment.MiddleCenter);
        versus.m_outcome.Bold = true;
        versus.m_outcome.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(360f, 60f), new Vector2(0.5f, 0f));
        // Stands above the outcome text: the text covers 16 to 76 up from the block's bottom, the
        // button 84 to 148.
        var compare = UiFactory.Button(duel, "Compare Button", GameTexts.Get("RaceResult.Compare", "COMPARE"), Palette.PanelLight, Palette.Text, 28f);
        ((Graphic)compare.TargetGraphic!).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(220f, 64f), new Vector2(0.5f, 0f));
        versus.rivalComparatorButton = compare;

        var special = UiFactory.Element(block, "Special Race");
        special.Stretch();
        versus.specialRaces = special.SceneObject;
        versus.objectiveConditionColor = UiFactory.Image(special, "Condition", Palette.Success, "UI/Panel", ImageType.Sliced);
        versus.objectiveConditionColor.RaycastTarget = false;
        versus.objectiveConditionColor.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(16f, 260f), new Vector2(0f, 0.5f));
        versus.objectiveCheck = UiFactory.Image(special, "Check", Palette.Text, ResultArt.Get(ResultArt.Check));
        versus.objectiveCheck.RaycastTarget = false;
        versus.objectiveCheck.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(140f, 140f), new Vector2(1f, 0.5f));
        // Both texts end at 64 + 780 = 844 and the check mark starts at 1060 - 40 - 140 = 880, so
        // long text shrinks before it can reach the mark.
        versus.objectiveCompletedText = Text(special, "Objective", "", 44f, Palette.Text, TextAlignment.MiddleLeft);
        versus.objectiveCompletedText.Bold = true;
        versus.objectiveCompletedText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64f, -40f), new Vector2(780f, 80f), new Vector2(0f, 1f));
        versus.copyText = Text(special, "Copy", "", 36f, Palette.TextMuted, TextAlignment.MiddleLeft);
        versus.copyText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64f, -140f), new Vector2(780f, 120f), new Vector2(0f, 1f));
        special.SceneObject.SetActive(false);
        return versus;
    }

    /// <summary>
    /// Returns the parts of one side by position: head, name, flag, cups, points, colour bar.
    /// Several share a type, so swapping cups and points here or in Versus would still compile and
    /// fill the wrong fields.
    /// </summary>
    private static (RectTransform, Label, Image, Label, Label, Image) Side(RectTransform parent, string name, float anchorX, Color colour)
    {
        var head = UiFactory.Element(parent, name + " Head");
        head.Place(new Vector2(anchorX, 0.5f), new Vector2(0f, 20f), new Vector2(420f, 260f), new Vector2(0.5f, 0.5f));
        var bar = UiFactory.Image(head, name + " Colour", colour, "UI/Panel", ImageType.Sliced);
        bar.RaycastTarget = false;
        // The head is 260 high. From the top down, the name ends at 80, the flag at 120, the cups
        // at 170 and the points at 246, which leaves the last 10 units for this bar.
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(300f, 10f), new Vector2(0.5f, 0f));
        var label = Text(head, name + " Name", "", 40f, Palette.Text, TextAlignment.MiddleCenter);
        label.RichText = false;
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(400f, 56f), new Vector2(0.5f, 1f));
        var flag = UiFactory.Image(head, name + " Flag", Color.White, GeneratedArt.FlagPath(Player.PlayerSaveRecord.DefaultFlag));
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(66f, 40f), new Vector2(0.5f, 1f));
        var cups = Text(head, name + " Cups", "", 30f, Palette.Cups, TextAlignment.MiddleCenter);
        cups.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(400f, 44f), new Vector2(0.5f, 1f));
        var points = Text(head, name + " Points", "", 52f, Palette.Credits, TextAlignment.MiddleCenter);
        points.Bold = true;
        points.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(400f, 70f), new Vector2(0.5f, 1f));
        return (head, label, flag, cups, points, bar);
    }

    /// <summary>
    /// Builds one hidden line. Its cells have fixed x positions: place 6 to 90, car 100 to 250,
    /// driver from 262, time up to 750, points up to 840, then the tyres from 853. Widening a cell
    /// means moving those after it.
    /// </summary>
    private static RaceResultEntryUIListElement Line(RectTransform list, int index)
    {
        var bg = UiFactory.Image(list, "Line " + index, Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        bg.RaycastTarget = false;
        bg.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -index * (LineHeight + LineGap)), new Vector2(Width, LineHeight), new Vector2(0.5f, 1f));
        bg.SceneObject.AddComponent<CanvasGroup>();
        var line = bg.SceneObject.AddComponent<RaceResultEntryUIListElement>();
        line.m_bgImage = bg;
        line.m_posBgImage = UiFactory.Image(bg, "Place Background", Palette.Panel, "UI/Panel", ImageType.Sliced);
        line.m_posBgImage.RaycastTarget = false;
        line.m_posBgImage.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(84f, LineHeight - 12f), new Vector2(0f, 0.5f));
        line.m_driverPosition = Cell(bg, "Place", 6f, 84f, 40f, TextAlignment.MiddleCenter);
        line.m_driverPosition.Bold = true;
        // A white tint leaves the picture's own colours unchanged, and PreserveAspect keeps its
        // shape when Compact lowers the box.
        line.m_carMainColor = UiFactory.Image(bg, "Car", Color.White, "Placeholders/Car");
        line.m_carMainColor.RaycastTarget = false;
        line.m_carMainColor.PreserveAspect = true;
        line.m_carMainColor.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(150f, LineHeight - 10f), new Vector2(0f, 0.5f));
        line.m_driverName = Cell(bg, "Driver", 262f, 300f, 34f, TextAlignment.MiddleLeft);
        line.m_driverName.RichText = false;
        line.m_totalLapTime = Cell(bg, "Time", 560f, 190f, 34f, TextAlignment.MiddleRight);
        line.m_points = Cell(bg, "Points", 760f, 80f, 34f, TextAlignment.MiddleRight);
        line.m_points.Color = Palette.Credits;
        // There is room for four badges, as 853 + 4 * 50 = 1053 of 1060. With a larger MaxTyres
        // the last ones would pass the line's right edge.
        line.tyreInfo = [.. Enumerable.Range(0, RaceResultEntryUIListElement.MaxTyres).Select(t => Tyre(bg, t))];
        // Starts hidden, so lines that no car fills stay out of sight.
        bg.SceneObject.SetActive(false);
        return line;
    }

    private static RaceResultTyreInfo Tyre(Image line, int index)
    {
        var badge = Hud.TyreBadge.Build(line, "Tyre " + index, 50f, 24f, Palette.TyreSoft);
        // The step equals the badge's width, so badges touch: index 2 starts at 953.
        badge.Disc.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(853f + (index * 50f), 0f), new Vector2(50f, 50f), new Vector2(0f, 0.5f));
        var chip = badge.Disc.SceneObject.AddComponent<RaceResultTyreInfo>();
        chip.m_playerCarTyreDegradation = badge.Ring;
        chip.m_playerCarTyreType = badge.Letter;
        // Matches the TyreSoft colour given to Build, so letter and colour agree from the start.
        badge.Letter.Text = "S";
        return chip;
    }

    /// <summary>The reward screen, hidden until the result panel opens it.</summary>
    public static Rewards BuildRewards(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UiFactory.Element(canvas, Rewards.ObjectName);
        root.Stretch();
        var rewards = root.SceneObject.AddComponent<Rewards>();
        var screen = UiFactory.Image(root, "Reward Screen", Palette.Background);
        screen.RectTransform.Stretch();
        // Parent is the screen, not the root, so the object that carries the component remains
        // active while the screen is hidden.
        rewards.Parent = screen.SceneObject;
        var title = Text(screen, "Title", GameTexts.Get("Rewards.Title", "RACE REWARDS").ToUpperInvariant(), 56f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(900f, 80f), new Vector2(0.5f, 1f));

        var player = UiFactory.Panel(screen, "Player", Palette.Panel);
        player.RaycastTarget = false;
        player.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(Width, 300f), new Vector2(0.5f, 1f));
        // This flat car and the podium picture below take the same box, 24 from the left and 420
        // by 240. The podium picture starts hidden, and showing it calls for hiding this one.
        rewards.playerCar = UiFactory.Image(player, "Car", Color.White, "Placeholders/Car");
        rewards.playerCar.RaycastTarget = false;
        rewards.playerCar.PreserveAspect = true;
        rewards.playerCar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(420f, 240f), new Vector2(0f, 0.5f));
        // Has the shape of its box, as 336 / 192 and 420 / 240 are both 1.75, so the picture is
        // not distorted.
        rewards.podiumTexture = new RenderTexture(336, 192, "Reward podium");
        rewards.podiumPicture = UiFactory.Element(player, "Podium Car").SceneObject.AddComponent<RawImage>();
        rewards.podiumPicture.Texture = rewards.podiumTexture;
        rewards.podiumPicture.RaycastTarget = false;
        rewards.podiumPicture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(420f, 240f), new Vector2(0f, 0.5f));
        rewards.podiumPicture.SceneObject.SetActive(false);
        // The texts start at 480, right of the car box that ends at 444, and stack downwards: name
        // to 90, flag to 136, winner to 206 and points to 278 of 300.
        rewards.playerName = Text(player, "Name", "", 44f, Palette.Text, TextAlignment.MiddleLeft);
        rewards.playerName.RichText = false;
        rewards.playerName.Bold = true;
        rewards.playerName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(480f, -30f), new Vector2(560f, 60f), new Vector2(0f, 1f));
        rewards.playerFlag = UiFactory.Image(player, "Flag", Color.White, GeneratedArt.FlagPath(Player.PlayerSaveRecord.DefaultFlag));
        rewards.playerFlag.RaycastTarget = false;
        rewards.playerFlag.PreserveAspect = true;
        rewards.playerFlag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(480f, -96f), new Vector2(66f, 40f), new Vector2(0f, 1f));
        var winner = Text(player, "Winner", GameTexts.Get("Rewards.Winner", "WINNER"), 40f, Palette.Success, TextAlignment.MiddleLeft);
        winner.Bold = true;
        winner.RectTransform.Place(new Vector2(0f, 1f), new Vector2(480f, -150f), new Vector2(300f, 56f), new Vector2(0f, 1f));
        // The wording is fixed, so the component gets the object to show or hide and not the
        // label.
        rewards.winnerText = winner.SceneObject;
        rewards.pointsText = Text(player, "Points", "", 48f, Palette.Credits, TextAlignment.MiddleLeft);
        rewards.pointsText.Bold = true;
        rewards.pointsText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(480f, -214f), new Vector2(560f, 64f), new Vector2(0f, 1f));

        rewards.sponsorRewardsObjects = [.. Enumerable.Range(0, 3).Select(i => Sponsor(screen, i))];
        rewards.sponsorDailyCapacity = Gauge(screen);
        (rewards.levelText, rewards.levelRewardText, var lockXp, rewards.xpLimiteTimer) = Progress(screen, "Level", 0f, Palette.Experience);
        rewards.lockXP = lockXp;
        (rewards.leagueText, rewards.leagueRewardText, var lockLeague, _) = Progress(screen, "League", 1f, Palette.Cups);
        // Only the level panel hands its lock row and timer to the component. The league's timer
        // is dropped and its lock row stays off.
        lockLeague.SetActive(false);
        var column = screen.SceneObject.AddComponent<RewardColumn>();
        column.Gauge = rewards.sponsorDailyCapacity;
        // Progress returns labels, not their panels. The parent of each title is the panel, and
        // moving that takes the reward and the lock row along.
        column.Below = [rewards.levelText.RectTransform.ParentRect!, rewards.leagueText.RectTransform.ParentRect!];

        var loading = UiFactory.Image(screen, "Loading", Palette.Text, "UI/Spinner");
        loading.RaycastTarget = false;
        loading.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        loading.SceneObject.AddComponent<Spin>();
        rewards.loadingCircle = loading.SceneObject;
        var button = UiFactory.Button(screen, Rewards.ContinueButtonName, GameTexts.Get("Generic.Continue", "CONTINUE"), Palette.Accent, Palette.Text, 52f);
        ((Graphic)button.TargetGraphic!).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640f, 124f), new Vector2(0.5f, 0f));
        rewards.continueButton = button;
        // Runs once the fields above are set, so what it reads from the component is already
        // there.
        rewards.BindContinue();
        screen.SceneObject.SetActive(false);
        return rewards;
    }

    /// <summary>
    /// Builds both faces of a slot: border and text for an empty one, picture and missions for a
    /// filled one. Both are left switched on, and SponsorReward.SetEmptySponsor picks one, so it
    /// has to be called before the slot is seen.
    /// </summary>
    private static SponsorReward Sponsor(Image screen, int index)
    {
        const float height = 250f;
        var plain = UiFactory.Panel(screen, "Sponsor " + index, Palette.Panel);
        plain.RaycastTarget = false;
        // Slots start at 450, 714 and 978, a step of 250 + 14. The third ends at 1228, 22 above
        // RewardColumn.GaugeTop, so taller slots need that constant moved as well.
        plain.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -450f - (index * (height + 14f))), new Vector2(Width, height), new Vector2(0.5f, 1f));
        var slot = plain.SceneObject.AddComponent<SponsorReward>();
        var border = UiFactory.Image(plain, "Empty Border", Palette.PanelBorder, "UI/Panel", ImageType.Sliced);
        border.RaycastTarget = false;
        border.RectTransform.Stretch();
        slot.borderBackground = border.SceneObject;
        var empty = Text(plain, "No Sponsor", GameTexts.Get("Rewards.NoSponsor", "No sponsor"), 36f, Palette.TextMuted, TextAlignment.MiddleCenter);
        empty.RectTransform.Stretch();
        // Both the object and its label are kept: one to show or hide the text, the other to
        // change its wording.
        slot.noSponsorText = empty.SceneObject;
        slot.noSponsorTextMeshPro = empty;
        slot.sponsorImage = UiFactory.Image(plain, "Sponsor Picture", Color.White, "Placeholders/Card");
        slot.sponsorImage.RaycastTarget = false;
        slot.sponsorImage.PreserveAspect = true;
        slot.sponsorImage.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(200f, height - 30f), new Vector2(0f, 0.5f));
        slot.sponsorName = Text(plain, "Sponsor Name", "", 26f, Palette.TextMuted, TextAlignment.MiddleCenter);
        slot.sponsorName.RichText = false;
        slot.sponsorName.RectTransform.Place(new Vector2(0f, 0f), new Vector2(20f, 6f), new Vector2(200f, 36f), new Vector2(0f, 0f));
        // One parent for both missions, so a single call hides them. Of its 230 units, mission 1
        // covers 10 to 100 from the top and mission 2 covers 120 to 220.
        var missions = UiFactory.Element(plain, "Missions");
        missions.Place(new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(800f, height - 20f), new Vector2(0f, 0.5f));
        slot.missionBlock = missions.SceneObject;
        slot.mission1Text = Text(missions, "Mission 1", "", 34f, Palette.Text, TextAlignment.MiddleLeft);
        slot.mission1Text.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(560f, 90f), new Vector2(0f, 1f));
        slot.mission1Total = Text(missions, "Mission 1 Total", "", 36f, Palette.Cash, TextAlignment.MiddleRight);
        slot.mission1Total.Bold = true;
        slot.mission1Total.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(220f, 90f), new Vector2(1f, 1f));
        slot.greenDiagonalImage = UiFactory.Image(missions, "Mission 2 Band", Palette.Success, "UI/Panel", ImageType.Sliced);
        slot.greenDiagonalImage.RaycastTarget = false;
        slot.greenDiagonalImage.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 10f), new Vector2(10f, 100f), new Vector2(0f, 0f));
        slot.objectiveCompleteImage = UiFactory.Image(missions, "Mission 2 Mark", Palette.Text, ResultArt.Get(ResultArt.Check));
        slot.objectiveCompleteImage.RaycastTarget = false;
        slot.objectiveCompleteImage.RectTransform.Place(new Vector2(0f, 0f), new Vector2(24f, 30f), new Vector2(60f, 60f), new Vector2(0f, 0f));
        slot.mission2Text = Text(missions, "Mission 2", "", 30f, Palette.Text, TextAlignment.MiddleLeft);
        slot.mission2Text.RectTransform.Place(new Vector2(0f, 0f), new Vector2(100f, 10f), new Vector2(460f, 100f), new Vector2(0f, 0f));
        slot.mission2Total = Text(missions, "Mission 2 Total", "", 36f, Palette.Cash, TextAlignment.MiddleRight);
        slot.mission2Total.Bold = true;
        slot.mission2Total.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(220f, 100f), new Vector2(1f, 0f));
        // Has no graphic of its own, as the panel already draws the background. SetEmptySponsor
        // switches it opposite to the border.
        var fill = UiFactory.Element(plain, "Plain");
        slot.plainBackground = fill.SceneObject;
        return slot;
    }

    /// <summary>
    /// Builds the gauge at its locked height. Caption and bar hang from the top and stay put when
    /// RewardColumn shortens the box, while the lock row hangs from the bottom.
    /// </summary>
    private static SponsorDailyCapacity Gauge(Image screen)
    {
        var box = UiFactory.Panel(screen, "Daily Capacity", Palette.Panel);
        box.RaycastTarget = false;
        box.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -RewardColumn.GaugeTop), new Vector2(Width, RewardColumn.LockedHeight), new Vector2(0.5f, 1f));
        var gauge = box.SceneObject.AddComponent<SponsorDailyCapacity>();
        var label = Text(box, "Caption", GameTexts.Get("Rewards.DailyCapacity", "DAILY SPONSOR CASH"), 30f, Palette.TextMuted, TextAlignment.MiddleLeft);
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -16f), new Vector2(600f, 44f), new Vector2(0f, 1f));
        var back = UiFactory.Image(box, "Gauge Back", Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -72f), new Vector2(Width - 60f, 52f), new Vector2(0f, 1f));
        // Two bars lie over the same back. The pale one is fillGauge, and the solid one,
        // fillingGauge, is what SponsorDailyCapacity.Step moves.
        gauge.fillGauge = Fill(back, "Target", Palette.Cash.WithAlpha(0.35f));
        gauge.fillingGauge = Fill(back, "Filling", Palette.Cash);
        gauge.sponsorAmount = Text(back, "Amount", "", 30f, Palette.Text, TextAlignment.MiddleCenter);
        gauge.sponsorAmount.RectTransform.Stretch();
        gauge.total = Text(box, "Gain", "", 34f, Palette.Cash, TextAlignment.MiddleRight);
        gauge.total.Bold = true;
        gauge.total.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -16f), new Vector2(300f, 44f), new Vector2(1f, 1f));
        var lockRow = UiFactory.Element(box, "Lock");
        // Covers 130 to 250 of the locked height of 260, under the bar that ends at 124. In the
        // open height of 150 it would lie over the bar, so the row must be off whenever the box is
        // short.
        lockRow.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(Width - 60f, 120f), new Vector2(0.5f, 0f));
        gauge.lockObject = lockRow.SceneObject;
        var padlock = UiFactory.Image(lockRow, "Padlock", Palette.Warning, ResultArt.Get(ResultArt.Lock));
        padlock.RaycastTarget = false;
        padlock.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        gauge.lockCountdown = Text(lockRow, "Countdown", "", 30f, Palette.Warning, TextAlignment.MiddleLeft);
        gauge.lockCountdown.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(520f, 60f), new Vector2(0f, 0.5f));
        gauge.refreshButton = UiFactory.Button(lockRow, "Refresh Button", "", Palette.Credits, Palette.TextDark, 34f);
        ((Graphic)gauge.refreshButton.TargetGraphic!).RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, 96f), new Vector2(1f, 0.5f));
        // The button's caption is looked up among its children so that SetSponsorLimitReach can
        // write the price into it.
        gauge.buttonText = gauge.refreshButton.SceneObject.GetComponentInChildren<Label>();
        // Also makes IsLocked false, since that property reads this object's state.
        lockRow.SceneObject.SetActive(false);
        return gauge;
    }

    /// <summary>
    /// Builds a bar whose visible share is FillAmount, from 0 for none to 1 for the whole back.
    /// </summary>
    private static Image Fill(Image back, string name, Color colour)
    {
        var fill = UiFactory.Image(back, name, colour, "UI/White");
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch();
        return fill;
    }

    /// <summary>
    /// Returns title, reward, lock row and timer by position. anchorX serves as the pivot too, so 0
    /// sets the panel 33 in from the left edge and 1 sets it 33 in from the right.
    /// </summary>
    private static (Label, Label, SceneObject, Label) Progress(Image screen, string name, float anchorX, Color colour)
    {
        var box = UiFactory.Panel(screen, name + " Panel", Palette.Panel);
        box.RaycastTarget = false;
        // Starts at 1250 + 260 + 20 = 1530, right under a locked gauge. RewardColumn changes only
        // the y later, so the side margin stays as set here.
        box.RectTransform.Place(new Vector2(anchorX, 1f), new Vector2(anchorX == 0f ? 33f : -33f, -(RewardColumn.GaugeTop + RewardColumn.LockedHeight + RewardColumn.Spacing)), new Vector2(520f, 300f), new Vector2(anchorX, 1f));
        var title = Text(box, name + " Text", "", 36f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(480f, 60f), new Vector2(0.5f, 1f));
        var reward = Text(box, name + " Reward", "", 60f, colour, TextAlignment.MiddleCenter);
        reward.Bold = true;
        reward.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(480f, 90f), new Vector2(0.5f, 0.5f));
        var lockRow = UiFactory.Element(box, name + " Lock");
        lockRow.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(480f, 60f), new Vector2(0.5f, 0f));
        var timer = Text(lockRow, name + " Timer", "", 28f, Palette.Warning, TextAlignment.MiddleCenter);
        timer.RectTransform.Stretch();
        lockRow.SceneObject.SetActive(false);
        return (title, reward, lockRow.SceneObject, timer);
    }

    /// <summary>
    /// Pins a text to the line's left edge at x. The box is centred on the line's middle, which
    /// keeps the text in place when the line gets shorter.
    /// </summary>
    private static Label Cell(Image row, string name, float x, float width, float size, TextAlignment alignment)
    {
        var cell = Text(row, name, "", size, Palette.Text, alignment);
        cell.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, LineHeight), new Vector2(0f, 0.5f));
        return cell;
    }

    /// <summary>
    /// Makes a label of one line that shrinks to fit: MaxSize caps the fit at the asked size, so
    /// long text gets smaller and short text does not grow. With raycasts off, the label does not
    /// catch presses meant for what lies under it.
    /// </summary>
    private static Label Text(Component parent, string name, string text, float size, Color colour, TextAlignment alignment)
    {
        var label = UiFactory.Label(parent, name, text, size, colour, alignment);
        label.RaycastTarget = false;
        label.Wrap = false;
        label.BestFit = true;
        label.MaxSize = size;
        return label;
    }
}

/// <summary>
/// Closes the reward screen's column up: the sponsor cash gauge keeps the band of its lock row
/// only while the cap is reached, and the level and league panels stand right under the gauge,
/// or where it would stand when the team has no marketing and the gauge is put away.
/// </summary>
public sealed class RewardColumn : Component
{
    /// <summary>
    /// Distance of the gauge from the screen's top. It is also where the lower panels go when the
    /// gauge is hidden.
    /// </summary>
    public const float GaugeTop = 1250f;
    public const float LockedHeight = 260f;

    /// <summary>The caption and the bar, with the frame's margin under the bar.</summary>
    public const float OpenHeight = 150f;

    public const float Spacing = 20f;

    /// <summary>
    /// Set by the builder after the component is added, so Fit has to accept null.
    /// </summary>
    public SponsorDailyCapacity? Gauge;
    public RectTransform[] Below = [];

    /// <summary>
    /// The state the column was last laid out for. It starts as null, which equals no state, so the
    /// first Fit that has a gauge lays the column out.
    /// </summary>
    private (bool Shown, bool Locked)? m_laid;

    /// <summary>
    /// Also runs on enabling, so the column need not wait for the next Update to be right.
    /// </summary>
    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (Gauge is null)
        {
            return;
        }

        (bool Shown, bool Locked) state = (Gauge.SceneObject.ActiveSelf, Gauge.IsLocked);
        // Sizes are written only when the gauge is shown, hidden, locked or unlocked, although
        // this runs on each update. A panel moved from elsewhere therefore stays there until the
        // next such change.
        if (m_laid == state)
        {
            return;
        }

        m_laid = state;
        var frame = Gauge.GetComponent<RectTransform>()!;
        var height = state.Locked ? LockedHeight : OpenHeight;
        frame.SizeDelta = new Vector2(frame.SizeDelta.X, height);
        // Gives 1250 + 260 + 20 = 1530 with the lock, 1250 + 150 + 20 = 1420 without it, and 1250
        // when the gauge is hidden, whatever its lock says.
        var top = state.Shown ? GaugeTop + height + Spacing : GaugeTop;
        foreach (var panel in Below)
        {
            panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, -top);
        }
    }
}

/// <summary>Turns the loading circle.</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// Turns 240 degrees a second, a full turn in 1.5 seconds at any frame rate. Unscaled time
    /// keeps the circle moving while game time is slowed or stopped.
    /// </summary>
    protected override void Update() => Transform.LocalEulerAngles += new Vector3(0f, 0f, -240f * Time.UnscaledDeltaTime);
}
