/*
 * Builds and fills the rows of the level and league tracks. TrackPanel calls Build, which lays out
 * an empty row, and then SetMilestone, which stores the milestone and its lower neighbour's points
 * and fills the gauge, texts, card tiles and claim button from them. SetPoints and Refresh depend
 * on that stored state and do nothing before it is set. A press on the button runs ClaimRewards,
 * which sends the claim and, once answered, redraws the button from the milestone's own state. The
 * row type, set once in Build, decides which texts, tiles and buttons a row can show.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Tracks.Screens;

/// <summary>
/// One row of a track: the gauge from the previous milestone to this one with its points, the
/// title (level, division or league), what the milestone pays or unlocks, and its claim button.
/// </summary>
public sealed class MilestoneUiElement : Component
{
    public EElementType elementType;
    public Milestone? milestone;
    /// <summary>
    /// Lower end of the gauge's stretch in points; a negative value means there is no earlier
    /// milestone, and the gauge is then hidden.
    /// </summary>
    public int m_previousMilestonePointsValue = -1;
    public Image? gaugeFill;
    public Image? gaugeMaxFill;
    public Label? pointsValue;
    public Label? title;
    /// <summary>
    /// Build leaves this null, and TrackPanel adds a division's cups line only to rows where it is
    /// null.
    /// </summary>
    public Label? subtitle;
    public Label? rewards;
    public Button? claim;
    public Label? claimText;
    public Image? flare;
    public Label? claimedMark;
    public RectTransform? gaugeRect;
    /// <summary>
    /// Filled by Build on league rows only, so an empty list also tells ShowCards there is nothing
    /// to draw.
    /// </summary>
    public readonly List<Image> cardTiles = [];

    /// <summary>The booster a league step pays, pictured in the first card tile (league rows only).</summary>
    public Image? boosterPicture;

    /// <summary>Where the marker stands on this row's gauge (0 to 1), or null when the player is not on its stretch.</summary>
    public float? MarkerAt { get; private set; }

    public bool IsLevel => elementType == EElementType.levelStep;

    private static Localiser Texts => Localiser.Current;

    /// <summary>The stretch fraction from the previous milestone to this one; equal neighbours count as passed.</summary>
    public static float Progress(int points, int previous, int value) =>
        value == previous ? (points >= value ? 1f : 0f) : (points - previous) / (float)(value - previous);

    /// <summary>
    /// Safe to repeat on a built row: TrackPanel calls it again with the same milestone and fresh
    /// points when the panel is reopened.
    /// </summary>
    public void SetMilestone(Milestone m, int previous, int currentPlayerPoints)
    {
        // Both fields must be stored before SetPoints and Refresh below, which read them instead
        // of taking parameters.
        milestone = m;
        m_previousMilestonePointsValue = previous;
        // The first level is passed with -1 as its previous value, so it shows no gauge.
        gaugeRect?.SceneObject.SetActive(previous >= 0 && m.pointsValue >= 0);
        // Left unclamped so that a player outside the stretch can be told apart: from 100 to 300,
        // 150 points give 0.25, 50 points give -0.25 and 400 points give 1.5.
        var p = Progress(currentPlayerPoints, previous, m.pointsValue);
        // The upper end is excluded, so a player exactly on a milestone is marked at the foot of
        // the next row's stretch, not at the top of this one. TrackPanel looks for the non-null
        // value to place its marker.
        MarkerAt = previous >= 0 && p >= 0f && p < 1f ? p : null;
        SetPoints(currentPlayerPoints);
        if (gaugeMaxFill is { } max)
        {
            // Measured from the stored best league points, not the current ones, so this fill can
            // stand higher than the main one.
            max.FillAmount = Math.Clamp(Progress(LocalSettingsKeys.MaxLeaguePointsReach.Get(), previous, m.pointsValue), 0f, 1f);
        }

        if (pointsValue is { } text)
        {
            // Closed divisions write the icon first and a culture-neutral number; other rows use
            // the player's number format followed by the unit.
            text.Text = elementType == EElementType.LeagueDivisionClosed
                ? "<sprite name=\"CUPS\">" + m.pointsValue.ToString(CultureInfo.InvariantCulture)
                : Texts.FormatNumber(m.pointsValue) + (IsLevel ? " XP" : " <sprite name=\"CUPS\">");
        }

        if (title is { } t)
        {
            t.Text = IsLevel ? Texts.Get("LevelProgression.Level", LevelProgressionController.LevelNumber(m).ToString(Texts.Culture)) : LeagueTitle(m);
        }

        if (rewards is { } r)
        {
            // Joining is what runs the RewardLines iterator, including its adding of bundle cards
            // to the league collection. The whole text is replaced, so TrackPanel adds a
            // division's cups line after this call.
            r.Text = string.Join("\n", RewardLines(m, currentPlayerPoints));
        }

        ShowCards(m);
        Refresh(currentPlayerPoints);
    }

    /// <summary>Gauge fill of the stretch; called whenever the player's points change.</summary>
    public void SetPoints(int currentPlayerPoints)
    {
        if (milestone is not { } m || gaugeFill is not { } fill)
        {
            return;
        }

        // Clamped because most rows lie wholly below or above the player: those show a full or an
        // empty gauge.
        fill.FillAmount = Math.Clamp(Progress(currentPlayerPoints, m_previousMilestonePointsValue, m.pointsValue), 0f, 1f);
    }

    /// <summary>The claim button lit for a reached, unclaimed step; a check mark once claimed.</summary>
    public void Refresh(int currentPlayerPoints)
    {
        if (milestone is not { } m)
        {
            return;
        }

        // The first level is where every team starts, with nothing gained to claim.
        var claimable = !m.isClaimed && m.IsReached(currentPlayerPoints) && !(IsLevel && m.IsStart) && elementType is EElementType.levelStep or EElementType.LeagueStep;
        // Both step types form a single pattern in the condition above, so the claimed, reached
        // and first-level tests apply to each. Division and closed rows never light the button.
        claim?.SceneObject.SetActive(claimable);
        flare?.SceneObject.SetActive(claimable);
        if (claimText is { } label)
        {
            label.Text = Texts.GetUpper(m.isConsumable ? "ProgressPopup.COLLECT" : "ProgressPopup.UNLOCK");
        }

        // Needs isClaimed where the button needs its opposite, so the mark and the button, which
        // share a place, are never shown together.
        claimedMark?.SceneObject.SetActive(m.isClaimed && elementType != EElementType.LeagueDivisionClosed);
    }

    /// <summary>
    /// Judges the row with the highest possible points in place of the player's own; the gauge fill
    /// and marker stay as they were.
    /// </summary>
    public void ReachMilestone() => Refresh(int.MaxValue);

    /// <summary>Sends the claim; the button waits for the backend and comes back if it refuses.</summary>
    public void ClaimRewards()
    {
        if (milestone is not { } m || claim is not { } button)
        {
            return;
        }

        // Disabled before the claim is sent, so a second press cannot send it again while the
        // answer is pending.
        button.Interactable = false;
        MilestoneClaims.Claim(m, elementType, granted =>
        {
            // The answer may arrive after the row has been destroyed, when its button must not be
            // touched.
            if (!Objects.IsAlive(this))
            {
                return;
            }

            button.Interactable = true;
            // The result is read from the milestone's isClaimed, not from granted: an unclaimed
            // step keeps its button. Points are fetched anew because they may have changed during
            // the wait.
            Refresh(IsLevel ? LevelProgressionController.PlayerPoints() : LeagueProgressionController.PlayerPoints());
        });
    }

    private static string LeagueTitle(Milestone m)
    {
        // An id that yields no league and division gets the starter title.
        if (LeagueProgressionController.LeagueAndDivision(m.id) is not { } ld)
        {
            return Texts.Get("Progression.Starter");
        }

        // A step names no league: a booster it pays is named over its picture, which alone does not say which.
        if (m.id.Contains("step", StringComparison.Ordinal))
        {
            // Only the first booster is named, the same one ShowCards pictures; a step without one
            // has an empty title.
            return m.isConsumable && m.consumable.boosters.Count > 0 ? Hq.Shop.BoosterNameToLocString.Get(m.consumable.boosters[0]) : string.Empty;
        }

        var league = Texts.Get("LeagueName." + ((int)ld.League).ToString(CultureInfo.InvariantCulture));
        // The division is added only for the league the player is in; other leagues show their
        // name alone.
        return ld.League == LeagueUpService.Instance.PlayerLeague ? league + " - " + Texts.Get("Generic.Division") + " " + ld.Division.ToString(Texts.Culture) : league;
    }

    /// <summary>What the row shows: exactly what the milestone pays or unlocks, one currency at most.</summary>
    public IEnumerable<string> RewardLines(Milestone m, int currentPlayerPoints)
    {
        // A milestone that pays something lists only its payment and stops; the unlocks below are
        // for the other kind.
        if (m.isConsumable)
        {
            // League rows picture the booster in their first card tile, under its name in the title.
            foreach (var booster in IsLevel ? m.consumable.boosters : [])
            {
                yield return Texts.Get("Booster." + booster);
            }

            // Soft currency wins when both are set: 500 soft and 10 hard give only the cash line.
            if (m.consumable.softCurrency >= 1)
            {
                yield return TopPanelController.Money(m.consumable.softCurrency, "CASH");
            }
            else if (m.consumable.hardCurrency >= 1)
            {
                yield return TopPanelController.Money(m.consumable.hardCurrency, "CREDITS");
            }

            yield break;
        }

        foreach (var building in m.unlocks.buildings.Where(b => !BuildingHelper.IsFirstDepartment(b)))
        {
            yield return Texts.Get("BuildingNameFull." + building);
        }

        foreach (var track in m.unlocks.tracks)
        {
            // Scene names are matched without regard to case. With no application instance the
            // search runs over nothing, and the track's own name is shown instead.
            var circuit = (ApplicationManager.instance?.CircuitModel.Values ?? Enumerable.Empty<CircuitVO>())
                .Where(c => string.Equals(c.SceneName, track, StringComparison.OrdinalIgnoreCase)).Take(1).ToList();
            yield return (circuit.Count == 0 ? track : GameTexts.CircuitName(circuit[0])) + " - " + Texts.Get("LevelProgression.Circuit");
        }

        // A milestone at zero points lists no car categories, even if it carries some.
        if (m.pointsValue > 0)
        {
            foreach (var category in m.unlocks.carCategories)
            {
                yield return Texts.Get("Progression.CarCategory", Texts.Get("CarCategory." + category.ToString(CultureInfo.InvariantCulture)));
            }
        }

        if (m.unlocks.dailyRaces)
        {
            yield return Texts.Get("Progression.DailyRaces");
        }

        if (m.unlocks.bundles.Count > 0)
        {
            // Made into a list so that the count and the stored collection come from one pass of
            // database lookups.
            var cards = BundleCards(m).ToList();
            yield return Texts.Get("Progression.BundleCards", cards.Count.ToString(Texts.Culture));
            if (currentPlayerPoints >= m.pointsValue)
            {
                // Only reached milestones add their cards. The collection keeps the first list
                // stored under an id, so redrawing the row adds no duplicates.
                LeagueProgressionCollection.AddToList(m.id, cards);
            }
        }
    }

    /// <summary>The cards of every bundle the bundle service knows, bundle after bundle; unknown bundles skipped.</summary>
    public static IEnumerable<Item> BundleCards(Milestone m) =>
        m.unlocks.bundles.Select(b => BundleService.Instance.GetBundle(b)).OfType<Bundle>()
            .SelectMany(b => b.blueprint.Concat(b.legendary).Concat(b.epic).Concat(b.rare).Concat(b.common))
            .Select(id => DatabaseService.Instance.GetItemFromDB(id)).OfType<Item>();

    /// <summary>
    /// League rows show their cards as tiles: consumable ones counted ("x2"), from the second
    /// tile when a booster takes the first; unlocked ones dimmed until owned.
    /// </summary>
    private void ShowCards(Milestone m)
    {
        if (IsLevel || cardTiles.Count == 0)
        {
            return;
        }

        // Paid cards are grouped by id, so two copies of one card and one of another become tiles
        // "x2" and "x1". Unlocked cards carry a count of 0, which leaves the label empty.
        var entries = m.isConsumable
            ? m.consumable.cards.GroupBy(c => c.id).Select(g => (Card: g.First(), Count: g.Count(), Owned: true))
            : BundleCards(m).Select(c => (Card: c, Count: 0, Owned: UserService.Instance.HasItem(c.id)));
        var position = m.isConsumable && m.consumable.boosters.Count > 0 ? 1 : 0;
        foreach (var (card, count, owned) in entries)
        {
            // Cards beyond the last tile are not shown: with four tiles and a booster in the
            // first, five different cards show three.
            if (position >= cardTiles.Count)
            {
                break;
            }

            var tile = cardTiles[position++];
            tile.SceneObject.SetActive(true);
            tile.Color = CardColour(card).WithAlpha(owned ? 1f : 0.35f);
            if (tile.SceneObject.GetComponentInChildren<Label>() is { } text)
            {
                text.Text = count > 0 ? "x" + count.ToString(CultureInfo.InvariantCulture) : string.Empty;
                text.Color = Palette.TextDark;
            }
        }

        // Done apart from the loop, which started at the second tile and so never switched the
        // first one on.
        if (m.isConsumable && m.consumable.boosters.Count > 0)
        {
            cardTiles[0].SceneObject.SetActive(true);
            if (boosterPicture is { } picture)
            {
                picture.Sprite = Hq.Shop.BoosterNameToSprite.GetSmall(m.consumable.boosters[0]);
                picture.SceneObject.SetActive(true);
            }

            if (cardTiles[0].SceneObject.GetComponentInChildren<Label>() is { } x1)
            {
                x1.Text = "x1";
                x1.Color = Palette.Text;
            }
        }
    }

    /// <summary>
    /// Rarities above 3 share the top colour, and anything below 1 is muted, so no value is left
    /// without a colour.
    /// </summary>
    private static Color CardColour(Item card) => (int)card.cardRarity switch
    {
        >= 3 => Palette.Warning,
        2 => Palette.Experience,
        1 => Palette.Credits,
        _ => Palette.TextMuted,
    };

    /// <summary>Where a row's texts and reward tiles start, right of its gauge.</summary>
    public const float TextLeft = 104f;

    /// <summary>A row of a track, its parts placed for <paramref name="height"/>.</summary>
    public static MilestoneUiElement Build(RectTransform parent, Milestone m, EElementType type, float height, Color accent)
    {
        var back = UiFactory.Image(parent, m.id, type == EElementType.LeagueDivisionClosed ? Palette.Background : Palette.Panel, "UI/Panel", ImageType.Sliced);
        var layout = back.SceneObject.AddComponent<LayoutElement>();
        // TrackPanel works out scroll positions and whether the view is full from this preferred
        // height, so it must match the height the row is drawn at.
        layout.PreferredHeight = height;
        layout.MinHeight = height;
        back.RectTransform.SizeDelta = new Vector2(0f, height);
        var element = back.SceneObject.AddComponent<MilestoneUiElement>();
        // Must be set before the IsLevel test below, which decides whether card tiles are built.
        element.elementType = type;

        var gauge = UiFactory.Image(back, "Gauge", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        // Starts below the row's foot and is taller by the same amount, so its top still meets the
        // row's top: a 300 row has a 306 gauge from -6 to 300.
        gauge.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, -TrackPanel.GaugeDrop), new Vector2(44f, height + TrackPanel.GaugeDrop), new Vector2(0f, 0f));
        element.gaugeRect = gauge.RectTransform;
        var max = UiFactory.Image(gauge, "Best", accent.WithAlpha(0.35f), "UI/Gauge/Fill", ImageType.Filled);
        max.FillMethod = FillMethod.Vertical;
        max.RaycastTarget = false;
        max.RectTransform.Stretch(5f, 5f, 5f, 5f);
        element.gaugeMaxFill = max;
        // Created after the best-points fill and inset equally, so it covers that fill exactly and
        // only the part above the current points shows.
        var fill = UiFactory.Image(gauge, "Fill", accent, "UI/Gauge/Fill", ImageType.Filled);
        fill.FillMethod = FillMethod.Vertical;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(5f, 5f, 5f, 5f);
        element.gaugeFill = fill;

        var dot = UiFactory.Image(back, "Point", accent, "UI/Circle");
        dot.RectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -8f), new Vector2(60f, 60f));
        element.pointsValue = UiFactory.Label(back, "Points", string.Empty, 26f, accent, TextAlignment.MiddleLeft);
        element.pointsValue.Wrap = false;
        element.pointsValue.RectTransform.Place(new Vector2(0f, 1f), new Vector2(TextLeft, -10f), new Vector2(300f, 56f));

        element.title = UiFactory.Label(back, "Title", string.Empty, 40f, Palette.Text, TextAlignment.MiddleLeft);
        element.title.Bold = true;
        element.title.Wrap = false;
        element.title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(TextLeft, -66f), new Vector2(780f, 64f));
        element.rewards = UiFactory.Label(back, "Rewards", string.Empty, 32f, Palette.Text, TextAlignment.UpperLeft);
        element.rewards.RectTransform.Stretch(TextLeft, 24f, 300f, 140f);

        if (!element.IsLevel)
        {
            for (var i = 0; i < 4; i++)
            {
                var tile = UiFactory.Image(back, "Card " + i, Palette.PanelLight, "UI/Panel", ImageType.Sliced);
                // Tiles 100 wide at steps of 112 leave gaps of 12, with left edges at 104, 216,
                // 328 and 440.
                tile.RectTransform.Place(new Vector2(0f, 0f), new Vector2(TextLeft + i * 112f, 16f), new Vector2(100f, 128f), new Vector2(0f, 0f));
                if (i == 0)
                {
                    // Above the count, so "x1" stays readable under the booster.
                    var booster = UiFactory.Image(tile, "Booster", Color.White, "UI/Panel");
                    booster.PreserveAspect = true;
                    booster.RaycastTarget = false;
                    booster.RectTransform.Stretch(6f, 34f, 6f, 6f);
                    booster.SceneObject.SetActive(false);
                    element.boosterPicture = booster;
                }

                var count = UiFactory.Label(tile, "Count", string.Empty, 28f, Palette.TextDark, TextAlignment.LowerCenter);
                count.Bold = true;
                count.RectTransform.Stretch(4f, 6f, 4f, 4f);
                // Tiles start hidden; ShowCards switches on only those it fills.
                tile.SceneObject.SetActive(false);
                element.cardTiles.Add(tile);
            }
        }

        // Built before the button so it lies behind it, and 10 larger on each side so it shows as
        // a rim.
        var flare = UiFactory.Image(back, "Flare", Palette.Warning.WithAlpha(0.5f), "UI/Pill", ImageType.Sliced);
        flare.RaycastTarget = false;
        flare.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(272f, 128f), new Vector2(1f, 0.5f));
        element.flare = flare;
        var button = ShellUi.Pill(back, "Claim", "ProgressPopup.COLLECT", Palette.Success, 32f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(252f, 108f), new Vector2(1f, 0.5f));
        button.OnClick.AddListener(element.ClaimRewards);
        element.claim = button;
        // Inactive children are included so the label is found even if it is not active yet.
        element.claimText = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        var mark = ShellUi.Text(back, "Claimed", "Progression.Claimed", 30f, Palette.Success, TextAlignment.MiddleRight, upper: true, bold: true);
        mark.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(260f, 60f), new Vector2(1f, 0.5f));
        element.claimedMark = mark;
        return element;
    }
}
