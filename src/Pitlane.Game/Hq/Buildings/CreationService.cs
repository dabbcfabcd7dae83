using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Notifications;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The headquarters' builder: turns orders for buildings and departments into timed orders of the
/// game clock, finishes them when due, raises the levels and has the facilities view show the
/// right model. Lives and dies with the headquarters scene.
/// </summary>
public sealed class CreationService : Singleton<CreationService>
{
    public const string ConstructEventId = "ConstructBuilding";

    public const string UpgradeEventId = "UpgradeBuilding";

    /// <summary>The 3D view; absent when only the rules run.</summary>
    public FacilitiesManager? m_facilitiesManager;

    public BuildingType NewBuilding = BuildingType.EMPTY;

    private bool _listening;

    private HashSet<TimedEvent> m_doneAtLoad = [];

    /// <summary>
    /// Constructions that were already finished when the headquarters loaded: finished here at once,
    /// they wait in this list for the crew to announce them at the next facilities visit.
    /// </summary>
    public List<BuildingType> FoundFinishedAtLoad { get; } = [];

    /// <summary>How long building a type takes; null for the types that finish at the next check.</summary>
    public static TimeSpan? Duration(BuildingType type) => type switch
    {
        BuildingType.DRIVER or BuildingType.MARKETING => TimeSpan.FromMinutes(5),
        BuildingType.RACING_CREW or BuildingType.ENGINE => TimeSpan.FromHours(12),
        BuildingType.AERODYNAMICS or BuildingType.TRAINING or BuildingType.MERCHANDISING => TimeSpan.FromHours(24),
        BuildingType.RECYCLING or BuildingType.RESEARCH or BuildingType.RACE_INTEL => TimeSpan.FromHours(48),
        _ => null,
    };

    private static UserService Users => UserService.Instance;

    private static TimeService Clock => TimeService.Instance;

    public int Level(BuildingType type) => Users.BuildingLevels.GetValueOrDefault(type);

    public static bool IsConstructing(BuildingType type) => FindOrder(Clock.timeEvents, ConstructEventId, (int)type) is not null;

    /// <summary>
    /// Whether a construction of the type runs or has come due and waits for its finish: one that
    /// ran out while the game was closed is finished at the first check after the load, and must
    /// not be ordered again before it.
    /// </summary>
    public static bool IsOrdered(BuildingType type) => IsConstructing(type) || FindOrder(Clock.doneEvents, ConstructEventId, (int)type) is not null;

    public static bool IsUpgrading(BuildingType type) => FindOrder(Clock.timeEvents, UpgradeEventId, (int)type) is not null;

    /// <summary>The first order of a kind for an item (the clock's matching: the kind's name within the order's), found without allocating: views ask every frame.</summary>
    public static TimedEvent? FindOrder(List<TimedEvent> orders, string eventId, int itemId)
    {
        foreach (var order in orders)
        {
            if (order.ItemID == itemId && (order.EventID ?? string.Empty).Contains(eventId, StringComparison.Ordinal))
            {
                return order;
            }
        }
        return null;
    }

    protected override void Start()
    {
        m_doneAtLoad = [.. Clock.GetDoneEvents(ConstructEventId)];
        if (EventService.Instance is { } bus)
        {
            bus.AddListener<BuildingAdded>(Handle);
            bus.AddListener<BuildingLevelUpdated>(Handle);
            _listening = true;
            bus.TriggerEvent(new OnSceneLoadedEvent());
        }
        CreateSavedPositions();
    }

    protected override void OnDestroy()
    {
        if (_listening && EventService.Instance is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<BuildingAdded>(Handle);
            bus.RemoveListener<BuildingLevelUpdated>(Handle);
        }
    }

    protected override void Update() => CheckEndConstruction();

    protected override void FixedUpdate() => CheckEndUpgrades();

    /// <summary>The one way to build something: a construction, an upgrade of a built type, or a first department at once.</summary>
    public void CreateBuilding(BuildingType btype, bool placeBuilding = false)
    {
        _ = placeBuilding;
        if (IsOrdered(btype))
        {
            return;
        }
        if (Level(btype) > 0)
        {
            UpgradeBuildingOrder(btype);
            return;
        }
        if (!BuildingHelper.IsFirstDepartment(btype))
        {
            StartBuildingOrder(btype);
            return;
        }
        // A first department is there at once; the caller saves.
        Users.BuildingLevels[btype] = 1;
    }

    public void StartBuildingOrder(BuildingType bType)
    {
        var order = NewOrder(ConstructEventId, bType);
        if (Users.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            NotificationService.SafeScheduleLocalNotification(new NewBuildingNotificationToken(bType), order.GetResoTime());
        }
        Clock.AddTimedEvent(order);
        m_facilitiesManager?.InstantiateBuilding(bType, 0, underConstruction: true, playSmoke: true);
    }

    /// <summary>
    /// Orders the next level. Refused (false, with a warning) while the type is not built, while a
    /// construction or upgrade of it runs, and at the top level, so levels never pass three.
    /// </summary>
    public bool UpgradeBuildingOrder(BuildingType bType)
    {
        var level = Level(bType);
        if (level <= 0 || level >= UnlockService.MaxLevel || IsConstructing(bType) || IsUpgrading(bType))
        {
            BackendEnvironment.Log.Warning("Upgrade of " + bType + " refused: level " + level + (IsUpgrading(bType) ? ", an upgrade runs" : ""));
            return false;
        }
        Clock.AddTimedEvent(NewOrder(UpgradeEventId, bType));
        m_facilitiesManager?.SetupConstruction(BuildingHelper.GetParentBuilding(bType));
        return true;
    }

    /// <summary>An upgrade came due: one level more, told to every listener, shown, saved.</summary>
    public void UpgradeBuilding(BuildingType bType)
    {
        Users.BuildingLevels[bType] = Math.Min(UnlockService.MaxLevel, Level(bType) + 1);
        EventService.Instance?.TriggerEvent(new BuildingLevelUpdated(bType));
        m_facilitiesManager?.UpgradeBuilding(bType);
        Users.SaveInventoryToGS();
        Users.RequestSaveUserToGS();
    }

    /// <summary>A construction came due: the finished model with its dust, level 1, the tutorial's step, the video count reset.</summary>
    public void EndCreateBuilding(BuildingType bType)
    {
        m_facilitiesManager?.CreateBuilding(bType);
        Users.BuildingLevels[bType] = Math.Max(1, Level(bType));
        var state = Users.GetUserTutorialState();
        // Only the step's own building moves it on; a department the step orders with it is built at once.
        if ((state == (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION && bType == BuildingType.DRIVER)
            || (state == (int)TutorialState.HQ_FINISH_MARKETING && bType == BuildingType.MARKETING))
        {
            Users.IncrementTutorialStep();
        }
        if (Users.User is { } user)
        {
            user.fastTrackCount = 0;
        }
        Users.RequestSaveUserToGS();
    }

    // Asked every frame: nothing is allocated until an order has come due.
    private static bool AnyDone(string eventId)
    {
        foreach (var order in Clock.doneEvents)
        {
            if ((order.EventID ?? string.Empty).Contains(eventId, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public void CheckEndConstruction()
    {
        if (!AnyDone(ConstructEventId))
        {
            return;
        }
        foreach (var order in Clock.GetDoneEvents(ConstructEventId))
        {
            if (m_doneAtLoad.Remove(order))
            {
                FoundFinishedAtLoad.Add((BuildingType)(order.ItemID % 100));
            }
            else if (HqFacilitiesMessagesController.Instance is { } messages && !messages.AnnouncedOrders.Remove(order))
            {
                // A construction finished by fast-tracking never came due on the clock: the crew reports it here.
                messages.AnnounceConstruction((BuildingType)(order.ItemID % 100));
            }
            EndCreateBuilding((BuildingType)(order.ItemID % 100));
            Clock.ClearEvent(order);
        }
    }

    public void CheckEndUpgrades()
    {
        if (!AnyDone(UpgradeEventId))
        {
            return;
        }
        var due = Clock.GetDoneEvents(UpgradeEventId);
        foreach (var order in due)
        {
            UpgradeBuilding((BuildingType)order.ItemID);
            Clock.ClearEvent(order);
            LocalSettingsKeys.ShouldHighlightFacilities.Set(1);
            Settings.Save();
        }
        if (due.Count > 0)
        {
            UIService.Instance?.UpdateButtonsTutorial();
        }
    }

    /// <summary>Shows every built or ordered building: per building its most advanced model, with the construction look while an order runs.</summary>
    public void CreateSavedPositions()
    {
        if (m_facilitiesManager is not { } view)
        {
            return;
        }
        foreach (var building in FacilitiesManager.ShownBuildings)
        {
            var best = -1;
            var bestType = BuildingType.EMPTY;
            for (var t = 1; t < BuildingHelper.BuildingCount - 1; t++)
            {
                var type = (BuildingType)t;
                if (BuildingHelper.GetParentBuildingOrEmpty(type) != building)
                {
                    continue;
                }
                var level = Level(type);
                if (level <= 0 && !IsConstructing(type))
                {
                    continue;
                }
                var index = FacilitiesManager.ModelIndex(type, level);
                if (index > best)
                {
                    best = index;
                    bestType = type;
                }
            }
            if (bestType == BuildingType.EMPTY)
            {
                view.ShowEmptyPlot(building);
                continue;
            }
            var constructing = IsConstructing(bestType);
            view.InstantiateBuilding(bestType, Level(bestType), constructing, playSmoke: false);
            if (!constructing && IsUpgrading(building))
            {
                view.SetupConstruction(building);
            }
        }
    }

    private void Handle(BuildingLevelUpdated e)
    {
        if (Users.BuildingExists(e.BuildingType))
        {
            m_facilitiesManager?.InstantiateBuilding(e.BuildingType, Level(e.BuildingType), underConstruction: true, playSmoke: false);
        }
    }

    private void Handle(BuildingAdded e)
    {
        if (e.Source != BuildingSource.HQ)
        {
            return;
        }
        CreateBuilding((BuildingType)(e.Item.id % 100));
        UIService.Instance?.CloseInventory();
        EventService.Instance?.TriggerEvent(new BuildingBuilt());
    }

    private static TimedEvent NewOrder(string eventId, BuildingType type)
    {
        var order = new TimedEvent { EventID = eventId, ItemID = (int)type };
        order.SaveDateTime(Duration(type) is { } span ? GameDates.Add(Clock.GetTime(), span) : DateTime.UnixEpoch);
        return order;
    }
}
