/*
 * Builds the tutorial as a fixed table and gives a state's row by its number. Build lists the rows
 * in state order; the small helpers below turn each row into a TutorialStep holding an overlay,
 * the operations to run on entering and a phrase saying what moves it on. Nothing here touches the
 * screen: most operations are plain data, and the Do operations hold lambdas that call the
 * TutorialDirector when the step runs. The table is built once, when the class is first used, from
 * the shared operation fields declared above it. Operations are listed in the order they are meant
 * to run, so moving one changes behaviour.
 */
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Player;
using static Pitlane.Game.Tutorial.TutorialOp;
using S = Pitlane.Game.Player.TutorialState;

namespace Pitlane.Game.Tutorial;

/// <summary>
/// The tutorial script, one row per state: what entering the state does, which analytics event
/// it sends and what moves it on. Anchors are named here and found on screen when the step runs
/// (<see cref="TutorialAnchors"/>).
/// </summary>
public static class TutorialSteps
{
    /// <summary>
    /// Default highlight width, used by Plain and Lit when no width is given and fixed in
    /// LitSeeThrough. HQ_UPGRADE_CARD passes it by hand because it builds its Highlight directly.
    /// </summary>
    public const float PromptWidth = 5f;
    /// <summary>
    /// Width for card slots in the rows that ask the player to tap an empty one. The same upgrade
    /// slot is highlighted at 10 in HQ_EQUIP_CARPART_EMPTYSLOT and at the default 5 in
    /// HQ_GO_TO_INVENTORY, once a card sits in it.
    /// </summary>
    public const float SlotWidth = 10f;

    /// <summary>
    /// One instance serves many rows, which works because these records carry no data. Within a
    /// row, each Mask, Highlight, Text, BigText and Bubble comes after Opened; keep that order when
    /// adding a row. Gates that may end the state go before it, so a skipped state does not open
    /// the overlay.
    /// </summary>
    private static readonly Open Opened = new();
    /// <summary>
    /// Since touches outside what is lifted are caught, a blocked row has to lift the element whose
    /// press moves the state on. HQ_EXIT_FACTORY, for example, lifts the quit button and is left by
    /// pressing it.
    /// </summary>
    private static readonly Block Blocked = new();
    /// <summary>
    /// A pause outlasts its row: it holds until a later row resumes. FIRSTRACE_PROMPT_PITSTOP and
    /// FIRSTRACE_PROMPT_TIRE_CHOICE both pause, and the race only moves again in
    /// FIRSTRACE_WAIT_PITSTOP. A new pausing row therefore needs a resuming row after it, on
    /// whichever path the player leaves by.
    /// </summary>
    private static readonly Pause Paused = new();
    /// <summary>
    /// Stands in the waiting rows that follow a pause, where the race has to run for the state to
    /// end: a car cannot enter its pit stop while the race is held. Rows such as FIRSTRACE_PITSTOP
    /// repeat it although the row before has already resumed.
    /// </summary>
    private static readonly Resume Resumed = new();

    // A claim's announcements over the facilities are confirmed before the building's prompt shows.
    private static readonly Do Announced = new("announcements", (d, c) => d.AfterAnnouncements(c));

    // A building step entered with the home view up (its construction ended under an announcement) orders the
    // departments its construction step would have and shows the plaza.
    private static Do OnPlaza(BuildingType building) => Code("facilities", d => d.ShowBuilt(building));

    /// <summary>
    /// Used in HQ_ENTER_RACE after the checkpoint and before the overlay opens, so its answer can
    /// hold back or skip the race prompt but not the save. This field and the ones above must stay
    /// above All: static initialisers run in textual order, and Build would otherwise put null
    /// operations into the rows.
    /// </summary>
    private static readonly Do AtHome = new("the home's panels", (d, c) => d.AfterHomePanels(c));

    /// <summary>Every state from LOAD_FIRSTRACE to DONE, in order.</summary>
    public static IReadOnlyList<TutorialStep> All { get; } = Build();

    /// <summary>
    /// The state number is used directly as an index, and the row's own State is not compared with
    /// it. Index 0 gives LOAD_FIRSTRACE, 1 gives FIRSTRACE_WELCOME, and so on, so a row added,
    /// removed or moved in Build without the same change in TutorialState shifts each later state
    /// onto the wrong row. A negative number, or one past DONE, throws.
    /// </summary>
    public static TutorialStep Of(int state) => All[state];

    /// <summary>
    /// The four false flags are, in order, Light, Transparent, Blink and LongBeam. Rows use it
    /// beside a lit highlight for things that matter but are not the main target, such as the
    /// controller background behind the push button, and alone where nothing else is highlighted,
    /// as in HQ_EQUIP_CAR.
    /// </summary>
    private static Highlight Plain(string element, float width = PromptWidth) => new(element, false, false, false, false, width);

    /// <summary>
    /// Sets only the Light flag. It usually marks the one element to press, with SlotWidth passed
    /// for empty card slots and the default width for buttons and tabs.
    /// </summary>
    private static Highlight Lit(string element, float width = PromptWidth) => new(element, true, false, false, false, width);

    /// <summary>
    /// Sets Light and Transparent and takes no width. Only race rows use it, for the controls and
    /// gauges of the race HUD; the headquarters rows use Plain, Lit or a Highlight of their own.
    /// </summary>
    private static Highlight LitSeeThrough(string element) => new(element, true, true, false, false, PromptWidth);

    /// <summary>
    /// For code whose answer matters: the lambda takes two parameters and returns a TutorialFlow.
    /// In FIRSTRACE_PROMPT_BOOST_TO_PASS it comes first, so a Stop from BoostPromptOrJump skips the
    /// overlay, the text, the event and the pause together. Anchors and text keys used inside the
    /// lambda are not reported by TutorialStep.Anchors or TextKeys, since a Do overrides neither
    /// property.
    /// </summary>
    private static Do Code(string what, Func<TutorialDirector, int, TutorialFlow> action) => new(what, action);

    // The construction prompt moves onto the fast-tracking panel while the player has it open.
    private static Do FastTracking(string key, string building) => Code("fast-tracking", (d, c) =>
    {
        // Both rows that use this pass the same key and billboard as the Text operation just
        // before it, so the two must be changed together. It returns Continue whatever the player
        // has open, so the analytics event after it is still sent.
        d.PointAtFastTracking(c, key, building);
        return TutorialFlow.Continue;
    });

    /// <summary>
    /// For code that cannot end the state. The compiler picks between the two overloads by the
    /// lambda's parameter count: one parameter lands here, two land in the overload that returns a
    /// flow. A two-parameter lambda that has no flow to give must return Continue itself, as the
    /// "card details" and "upgrade" rows do.
    /// </summary>
    private static Do Code(string what, Action<TutorialDirector> action) => new(what, (d, _) =>
    {
        // Whatever the action returns is dropped and the row carries on. An action that advances
        // the tutorial at once would thus still have the rest of its old state's operations run
        // after it; such code belongs in the flow-returning overload.
        action(d);
        return TutorialFlow.Continue;
    });

    /// <summary>
    /// These operations run only while a race HUD is up, so the helper suits states that are
    /// entered during a race. The advancedBy phrase is a description and starts nothing: a timed
    /// move needs its own AdvanceAfter, as in FIRSTRACE_WAIT_PROMPT_BOOST, which leaves after 8
    /// seconds.
    /// </summary>
    private static TutorialStep Race(S state, string advancedBy, params TutorialOp[] ops) => new(state, TutorialOverlay.Race, ops, advancedBy);

    /// <summary>
    /// With no operations given, params yields an empty array rather than null, so
    /// WELCOME_PACK_DRIVERS2 and THIRDRACE_QUALIF are valid rows that do nothing on entering.
    /// SECONDRACE_WAIT_QUALIF uses this overlay despite its name, because the race HUD becoming
    /// ready is one of the things that end it.
    /// </summary>
    private static TutorialStep Hq(S state, string advancedBy, params TutorialOp[] ops) => new(state, TutorialOverlay.Hq, ops, advancedBy);

    // States with nothing of their own move on after a second unless something moves them first.
    private static TutorialStep Waiting(S state, string advancedBy) => Hq(state, advancedBy, Code("a second", d => d.DelayedAdvance(1f)));

    /// <summary>
    /// Mask takes its fractions from each edge, so a right value of 1 with a left of 0 leaves a
    /// rectangle of no width and the whole screen is darkened; FIRSTRACE_PITSTOP passes four zeros
    /// and darkens nothing. The text is not closable, which leaves the card flip as the way on. No
    /// event is sent from these rows.
    /// </summary>
    private static TutorialStep PackText(S state, string key) => Hq(state, "a card flip",
        Opened, new Mask(0f, 0f, 0f, 1f), new Text(key, TutorialAnchors.PackBubble, BubbleAlignment.BOT, false, false, 0));

    /// <summary>
    /// Second half of equipping a card: the row before ends when the chooser opens, and this one
    /// waits for the swap. It shows no text and sends no event. HQ_EQUIP_SPONSOR_END is such a wait
    /// too, although its name does not say so.
    /// </summary>
    private static TutorialStep SwapWait(S state) => Hq(state, "the chosen card swapped into the slot", Opened, new HideTop(0.67f), Blocked, new Point(TutorialAnchors.ChosenCard));

    // The slot's tap opens the card chooser for that slot.
    private static Do Chooser(string slot) => Code("card chooser", d => d.OpenChooserOnTap(slot));

    /// <summary>
    /// Rows must follow the numeric order of TutorialState, because Of finds them by position.
    /// Where a Do can answer Stop, its place decides what is lost: HQ_GAIN_2ND_LEVEL sends
    /// on_boarding_race_end before SecondLevel and on_boarding_level_up after it, so a Stop drops
    /// only the second event. On Wait the code is asked again next frame and the operations after
    /// it stay held, which is how Announced keeps a building's prompt back.
    /// </summary>
    private static TutorialStep[] Build() =>
    [
        Race(S.LOAD_FIRSTRACE, "every car finishing its practice run", Code("first race", (d, c) => d.FirstRaceLoaded(c))),
        Race(S.FIRSTRACE_WELCOME, "the end of the race countdown", Paused, Code("register date", d => d.SetRegisterDate())),
        Race(S.FIRSTRACE_WAIT_CARS_READY, "the grid start's camera move to the player's cars", Resumed),
        Race(S.FIRSTRACE_PLAYERCAR_PRESENTATION, "the end of the camera move to the opponents",
            Opened, new BigText("Tutorial.FirstRace_PlayerCar_Presentation", true, (d, _) => d.MoveToOpponentsCamera()), Paused,
            new Event("on_boarding_1_welcome"), Code("brand impressions", d => d.SendBrandImpressions())),
        Race(S.FIRSTRACE_OPPONENT_PRESENTATION, "5 s after the text is closed",
            Opened, new BigText("Tutorial.FirstRace_OpponentCar_Presentation", true, (d, _) => d.StartRacingLightsSequence()), Paused,
            Code("minimap off", d => d.SetMinimapTouches(false))),
        Race(S.FIRSTRACE_WAIT_PROMPT_PUSH, "that timer", Code("free memory", d => d.FreeMemory()), Code("minimap", d => d.StartMinimap()), Resumed, new AdvanceAfter(10f)),
        Race(S.FIRSTRACE_PROMPT_PUSH, "the player switching a driver to drive mode 3 or 4",
            Opened, Plain(TutorialAnchors.ControllerBackground), LitSeeThrough(TutorialAnchors.Push),
            new Text("Tutorial.FirstRace_Prompt_Push", TutorialAnchors.Push, BubbleAlignment.LEFT, false, false, 0), Paused, new Event("on_boarding_2_fast_mode")),
        Race(S.FIRSTRACE_WAIT_PROMPT_BOOST, "that timer", Resumed, new AdvanceAfter(8f)),
        Race(S.FIRSTRACE_WAIT_PROMPT_BOOST_AVAILABLE, "the first driver's boost becoming available, or the timer",
            new AdvanceAfter(10f), Code("boost ready", (d, c) => d.AdvanceIfBoostReady(c))),
        Race(S.FIRSTRACE_PROMPT_BOOST_TO_PASS, "the player using the boost",
            Code("prompt only when the boost came", (d, c) => d.BoostPromptOrJump(c)),
            Opened, LitSeeThrough(TutorialAnchors.Boost),
            new Text("Tutorial.FirstRace_Prompt_Boost_To_Pass", TutorialAnchors.Boost, BubbleAlignment.LEFT, false, false, 0),
            new Event("on_boarding_3_push_to_pass"), Paused),
        Race(S.FIRSTRACE_WAIT_TIRE_GAUGE, "that timer", Code("message box", d => d.CloseRaceMessageBox()), Resumed, new AdvanceAfter(10f)),
        Race(S.FIRSTRACE_TIRE_GAUGE, "closing the text, or the player following the first driver",
            Paused, Opened, Plain(TutorialAnchors.FirstDriver), LitSeeThrough(TutorialAnchors.TireGauge),
            new Text("Tutorial.FirstRace_Tire_Gauge", TutorialAnchors.FirstDriver, BubbleAlignment.BOT, true, true, 15, (d, _) => d.DelayedAdvance()),
            new Event("on_boarding_4_tyre_gauge")),
        Race(S.FIRSTRACE_WAIT_PROMPT_PITSTOP, "that timer", new AdvanceAfter(10f), Resumed),
        Race(S.FIRSTRACE_PROMPT_PITSTOP, "the pit-stop command",
            Opened, LitSeeThrough(TutorialAnchors.PitStop),
            new Text("Tutorial.FirstRace_Prompt_Pitstop", TutorialAnchors.PitStop, BubbleAlignment.BOT, false, true, 10), Paused,
            new Event("on_boarding_5_pitstop_button")),
        Race(S.FIRSTRACE_PROMPT_TIRE_CHOICE, "the tyre choice",
            Opened, Plain(TutorialAnchors.TireChoice), LitSeeThrough(TutorialAnchors.SoftTire),
            new Text("Tutorial.FirstRace_Prompt_Tire_Choice", TutorialAnchors.TireChoice, BubbleAlignment.BOT, false, true, 10), Paused,
            new Event("on_boarding_6_choose_tire")),
        Race(S.FIRSTRACE_WAIT_PITSTOP, "the player's car entering its pit stop", Resumed),
        Race(S.FIRSTRACE_PITSTOP, "the car leaving its pit stop",
            Opened, new Mask(0f, 0f, 0f, 0f), new Bubble("Tutorial.FirstRace_Pitstop", true), Resumed, new Event("on_boarding_7_pitstop_info")),
        Race(S.FIRSTRACE_WAIT_PROMPT_TOPVIEW, "that timer", Resumed, new AdvanceAfter(14f)),
        Race(S.FIRSTRACE_PROMPT_TOPVIEW, "the top-view toggle or a double tap on the race camera",
            // The map is drawn outside the interface, under the darkening: a light frame shows where it is.
            Code("minimap on", d => d.SetMinimapTouches(true)), Opened, LitSeeThrough(TutorialAnchors.MinimapButton), Plain(TutorialAnchors.MinimapImage),
            new Text("Tutorial.FirstRace_Prompt_TopView", TutorialAnchors.MinimapButton, BubbleAlignment.RIGHT, false, false, 0), Paused,
            new Event("on_boarding_8_top_view")),
        Race(S.FIRSTRACE_WAIT_END, "the race result", Resumed),
        // The host speaks once the result shows: the race's end closes the overlay, and a speech
        // closed that way would leave the race before its result was seen. It speaks from the spot
        // the result makes for it, so it covers no name, place or time.
        Race(S.FIRSTRACE_END, "the way back to the headquarters",
            Code("free memory", d => d.FreeMemory()), Resumed, new Point(TutorialAnchors.PlayerWinner),
            Code("room for the host", d => d.MakeRoomForHost()), Opened,
            new BigText("Tutorial.FirstRace_End", true, (d, _) => d.GoToRewards(), TutorialAnchors.ResultHostSpot),
            Plain(TutorialAnchors.PlayerWinner), Plain(TutorialAnchors.ResultButton), new Event("on_boarding_14_final_rankings")),

        Hq(S.HEADQUARTERS, "the headquarters load", Code("home", d => d.AdvanceOnceHome())),
        Hq(S.WELCOME_PACK, "each card flip of the pack opening", Code("starter booster", d => d.QueueStarterBooster()), new Event("on_boarding_15_tuto_booster")),
        Waiting(S.WELCOME_PACK_WAIT_BLUEPRINT, "that timer, or a card flip"),
        PackText(S.WELCOME_PACK_BLUEPRINT, "Tutorial.WELCOME_PACK_BLUEPRINT"),
        Waiting(S.WELCOME_PACK_WAIT_CARPART, "that timer, or a card flip"),
        PackText(S.WELCOME_PACK_CARPART, "Tutorial.WELCOME_PACK_CARPART"),
        Waiting(S.WELCOME_PACK_WAIT_DRIVERS, "that timer, or a card flip"),
        PackText(S.WELCOME_PACK_DRIVERS, "Tutorial.WELCOME_PACK_DRIVERS"),
        Waiting(S.WELCOME_PACK_WAIT_DRIVERS2, "that timer, or a card flip"),
        Hq(S.WELCOME_PACK_DRIVERS2, "a card flip"),
        Waiting(S.WELCOME_PACK_WAIT_SPONSOR, "that timer, or a card flip"),
        PackText(S.WELCOME_PACK_SPONSOR, "Tutorial.WELCOME_PACK_SPONSOR"),
        Hq(S.CLOSE_WELCOME_PACK, "closing the pack's rewards", new Close(), new Event("on_boarding_16_card_info")),
        Hq(S.HQ_ENTER_WORKSHOP, "on entering", Code("welcome car", (d, c) => d.ReadyWelcomeCar(c))),
        Hq(S.HQ_EQUIP_CAR, "a CAR card being marked equipped",
            Opened, new Mask(0f, 0f, 0f, 1f), Blocked, Plain(TutorialAnchors.UnlockButton),
            new Text("Tutorial.HQ_Equip_Car", TutorialAnchors.UnlockButton, BubbleAlignment.BOT, false, true, 10), new Event("on_boarding_17_select_car")),
        Hq(S.HQ_EQUIP_CAR_ANIM, "the end of the main view's new-car animation", Code("new car", (d, c) => d.NewCarAnimation(c))),
        Hq(S.HQ_ENTER_FACTORY, "a tap on the FACTORY building",
            Code("factory", d => d.EnterFactory()), Opened, new HideTop(0f),
            new Text("Tutorial.HQ_Enter_Factory", TutorialAnchors.FactoryBillboard, BubbleAlignment.BOT, false, true, 20),
            new Event("on_boarding_19_factory_building")),
        Hq(S.HQ_EQUIP_CARPART_EMPTYSLOT, "the card chooser opening for the slot",
            Chooser(TutorialAnchors.UpgradeSlot), Opened, new Text("Tutorial.HQ_Equip_Carpart", TutorialAnchors.UpgradeSlot, BubbleAlignment.TOP, false, false, -20),
            Lit(TutorialAnchors.UpgradeSlot, SlotWidth), Blocked, new Event("on_boarding_20_equip_chassis")),
        SwapWait(S.HQ_EQUIP_CARPART_SWAP),
        Hq(S.HQ_GO_TO_INVENTORY, "opening the card's details",
            Code("card details", (d, c) => { d.AdvanceOnCardDetails(c); return TutorialFlow.Continue; }),
            Opened, Lit(TutorialAnchors.UpgradeSlot), new Text("Tutorial.HQ_Can_Upgrade_Card", TutorialAnchors.UpgradeSlot, BubbleAlignment.TOP, false, false, -20), Blocked),
        Hq(S.HQ_CAN_UPGRADE_CARD, "on entering", Code("passes", (d, c) => d.AdvanceNow(c))),
        Hq(S.HQ_UPGRADE_CARD, "the upgrade button",
            Code("upgrade", (d, c) => { d.AdvanceOnUpgrade(c); return TutorialFlow.Continue; }),
            Opened, Plain(TutorialAnchors.CardPanel), Plain(TutorialAnchors.CardUpgradeReward), new Highlight(TutorialAnchors.CardUpgradeButton, true, false, false, true, PromptWidth), Blocked,
            new Event("on_boarding_21_upgrade_chassis")),
        Hq(S.HQ_EXIT_FACTORY, "leaving the building screen",
            Opened, Code("card details", d => d.CancelCardDetails()), Lit(TutorialAnchors.QuitButton), Blocked, new Event("on_boarding_22_exit_chassis")),
        Hq(S.HQ_GAIN_LEVEL, "claiming the rewards of the reached level milestone", Code("milestone", (d, c) => d.LevelMilestone(c))),
        Hq(S.HQ_FINISH_DRIVER_CONSTRUCTION, "the end of the DRIVER building's construction",
            Announced, Code("drivers' building", (d, c) => d.ReadyBuilding(c, BuildingType.DRIVER)), Opened, new HideTop(0f),
            new Text("Tutorial.HQ_Finish_Driver_Construction", TutorialAnchors.DriverBillboard, BubbleAlignment.BOT, false, true, 20),
            FastTracking("Tutorial.HQ_Finish_Driver_Construction", TutorialAnchors.DriverBillboard), new Event("on_boarding_24_fast-building")),
        Hq(S.HQ_ENTER_DRIVER, "a tap on the DRIVER building",
            Code("built", (d, c) => { d.FinishBuilding(c, BuildingType.DRIVER); return TutorialFlow.Continue; }), Announced, OnPlaza(BuildingType.DRIVER), Opened, new HideTop(0f), Code("billboard", d => d.HideBillboardRight(BuildingType.DRIVER)),
            new Text("Tutorial.HQ_Enter_Driver", TutorialAnchors.DriverBillboard, BubbleAlignment.BOT, false, false, 20)),
        Hq(S.HQ_EQUIP_DRIVER1_EMPTYSLOT, "the card chooser",
            Chooser(TutorialAnchors.FirstDriverSlot), Opened, Lit(TutorialAnchors.FirstDriverSlot, SlotWidth), Blocked,
            new Text("Tutorial.HQ_Equip_Driver", TutorialAnchors.FirstDriverSlot, BubbleAlignment.LEFT, false, false, 0)),
        SwapWait(S.HQ_EQUIP_DRIVER1_SWAP),
        Hq(S.HQ_SCROLL_DRIVER, "scrolling the driver list down", Opened, Blocked, Code("scroll", (d, c) => d.ScrollDrivers(c))),
        Hq(S.HQ_EQUIP_DRIVER2_EMPTYSLOT, "the card chooser",
            Chooser(TutorialAnchors.SecondDriverSlot), Opened, Lit(TutorialAnchors.SecondDriverSlot, SlotWidth),
            new Text("Tutorial.HQ_Equip_Driver2", TutorialAnchors.SecondDriverSlot, BubbleAlignment.LEFT, false, false, 0), Blocked,
            new Event("on_boarding_25_equip_second_driver")),
        SwapWait(S.HQ_EQUIP_DRIVER2_SWAP),
        Hq(S.HQ_EXIT_DRIVER, "leaving the building screen", Opened, Lit(TutorialAnchors.QuitButton), Blocked, new Event("on_boarding_26_exit_driver")),
        Hq(S.HQ_ENTER_GARAGE, "the headquarters tab",
            Code("drivers seated", (d, _) => d.SeatDrivers()), Opened, Lit(TutorialAnchors.HqTab), new Text("Tutorial.SecondRace_Participate", TutorialAnchors.HqTab, BubbleAlignment.BOT, false, false, 10), Blocked,
            new Event("on_boardin_27_main_tab")),
        Hq(S.HQ_ENTER_RACE, "the play button",
            Code("drivers seated", (d, _) => d.SeatDrivers()), Code("checkpoint", d => d.SaveCheckpoint()), AtHome, Opened, Lit(TutorialAnchors.RaceButton),
            new Text("Tutorial.HQ_Click_Race", TutorialAnchors.RaceButton, BubbleAlignment.BOT, false, false, 10), Blocked,
            new Event("on_boarding_28_race_button")),
        Hq(S.HQ_SELECT_ENDURANCE, "the launch of the race",
            Opened, Lit(TutorialAnchors.SprintButton), new Text("Tutorial.HQ_Select_Endurance", TutorialAnchors.SprintButton, BubbleAlignment.BOT, false, false, 10), Blocked,
            new Event("on_boarding_29_race_type")),
        Hq(S.SECONDRACE_WAIT_QUALIF, "the start of the qualifying, or the race HUD being ready", Code("free memory", d => d.FreeMemory())),
        Race(S.SECONDRACE_QUALIF, "the race HUD's run-button update or its tyre selection panel",
            Opened, new Mask(0f, 0f, 0f, 1f), new Bubble("Tutorial.HQ_SecondRace_Qualif", false), new Event("on_boarding_30_qualif_info")),
        Race(S.SECONDRACE_TIRE, "the race HUD's run-button action",
            Opened, new Mask(0f, 0f, 0f, 1f),
            new Text("Tutorial.Firstrace_TyreSelectionQualif", TutorialAnchors.QualifTyreSelection, BubbleAlignment.BOT, false, false, 20),
            new Event("on_boarding_qualif_end")),
        Race(S.SECONDRACE_WAIT_END, "the headquarters load", Resumed, new Event("on_boarding_race_start")),
        Hq(S.HQ_GAIN_2ND_LEVEL, "claiming the milestone rewards",
            new Event("on_boarding_race_end"), Code("second level", (d, c) => d.SecondLevel(c)), new Event("on_boarding_level_up")),
        Hq(S.HQ_FINISH_MARKETING, "the end of the MARKETING building's construction",
            Code("checkpoint", d => d.SaveCheckpoint()), Announced, Code("marketing building", (d, c) => d.ReadyBuilding(c, BuildingType.MARKETING)), Opened, new HideTop(0f),
            new Text("Tutorial.HQ_Finish_Marketing_Construction", TutorialAnchors.MarketingBillboard, BubbleAlignment.BOT, false, true, 20),
            FastTracking("Tutorial.HQ_Finish_Marketing_Construction", TutorialAnchors.MarketingBillboard), new Event("on_boarding_32_marketing_building")),
        Hq(S.HQ_ENTER_MARKETING, "a tap on the MARKETING building",
            Code("built", (d, c) => { d.FinishBuilding(c, BuildingType.MARKETING); return TutorialFlow.Continue; }),
            Announced, OnPlaza(BuildingType.MARKETING), Opened, Code("billboard", d => d.HideBillboardRight(BuildingType.MARKETING)), new HideTop(0f),
            new Text("Tutorial.HQ_Enter_Marketing", TutorialAnchors.MarketingBillboard, BubbleAlignment.BOT, false, true, 20)),
        Hq(S.HQ_EQUIP_SPONSOR, "the card chooser",
            Chooser(TutorialAnchors.MarketingSlot), Opened, new Text("Tutorial.HQ_Equip_Sponsor", TutorialAnchors.MarketingSlot, BubbleAlignment.TOP, false, false, -20),
            Lit(TutorialAnchors.MarketingSlot, SlotWidth), Blocked, new Event("on_boarding_33_equip_sponsor")),
        SwapWait(S.HQ_EQUIP_SPONSOR_END),
        Hq(S.HQ_EXIT_MARKETING, "leaving the building screen", Opened, Lit(TutorialAnchors.QuitButton), Blocked),
        Hq(S.HQ_FINAL_POPUP, "the popup's confirm button", Code("final popup", (d, c) => d.OpenFinalPopup(c)), new Event("on_boarding_35_on_boarding_end")),
        Hq(S.THIRDRACE_QUALIF, "on entering"),
        Hq(S.DONE, "none: the tutorial is over", Code("done", d => d.Done())),
    ];
}
