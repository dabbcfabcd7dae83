using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Hud.Drivers;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Tutorial;

/// <summary>
/// The screen elements the tutorial points at, by name: where each one lives and how it is
/// found while the tutorial runs. A name the game has no element for is found by object name.
/// </summary>
public static class TutorialAnchors
{
    public const string ControllerBackground = "Tutorial_Controller_Background";
    public const string Push = "Tutorial_Push";
    public const string Boost = "Tutorial_Boost";
    public const string FirstDriver = "Tutorial_FirstDriver";
    public const string TireGauge = "Tutorial_TireGauge";
    public const string PitStop = "Tutorial_PitStop";
    public const string TireChoice = "Tutorial_TireChoice";
    public const string SoftTire = "Tutorial_SoftTire";
    public const string MinimapButton = Race.Hud.RaceHudBuilder.MinimapButtonName;
    public const string MinimapImage = Race.Hud.RaceHudBuilder.MinimapImageName;
    public const string PlayerWinner = "Tutorial_playerWinner";
    public const string ResultButton = "Tutorial_button";

    /// <summary>The result screen's spot kept free for the host, between the list and the podium.</summary>
    public const string ResultHostSpot = "Tutorial_hostSpot";
    public const string QualifTyreSelection = "Tutorial_QualifTyreSelection";
    public const string PackBubble = "Onboarding_AncreBubble";
    public const string UnlockButton = "Tutorial_UnlockButton";
    public const string BlueprintPanel = "Tutorial_BluePrintPanel";
    public const string FactoryBillboard = BuildingBillboard.NamePrefix + "FACTORY";
    public const string DriverBillboard = BuildingBillboard.NamePrefix + "DRIVER";
    public const string MarketingBillboard = BuildingBillboard.NamePrefix + "MARKETING";
    public const string UpgradeSlot = "Tutorial_upgradeSlot";
    public const string FirstDriverSlot = "Tutorial_firstDriverSlot";
    public const string SecondDriverSlot = "Tutorial_secondDriverSlot";
    public const string MarketingSlot = "Tutorial_Marketingslot";
    public const string CardPanel = "Tutorial_CardPanel";
    public const string CardUpgradeButton = "Tutorial_CardUpgradeButton";
    public const string CardUpgradeReward = "Tutorial_CardUpgradeReward";
    public const string QuitButton = "Tutorial_quitButton";
    public const string ChosenCard = "Tutorial_ChosenCard";
    public const string HqTab = "Tutorial_HqTab";
    public const string RaceButton = "Tutorial_Race";
    public const string SprintButton = "Tutorial_Sprint";

    private static readonly Dictionary<string, Func<RectTransform?>> s_finders = new(StringComparer.Ordinal)
    {
        // The drive mode's controls, around the push control (the drive mode itself, lifted in its own frame).
        [ControllerBackground] = () => Rect(Slot()?.m_driverGroups),
        [Push] = () => Rect(Slot()?.m_driveModeButtonScript),
        [Boost] = () => Rect(Slot()?.m_boostButton),
        [FirstDriver] = () => Rect(Slot()?.m_driverPanel),
        [TireGauge] = () => Rect(Slot()?.m_tireGauge),
        [PitStop] = () => Rect(Slot()?.m_pitStopButton),
        [TireChoice] = () => Rect(Slot()?.m_tireChoicePanel),
        [SoftTire] = () => Slot()?.m_tireChoiceButtons is [{ } soft, ..] ? Rect(soft) : null,
        [PlayerWinner] = () => Rect(Objects.FindFirst<RaceResultPanel>()?.m_raceResults),
        [ResultButton] = () => Rect(Objects.FindFirst<RaceResultPanel>()?.ContinueButton),
        [ResultHostSpot] = () => Objects.FindFirst<RaceResultPanel>()?.m_hostSpot,
        [QualifTyreSelection] = () => Rect(Objects.FindFirst<Race.Model.RacingService>()?.Root?.Hud.tyresSelectionPanel?.tyreSelectObject),
        [PackBubble] = () => Named(PackBubble) ?? RevealedCard() ?? PackOpeningPanel.Instance?.revealPlace,
        [FactoryBillboard] = () => Billboard(BuildingType.FACTORY),
        [DriverBillboard] = () => Billboard(BuildingType.DRIVER),
        [MarketingBillboard] = () => Billboard(BuildingType.MARKETING),
        [UpgradeSlot] = () => Rect(Slot(UpgradeSlot)?.itemController),
        [FirstDriverSlot] = () => Rect(Slot(FirstDriverSlot)?.itemController),
        [SecondDriverSlot] = () => Rect(Slot(SecondDriverSlot)?.itemController),
        [MarketingSlot] = () => Rect(Slot(MarketingSlot)?.itemController),
        [ChosenCard] = () => BuildingUIController.Instance?.Inventory?.Swapper is { IsShown: true } swapper ? Rect(swapper.HighlightedInventoryCard) : null,
        // The whole card (its frame holds the picture, level, copies and stats), so the player sees what the upgrade changes.
        [CardPanel] = () => Shown(CardCanvasController.Instance) ? Rect(CardCanvasController.Instance!.frame) : null,
        [CardUpgradeButton] = () => Shown(CardCanvasController.Instance) ? Rect(CardCanvasController.Instance!.UpgradeButton) : null,
        // The experience the upgrade earns, written over the button: left under the darkening it could not be read.
        [CardUpgradeReward] = () => Shown(CardCanvasController.Instance) ? Rect(CardCanvasController.Instance!.upgradeXP) : null,
        [QuitButton] = () => BuildingUIController.Instance is { IsShown: true } screen ? Rect(screen.GetCancelButton()) : null,
        [HqTab] = () => Rect(BottomPanelController.Instance?.HqButton),
        [RaceButton] = () => Named(RaceButton) ?? Rect(MainMenuController.Instance?.PlayButton),
        [SprintButton] = () => Named(SprintButton) ?? Named("Launch Sprint"),
    };

    /// <summary>
    /// Seconds the race result's elements are waited for: the first race's end comes with the
    /// places of all cars but the last, and the result shows once the last is in.
    /// </summary>
    public const float ResultWait = 30f;

    /// <summary>Seconds a step waits for the anchor to come on screen before the state is passed.</summary>
    public static float WaitFor(string name) => name is PlayerWinner or ResultButton or ResultHostSpot ? ResultWait : TutorialDirector.AnchorWait;

    /// <summary>Every name the game knows how to find without falling back on an object's name.</summary>
    public static IReadOnlyCollection<string> Known => s_finders.Keys;

    /// <summary>The element on screen, or null while it is not there (hidden or not built).</summary>
    public static RectTransform? Find(string name)
    {
        var rect = s_finders.TryGetValue(name, out var find) ? find() : Named(name);
        return rect is not null && Objects.IsAlive(rect) && rect.SceneObject.ActiveInHierarchy ? rect : null;
    }

    /// <summary>The card turned last in the pack opening: the pack's prompts speak of it, clear of its copy count.</summary>
    public static RectTransform? RevealedCard()
    {
        if (PackOpeningPanel.Instance is not { revealPlace: { } place } || !Objects.IsAlive(place))
        {
            return null;
        }

        for (var i = place.Transform.ChildCount - 1; i >= 0; i--)
        {
            if (place.Transform.GetChild(i).SceneObject is { ActiveSelf: true } child && child.GetComponent<CardAnimController>() is { } card)
            {
                return card.Holder;
            }
        }

        return null;
    }

    private static RectTransform? Named(string name) => Objects.FindByName(name)?.GetComponent<RectTransform>();

    private static RectTransform? Rect(Component? component) => component is not null && Objects.IsAlive(component) ? component.SceneObject.GetComponent<RectTransform>() : null;

    private static RectTransform? Rect(SceneObject? o) => o?.GetComponent<RectTransform>();

    private static bool Shown(Component? component) => component is not null && Objects.IsAlive(component) && component.SceneObject.ActiveInHierarchy;

    private static DriverSlot? Slot() => Objects.FindFirst<DriversPanelController>()?.m_slots is [{ } first, ..] ? first : null;

    /// <summary>
    /// The building slot a prompt asks to fill: the factory's and the marketing's first slot open
    /// to a card (a slot for sale would offer its purchase instead), the two drivers' first seats.
    /// </summary>
    public static SlotController? Slot(string anchor)
    {
        (BuildingType Building, Func<SlotController, bool> Which)? pick = anchor switch
        {
            UpgradeSlot => (BuildingType.FACTORY, s => !s.IsLocked),
            MarketingSlot => (BuildingType.MARKETING, s => !s.IsLocked),
            FirstDriverSlot => (BuildingType.DRIVER, s => s.slotLevel == DriverSlotController.FirstSeat),
            SecondDriverSlot => (BuildingType.DRIVER, s => s.slotLevel == DriverSlotController.SecondSeat),
            _ => null,
        };
        if (pick is not { } p || BuildingUIController.Instance is not { IsShown: true } screen
            || screen.toggleDictionary.GetValueOrDefault(p.Building) is not { } panel)
        {
            return null;
        }

        // Only a slot the chooser has a card for, or one holding a card already, is pointed at: an
        // empty chooser would leave the player nothing to do. Drivers' seats are pointed at as they are.
        var slots = panel.slotControllers.OfType<SlotController>().Where(p.Which).ToList();
        return p.Building == BuildingType.DRIVER ? slots.FirstOrDefault()
            : slots.FirstOrDefault(s => s.SlotItem is not null || UserService.Instance.GetUnusedItemsWithSlotFilters(s.filterList).Count > 0);
    }

    private static RectTransform? Billboard(BuildingType building) =>
        Objects.FindByName(BuildingBillboard.NamePrefix + building)?.GetComponent<BuildingBillboard>()?.HighlightTarget;
}
