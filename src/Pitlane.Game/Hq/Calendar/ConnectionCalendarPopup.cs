/*
 * Turns the backend's calendar record into a week of rewards, shows it as a grid of days and pays
 * out the current day. OpenIfDue opens the popup, whose Init reads the record through
 * CalendarModel.Read and hands the week to LoadCalendar, which checks it, fills one
 * CalendarDayController per day and sets that day's state. A press on the available day comes back
 * to GetReward, which grants, saves and closes. Between those two steps the accepted week is held
 * in _calendarWeek, and GetReward pays nothing without it. A week that fails a check is logged and
 * closes the popup.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Calendar;

/// <summary>The week of the connection calendar as the load sends it.</summary>
public static class CalendarModel
{
    public enum Kind
    {
        Booster,
        Currency,
        Discount,
        Livery,
        Blueprint,
    }

    /// <summary>
    /// Carries the fields of the five reward kinds side by side; Kind tells which of them counts.
    /// Read puts an empty string or zero where the record has nothing, so the tests below need no
    /// null checks.
    /// </summary>
    public sealed record Reward(string BoosterId, string CurrencyId, int Amount, string DiscountId, float DiscountValue, int LiveryId, int BlueprintId)
    {
        /// <summary>
        /// The first filled field wins in this order, so a reward with both a BoosterId and a
        /// CurrencyId counts as a booster. Blueprint is what remains, whatever BlueprintId holds.
        /// The property shares its name with the enum, and C# still reads Kind.Booster here as the
        /// enum member.
        /// </summary>
        public Kind Kind =>
            BoosterId.Length > 0 ? Kind.Booster
            : CurrencyId.Length > 0 ? Kind.Currency
            : DiscountId.Length > 0 ? Kind.Discount
            : LiveryId != 0 ? Kind.Livery
            : Kind.Blueprint;

        /// <summary>
        /// HARD and CREDITS both count, in any letter case; another CurrencyId is drawn and paid as
        /// cash.
        /// </summary>
        public bool IsCredits => CurrencyId.Equals("HARD", StringComparison.OrdinalIgnoreCase) || CurrencyId.Equals("CREDITS", StringComparison.OrdinalIgnoreCase);

        /// <summary>A discount pays nothing in this edition, so it is not offered as a reward.</summary>
        public bool IsPaid => Kind != Kind.Discount;
    }

    public sealed record Day(List<Reward> Rewards);

    /// <summary>
    /// CurrentDay is a zero-based index into Days, so 0 is the day labelled 1. Read passes it on
    /// unchecked; LoadCalendar tests its range before the week is kept.
    /// </summary>
    public sealed record Week(List<Day> Days, int CurrentDay);

    /// <summary>
    /// Returns null when the record is null or has no Days array, which LoadCalendar then reports
    /// as missing calendar data.
    /// </summary>
    public static Week? Read(JsonObject? record)
    {
        if (record?["Days"] is not JsonArray days)
        {
            return null;
        }

        var list = new List<Day>();
        // OfType drops entries that are not objects, nulls included, so a day's index is its place
        // among the objects rather than in the raw array.
        foreach (var day in days.OfType<JsonObject>())
        {
            var rewards = new List<Reward>();
            // A day without a Rewards array gets an empty list instead of failing here; InitView
            // refuses such a day later.
            foreach (var r in (day["Rewards"] as JsonArray ?? []).OfType<JsonObject>())
            {
                rewards.Add(new Reward(KeyedData.Text(r, "BoosterId") ?? string.Empty, KeyedData.Text(r, "CurrencyId") ?? string.Empty, KeyedData.Int(r, "Amount") ?? 0,
                    KeyedData.Text(r, "DiscountId") ?? string.Empty, (float)(KeyedData.Double(r, "DiscountValue") ?? 0), KeyedData.Int(r, "LiveryId") ?? 0, KeyedData.Int(r, "BlueprintId") ?? 0));
            }

            list.Add(new Day(rewards));
        }

        // Without a CurrentDay the week starts at its first day.
        return new Week(list, KeyedData.Int(record, "CurrentDay") ?? 0);
    }
}

/// <summary>
/// The connection calendar: the week's days, past ones collected, today's to take unless taken,
/// later ones locked. Taking today's reward marks it collected and saves the player record at
/// once; the backend keeps the day of the collection, so a second collection the same day is
/// refused even after a crash.
/// </summary>
public sealed class ConnectionCalendarPopup : PopupInfo
{
    public const string TemplateName = "ConnectionCalendarPopup";
    /// <summary>
    /// Build makes this many day views and LoadCalendar refuses a week of another length, so this
    /// number has to match what the backend sends.
    /// </summary>
    public const int DayCount = 7;

    /// <summary>
    /// Filled by Build in day order: entry d shows week.Days[d].
    /// </summary>
    public List<CalendarDayController> dayViews = [];
    /// <summary>
    /// Set by LoadCalendar once its checks have passed and cleared by GetReward and Fail, so a
    /// later press finds nothing left to pay.
    /// </summary>
    public CalendarModel.Week? _calendarWeek;

    /// <summary>Opens the calendar when the player is past the tutorial and today's reward is still there.</summary>
    public static bool OpenIfDue()
    {
        // Tutorial states are compared by their number, so a state below DONE holds the calendar
        // back.
        if (UserService.Instance.User is not { } user || user.HasCollectedCalendarReward || user.CalendarGsData is null
            || UserService.Instance.GetUserTutorialState() < (int)TutorialState.DONE)
        {
            return false;
        }

        if (PopupController.Ensure().OpenPanel(TemplateName, false, false, true) is ConnectionCalendarPopup popup)
        {
            // Init has to follow the opening, as the panel comes up with empty days. True reports
            // that the panel opened; Init may still close it when the data fails a check.
            popup.Init();
            return true;
        }

        return false;
    }

    public void Init()
    {
        var record = UserService.Instance.User?.CalendarGsData;
        if (record is null)
        {
            Fail("Calendar error: Data from GS are null. Something may be wrong on GS.");
            return;
        }

        // The record can hold an error object in place of a week. It is tested before Read so that
        // the log shows the backend's own message and not just that the days are missing.
        if (record["error"] is JsonObject error)
        {
            Fail("Calendar error: " + KeyedData.Text(error, "message"));
            return;
        }

        LoadCalendar(CalendarModel.Read(record));
    }

    /// <summary>
    /// Accepts a week only if it has days, as many as there are views, and a CurrentDay that points
    /// at one of them: 0 to 6 with seven views. The checks come before _calendarWeek is set, so
    /// GetReward can index Days with CurrentDay without testing it again.
    /// </summary>
    public void LoadCalendar(CalendarModel.Week? week)
    {
        if (week is null || week.Days.Count == 0)
        {
            Fail("Calendar error: No calendar data provided. Closing popup");
            return;
        }

        if (week.Days.Count != dayViews.Count)
        {
            Fail("Calendar error: There's " + week.Days.Count + " days, but only " + dayViews.Count + " button.s. Closing popup");
            return;
        }

        if (week.CurrentDay < 0 || week.CurrentDay > week.Days.Count - 1)
        {
            Fail("Calendar error: Invalid day index " + week.CurrentDay + ", there's only " + week.Days.Count + " day.s in this week. Closing popup");
            return;
        }

        _calendarWeek = week;
        var collected = UserService.Instance.User?.HasCollectedCalendarReward ?? false;
        for (var d = 0; d < week.Days.Count; d++)
        {
            // InitView has already logged the reason and closed the popup when it returns false,
            // so the remaining days are left alone.
            if (!dayViews[d].InitView(week.Days[d], d + 1, this))
            {
                return;
            }

            // With CurrentDay 2, indexes 0 and 1 show as collected and 3 to 6 as locked; index 2
            // is available, or collected once the player has taken it. A past day shows as
            // collected whether or not its reward was taken.
            if (d > week.CurrentDay)
            {
                dayViews[d].SetStateLocked();
            }
            else if (d < week.CurrentDay || collected)
            {
                dayViews[d].SetStateCollected();
            }
            else
            {
                dayViews[d].SetStateAvailable();
            }
        }
    }

    /// <summary>Today's button: grants today's rewards once, saves at once and closes.</summary>
    public void GetReward()
    {
        var users = UserService.Instance;
        if (users.User is { HasCollectedCalendarReward: true })
        {
            BackendEnvironment.Log.Warning("Calendar warning: Trying to get the reward, but it seems that player already collected it earlier. Closing popup");
        }
        else if (users.User is { } user && _calendarWeek is { } week)
        {
            // The mark goes on before the rewards are granted and the save follows the last of
            // them, so one save carries both the mark and any new livery.
            user.HasCollectedCalendarReward = true;
            foreach (var reward in week.Days[week.CurrentDay].Rewards)
            {
                Grant(reward, user);
            }

            users.SaveUserToGS();
        }

        // Reached on each path, also when there was no user or week to pay: the week is dropped
        // and the popup closes.
        _calendarWeek = null;
        PopupController.Instance?.ClosePopup();
    }

    /// <summary>
    /// Pays one reward according to its Kind. A discount matches no case, so nothing is granted for
    /// it.
    /// </summary>
    private static void Grant(CalendarModel.Reward reward, User user)
    {
        var panel = UIService.Instance?.PackOpeningPanel;
        switch (reward.Kind)
        {
            case CalendarModel.Kind.Booster:
                Ads.EarnedBoosters.Draw(reward.BoosterId);
                break;
            case CalendarModel.Kind.Currency:
                EconomyService.Instance.AddCash(reward.IsCredits ? EconomyService.Hard : EconomyService.Soft, reward.Amount, false, true);
                break;
            case CalendarModel.Kind.Livery:
                // The list may not exist before the first livery. One already owned is not added
                // again, yet the day still counts as collected.
                user.ownedLiveries ??= [];
                if (!user.ownedLiveries.Contains(reward.LiveryId))
                {
                    user.ownedLiveries.Add(reward.LiveryId);
                }

                break;
            case CalendarModel.Kind.Blueprint:
                // The id is repeated once per card: an Amount of 3 queues three copies, and an
                // Amount of 0, which Read gives for a missing one, still queues one.
                panel?.AddIndividualCardsToQueue([.. Enumerable.Repeat(reward.BlueprintId, Math.Max(1, reward.Amount))]);
                break;
        }
    }

    /// <summary>
    /// Ends a load that cannot be shown. The week is cleared before closing so that GetReward has
    /// nothing to pay.
    /// </summary>
    private void Fail(string message)
    {
        BackendEnvironment.Log.Error(message);
        _calendarWeek = null;
        PopupController.Instance?.ClosePopup();
    }

    public static PopupInfo Build(RectTransform holder)
    {
        // The popup has no confirm button (only today's day closes it), so the frame ends one
        // margin under the last row of days rather than leaving the button's band empty.
        const float width = 1060f, gridTop = 270f, gridWidth = 960f, inset = 10f, dayWidth = 300f, dayHeight = 350f, pitchX = 320f, pitchY = 370f;
        // Rounds up to whole rows of three: 7 days give (7 + 2) / 3 = 3 rows.
        const int rows = (DayCount + 2) / 3;
        // Rows start 370 apart and the last adds only its own 350, so three rows take 2 * 370 +
        // 350 = 1090.
        const float gridHeight = (rows - 1) * pitchY + dayHeight;
        // The same gap as beside the outer days: 50 outside the grid plus the inset of 10 makes
        // 60. The popup is then 270 + 1090 + 60 = 1420 high.
        const float margin = (width - gridWidth) / 2f + inset;
        var popup = PopupLayout.Standard<ConnectionCalendarPopup>(holder, "Calendar.Title", "Calendar.Text", "Calendar.Later", new Vector2(width, gridTop + gridHeight + margin));
        // The text runs from 130 to 260 below the top, which leaves 10 before the grid at 270; a
        // taller text needs a larger gridTop.
        popup.MainText!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(width - 112f, 130f), new Vector2(0.5f, 1f));
        popup.ConfirmButton!.SceneObject.SetActive(false);
        var grid = UiFactory.Element(holder, "Days");
        grid.Place(new Vector2(0.5f, 1f), new Vector2(0f, -gridTop), new Vector2(gridWidth, gridHeight), new Vector2(0.5f, 1f));
        for (var d = 0; d < DayCount; d++)
        {
            var view = CalendarDayController.Build(grid, d);
            var rect = view.GetComponent<RectTransform>()!;
            // The first six days fill two rows of three at x 10, 330 and 650, so index 4 lands at
            // 330, -370. The seventh has the third row to itself and is 940 wide, level with the
            // outer edges of the days above.
            if (d < 6)
            {
                rect.Place(ShellUi.TopLeft, new Vector2((d % 3) * pitchX + inset, -(d / 3) * pitchY), new Vector2(dayWidth, dayHeight));
            }
            else
            {
                rect.Place(ShellUi.TopLeft, new Vector2(inset, -(d / 3) * pitchY), new Vector2(gridWidth - 2f * inset, dayHeight));
            }

            popup.dayViews.Add(view);
        }

        return popup;
    }
}

/// <summary>One day of the calendar: its label, its reward and its state.</summary>
public sealed class CalendarDayController : Component
{
    /// <summary>
    /// Locked comes first and so has the value zero, which is what Shown reads until a state is
    /// set.
    /// </summary>
    public enum DayState
    {
        Locked,
        Available,
        Collected,
    }

    public Label? dayLabel;
    public CanvasGroup? canvasGroup;
    public Button? button;
    public SceneObject? checkmark;
    public SceneObject? highlight;
    public Image? image;
    public Image? boosterImage;
    /// <summary>
    /// The order matters: the two fanned copies come first and the front card last, because
    /// InitView picks out the front card by the last index.
    /// </summary>
    public List<Image> blueprintCards = [];
    public Label? label;

    public CalendarModel.Day? DayData { get; set; }

    public ConnectionCalendarPopup? Controller { get; set; }

    public DayState Shown { get; private set; }

    /// <summary>
    /// Fills the day from its single reward. It returns false, with the popup closed, when the day
    /// has no reward or more than one, as there is room for one only. The state is not touched
    /// here; LoadCalendar sets it next.
    /// </summary>
    public bool InitView(CalendarModel.Day? dayData, int dayNum, ConnectionCalendarPopup controller)
    {
        if (dayLabel is { } day)
        {
            day.Text = Localiser.Current.Get("Generic.Day", dayNum);
        }

        if (dayData is null || dayData.Rewards.Count == 0)
        {
            Close("Calendar error: There's no reward data for this day. Closing popup");
            return false;
        }

        if (dayData.Rewards.Count != 1)
        {
            Close("Calendar error: There's " + dayData.Rewards.Count + " for this day, but only 1 place.s. Closing popup");
            return false;
        }

        DayData = dayData;
        Controller = controller;
        if (button is { } press)
        {
            // A second InitView would otherwise add the listener again and one press would call
            // GetReward twice. GetReward pays the week's CurrentDay and not the day pressed, which
            // is why only the available day shows its button.
            press.OnClick.RemoveAllListeners();
            press.OnClick.AddListener(controller.GetReward);
        }

        var reward = dayData.Rewards[0];
        // All the pictures go dark first, so a day filled again does not keep the picture of its
        // former reward.
        image?.SceneObject.SetActive(false);
        foreach (var card in blueprintCards)
        {
            card.SceneObject.SetActive(false);
        }

        boosterImage?.SceneObject.SetActive(false);
        var loc = Localiser.Current;
        var text = string.Empty;
        switch (reward.Kind)
        {
            case CalendarModel.Kind.Booster:
                if (boosterImage is { } booster)
                {
                    booster.SceneObject.SetActive(true);
                    booster.Sprite = BoosterNameToSprite.GetSmall(reward.BoosterId);
                }

                text = BoosterNameToLocString.Get(reward.BoosterId);
                break;
            case CalendarModel.Kind.Currency:
                Picture(reward.IsCredits ? "Credit_small" : "Cash_small");
                text = loc.FormatNumber(reward.Amount) + (reward.IsCredits ? " <sprite name=\"CREDITS\">" : " <sprite name=\"CASH\">");
                break;
            // The card's id is the livery id divided by 100 without the remainder: livery 1203
            // belongs to card 12. The player's own card is looked up first, the database only when
            // there is none.
            case CalendarModel.Kind.Livery:
                // The car of the livery's card, drawn in that livery; an unknown card leaves the place as it was.
                if ((UserService.Instance.GetInventoryItem(reward.LiveryId / 100) ?? DatabaseService.Instance.GetItemFromDB(reward.LiveryId / 100)) is { } car && image is { } livery)
                {
                    livery.SceneObject.SetActive(true);
                    Race.Selection.CameraStudio.PutLiveryPicture(car, reward.LiveryId, livery);
                }

                text = loc.Get("Generic.Livery");
                break;
            case CalendarModel.Kind.Blueprint:
                // An unknown card is logged and leaves the day without picture or caption, but
                // InitView still returns true, so the calendar stays open.
                if ((UserService.Instance.GetInventoryItem(reward.BlueprintId) ?? DatabaseService.Instance.GetItemFromDB(reward.BlueprintId)) is null)
                {
                    BackendEnvironment.Log.Error("Calendar error: Can't find a card with ID: " + reward.BlueprintId);
                    break;
                }

                Picture(reward.BlueprintId.ToString(CultureInfo.InvariantCulture));
                // The front card always; the two fanned copies for more than one.
                for (var c = 0; c < blueprintCards.Count; c++)
                {
                    blueprintCards[c].SceneObject.SetActive(c == blueprintCards.Count - 1 || reward.Amount > 1);
                }

                // Named like every other day's reward: the fan of cards alone does not say they are blueprints.
                text = reward.Amount > 1 ? loc.Get("Calendar.Blueprints", loc.FormatNumber(reward.Amount)) : loc.Get("Calendar.Blueprint");
                break;
        }

        if (label is { } caption)
        {
            caption.Text = text;
        }

        return true;
    }

    /// <summary>
    /// The half alpha goes to the canvas group on the day's root, so the whole day fades and not
    /// just its picture.
    /// </summary>
    public void SetStateCollected() => Set(DayState.Collected, false, 0.5f, true);

    public void SetStateAvailable() => Set(DayState.Available, true, 1f, false);

    public void SetStateLocked() => Set(DayState.Locked, false, 1f, false);

    /// <summary>
    /// The three states go through here so that button, tick and highlight change together. Button
    /// and tick share the foot of the day, and none of the callers asks for both.
    /// </summary>
    private void Set(DayState state, bool press, float alpha, bool check)
    {
        Shown = state;
        button?.SceneObject.SetActive(press);
        if (canvasGroup is { } group)
        {
            group.Alpha = alpha;
        }

        checkmark?.SetActive(check);
        highlight?.SetActive(state == DayState.Available);
    }

    /// <summary>
    /// Pulses the ring while the day is available. The alpha swings between 0.10 and 1.00, and with
    /// a factor of 4 one swing takes 2π / 4, about 1.6 s of game time.
    /// </summary>
    protected override void Update()
    {
        if (highlight is { ActiveSelf: true } glow && glow.GetComponent<Image>() is { } ring)
        {
            ring.Color = Palette.Warning.WithAlpha(0.55f + (0.45f * MathF.Sin(Time.GameTime * 4f)));
        }
    }

    private void Picture(string sprite)
    {
        if (image is { } picture)
        {
            picture.SceneObject.SetActive(true);
            picture.Sprite = SpritePackerService.Instance.GetSprite(sprite);
        }
    }

    private static void Close(string message)
    {
        BackendEnvironment.Log.Error(message);
        PopupController.Instance?.ClosePopup();
    }

    /// <summary>
    /// Builds the day's parts and links them to the component, with empty texts and no state
    /// chosen; InitView and the SetState methods do the rest.
    /// </summary>
    public static CalendarDayController Build(RectTransform parent, int index)
    {
        var glow = UiFactory.Panel(parent, "Day " + (index + 1), Palette.Warning);
        var view = glow.SceneObject.AddComponent<CalendarDayController>();
        var back = UiFactory.Panel(glow, "Back", Palette.PanelLight);
        back.RectTransform.Stretch(6f, 6f, 6f, 6f);
        view.canvasGroup = glow.SceneObject.AddComponent<CanvasGroup>();
        var ring = UiFactory.Panel(glow, "Highlight", Palette.Warning);
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        // First among the siblings, the ring lies behind Back, which is inset by 6, so only a rim
        // of it shows. With the ring off, the border colour set below shows there.
        ring.SceneObject.Transform.SiblingIndex = 0;
        view.highlight = ring.SceneObject;
        glow.Color = Palette.PanelBorder;
        var day = UiFactory.Label(back, "Label", string.Empty, 32f, Palette.Text, TextAlignment.MiddleCenter);
        day.Bold = true;
        day.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(280f, 50f), new Vector2(0.5f, 1f));
        view.dayLabel = day;
        var picture = UiFactory.Image(back, "Picture", Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(150f, 150f), new Vector2(0.5f, 1f));
        view.image = picture;

        // A blueprint shows as a blueprint card under the car; several as three cards fanned out,
        // both copies under the front one so the car stays readable.
        foreach (var (name, turn) in new[] { ("Blueprint Copy Left", 7f), ("Blueprint Copy Right", -7f), ("Blueprint Card", 0f) })
        {
            var card = UiFactory.Image(back, name, Palette.RarityBlueprint.WithAlpha(turn == 0f ? 0.9f : 0.6f), "UI/Panel", ImageType.Sliced);
            card.RaycastTarget = false;
            card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(104f, 136f), new Vector2(0.5f, 1f));
            // The turn is given in degrees and the quaternion wants radians: 7 becomes about
            // 0.122. Turning about Z keeps the card flat to the screen.
            card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
            // Each card takes the picture's place and pushes the picture one further up, so the
            // cards stack in the order of the array and the picture stays on top of them.
            card.Transform.SiblingIndex = picture.Transform.SiblingIndex;
            card.SceneObject.SetActive(false);
            view.blueprintCards.Add(card);
        }

        var booster = UiFactory.Image(back, "Booster", Color.White);
        booster.PreserveAspect = true;
        booster.RaycastTarget = false;
        booster.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(100f, 136f), new Vector2(0.5f, 1f));
        view.boosterImage = booster;
        var caption = UiFactory.Label(back, "Reward", string.Empty, 30f, Palette.Text, TextAlignment.MiddleCenter);
        caption.Bold = true;
        caption.BestFit = true;
        caption.MinSize = 20f;
        caption.MaxSize = 30f;
        caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(280f, 50f), new Vector2(0.5f, 0f));
        view.label = caption;
        var collect = ShellUi.Pill(back, "Collect", "Calendar.Collect", Palette.Success, 30f);
        collect.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(240f, 72f), new Vector2(0.5f, 0f));
        view.button = collect;
        var check = ShellUi.TickBadge(back, "Checkmark");
        check.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(70f, 70f), new Vector2(0.5f, 0f));
        view.checkmark = check.SceneObject;
        return view;
    }
}
