using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The crew's news while the player looks at the facilities, one bubble at a time: a building
/// or department finished, a research done, the day's income waiting, the cash cap reached, the
/// car at its top performance.
/// Tapping a bubble takes the player to the building concerned.
/// </summary>
public sealed class HqFacilitiesMessagesController : Component
{
    public const float DisplayTime = 8f;

    public const int DefaultGuyId = 3010;

    /// <summary>One piece of news; its text is already localised.</summary>
    public sealed record Message(string messageText, Item? crewItem, float displayTime, BuildingType buildingToHighlight, int priority,
        HqFacilitiesMessageCondition condition, Action? callback);

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<HqFacilitiesMessagesController> s_instance = new();


    public static HqFacilitiesMessagesController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public static Item? DefaultGuy { get; private set; }

    public readonly List<Message> messageQueue = [];
    public HqFacilitiesMessage? messageContainer;
    public bool isPaused;
    public float timer;
    public float waitTimer = 1f;
    public bool waitExitBuilding;
    public BuildingBillboard? lastBillboard;
    public bool buildingRecentlyFinished;
    public BuildingType recentBuilding;
    public bool dptRecentlyFinished;
    public BuildingType recentDpt;
    public bool researchRecentlyFinished;
    public bool dailyIncomeAvailable;

    /// <summary>Orders announced when they came due, so their completion is not announced twice.</summary>
    public HashSet<TimedEvent> AnnouncedOrders { get; } = [];

    private readonly Random m_random = new();
    private bool m_subscribed;

    public Message? Shown => timer > 0f ? messageContainer?.currentMessage : null;

    /// <summary>Holds the news while another page is shown (the bubble hides); resuming looks for news not yet told.</summary>
    public void Pause(bool pause)
    {
        var resumed = isPaused && !pause;
        isPaused = pause;
        messageContainer?.SceneObject.Transform.Parent?.SceneObject.SetActive(!pause);
        if (pause)
        {
            CloseMessage();
        }
        else if (resumed)
        {
            Resume();
        }
    }

    private void Resume()
    {
        waitExitBuilding = false;
        if (timer < 1f)
        {
            waitTimer = 1f;
        }
    }

    // The first facilities visit after the game starts tells what happened meanwhile, once the clock is known.
    private void CheckFirstVisit()
    {
        if (UserService.Instance.CheckHqMessages && TimeService.Instance.IsClockSet)
        {
            UserService.Instance.CheckHqMessages = false;
            CheckNewMessages();
        }
    }

    /// <summary>Queues a message unless one of its kind waits already or its condition does not hold now.</summary>
    public void AddMessage(string text, Item? crew, float displayTime, int priority, HqFacilitiesMessageCondition condition, Action? callback, BuildingType highlight)
    {
        if ((condition != HqFacilitiesMessageCondition.NONE && messageQueue.Exists(m => m.condition == condition)) || !CheckCondition(condition))
        {
            return;
        }
        messageQueue.Add(new Message(text, crew, displayTime, highlight, priority, condition, callback));
        // A stable sort: equal priorities keep their order of arrival.
        var sorted = messageQueue.OrderBy(m => m.priority).ToList();
        messageQueue.Clear();
        messageQueue.AddRange(sorted);
    }

    public bool CheckCondition(HqFacilitiesMessageCondition condition)
    {
        if (UserService.Instance.GetUserTutorialState() < (int)TutorialState.DONE)
        {
            return false;
        }
        return condition switch
        {
            HqFacilitiesMessageCondition.NONE => true,
            HqFacilitiesMessageCondition.CASH_LIMIT_REACHED => EconomyService.Instance.GetEarnableAmount() <= 0,
            HqFacilitiesMessageCondition.DAILY_INCOME_AVAILABLE => UIService.DailyIncomeAvailable(),
            HqFacilitiesMessageCondition.RESEARCH_COMPLETED => researchRecentlyFinished,
            HqFacilitiesMessageCondition.BUILDING_DONE => buildingRecentlyFinished,
            HqFacilitiesMessageCondition.DEPARTMENT_DONE => dptRecentlyFinished,
            HqFacilitiesMessageCondition.PI_MAX_REACHED => PiMaxReached(),
            _ => false,
        };
    }

    /// <summary>
    /// The equipped car (outside the top category) performs as well as it can: its parts bring its
    /// four figures up to its "PIMAX". A car card without that stat never reaches it.
    /// </summary>
    public static bool PiMaxReached()
    {
        if (UserService.Instance.GetEquippedCar() is not { } car || car.gTcategory == TopCategory || car.FindStatIgnoreCase("PIMAX") is null)
        {
            return false;
        }
        var figures = CarFigures.Fitted(car);
        return figures.Max <= figures.Pi;
    }

    /// <summary>The GT category whose cars have no better car to move on to.</summary>
    public const int TopCategory = 3;

    public void CloseMessage()
    {
        messageContainer?.Hide();
        timer = 0f;
        waitTimer = 1f;
        lastBillboard?.StartHighlight(false);
        lastBillboard = null;
    }

    /// <summary>A tap on the bubble: its action runs and the queue waits until the building screen closes.</summary>
    public void CallMessageAction(Message? message)
    {
        if (message?.callback is { } action)
        {
            action();
            timer = 0f;
            waitTimer = 0f;
            waitExitBuilding = true;
        }
        CloseMessage();
    }

    /// <summary>Entering a building uses up the news about it.</summary>
    public void ClearNewsOf(BuildingType building)
    {
        if (buildingRecentlyFinished && recentBuilding == building)
        {
            buildingRecentlyFinished = false;
        }
        if (dptRecentlyFinished && BuildingHelper.GetParentBuildingOrEmpty(recentDpt) == building)
        {
            dptRecentlyFinished = false;
        }
    }

    /// <summary>The news found when the facilities are first shown after the game starts.</summary>
    public void CheckNewMessages()
    {
        if (!dailyIncomeAvailable && UIService.DailyIncomeAvailable())
        {
            dailyIncomeAvailable = true;
            AddDailyIncome();
        }
        var finished = new List<BuildingType>();
        if (Objects.FindFirst<CreationService>() is { } creation)
        {
            finished.AddRange(creation.FoundFinishedAtLoad);
            creation.FoundFinishedAtLoad.Clear();
        }
        finished.AddRange(TimeService.Instance.GetDoneEvents(CreationService.ConstructEventId).Select(e => (BuildingType)(e.ItemID % 100)));
        foreach (var type in finished)
        {
            AnnounceConstruction(type);
        }
        if (TimeService.Instance.GetDoneEvents(ResearchPanelController.EventId).Count > 0)
        {
            AnnounceResearch();
        }
        if (CheckCondition(HqFacilitiesMessageCondition.PI_MAX_REACHED) && UserService.Instance.GetEquippedCar() is { } car)
        {
            AddMessage(Localiser.Current.Get("HqFacilitiesMessage.PiMax", car.Name), Speaker(BuildingType.FACTORY), DisplayTime, 0,
                HqFacilitiesMessageCondition.PI_MAX_REACHED, () => Enter(BuildingType.FACTORY), BuildingType.FACTORY);
        }
    }

    /// <summary>The day's cash is all earned: the crew member the economy picked says so (no building to go to).</summary>
    public void AnnounceCashLimit(Item? presenter) =>
        AddMessage(Localiser.Current.Get("HqFacilitiesMessage.CashLimitReached"), presenter ?? DefaultGuy, DisplayTime, 0,
            HqFacilitiesMessageCondition.CASH_LIMIT_REACHED, null, BuildingType.EMPTY);

    /// <summary>An order of the clock came due while the headquarters is up.</summary>
    public void OnEventFinished(TimedEvent order)
    {
        if (order.EventID == CreationService.ConstructEventId)
        {
            AnnouncedOrders.Add(order);
            AnnounceConstruction((BuildingType)(order.ItemID % 100));
        }
        else if (order.EventID == ResearchPanelController.EventId)
        {
            AnnounceResearch();
        }
    }

    public void AnnounceConstruction(BuildingType type)
    {
        if (BuildingHelper.IsBuilding(type))
        {
            buildingRecentlyFinished = true;
            recentBuilding = type;
            AddMessage(Localiser.Current.Get("HqFacilitiesMessage.BuildingDone", Localiser.Current.Get("BuildingName." + type)), Speaker(type),
                DisplayTime, 0, HqFacilitiesMessageCondition.BUILDING_DONE, () => Enter(recentBuilding), type);
        }
        else if (!BuildingHelper.IsFirstDepartment(type) && BuildingHelper.GetParentBuildingOrEmpty(type) != BuildingType.EMPTY)
        {
            dptRecentlyFinished = true;
            recentDpt = type;
            AddMessage(Localiser.Current.Get("HqFacilitiesMessage.DepartmentDone", Localiser.Current.Get("BuildingName." + type)), Speaker(type),
                DisplayTime, 0, HqFacilitiesMessageCondition.DEPARTMENT_DONE, () => Enter(BuildingHelper.GetParentBuilding(recentDpt)), type);
        }
    }

    private void AnnounceResearch()
    {
        researchRecentlyFinished = true;
        var crew = UserService.Instance.GetEquippedItems().Where(c => ItemToBuildingMapper.ItemToInventoryMapped(c) == InventoryGroup.RESEARCH_TEAM).ToList();
        AddMessage(Localiser.Current.Get("HqFacilitiesMessage.ResearchCompleted"), Pick(crew), DisplayTime, 0,
            HqFacilitiesMessageCondition.RESEARCH_COMPLETED, () => Enter(BuildingType.RESEARCH), BuildingType.RESEARCH);
    }

    private void AddDailyIncome()
    {
        var marketing = UserService.Instance.GetEquippedItems();
        var crew = marketing.Where(c => c.subcategory == Subcategory.BUSINESS_DEVELOPER).ToList();
        if (crew.Count == 0)
        {
            crew = marketing.Where(c => c.subcategory == Subcategory.MARKETING_DEVELOPER).ToList();
        }
        AddMessage(Localiser.Current.Get("HqFacilitiesMessage.DailyIncomeAvailable"), Pick(crew), DisplayTime, 0,
            HqFacilitiesMessageCondition.DAILY_INCOME_AVAILABLE, () => Enter(BuildingType.MARKETING), BuildingType.MARKETING);
    }

    private static void Enter(BuildingType building) => FacilitiesManager.Instance?.EnterBuilding(building);

    private Item? Speaker(BuildingType type)
    {
        var users = UserService.Instance;
        var crew = ItemToBuildingMapper.BuildingToInventoryGroupMapped(BuildingHelper.GetParentBuildingOrEmpty(type)).Where(g => g != InventoryGroup.OTHER).SelectMany(g => users.GetItemsInInventoryGroup(g, onlyHuman: true)).ToList();
        return Pick(crew);
    }

    private Item? Pick(List<Item> crew) => crew.Count > 0 ? crew[m_random.Next(crew.Count)] : DefaultGuy;

    protected override void Awake()
    {
        if (Instance is { } other && Objects.IsAlive(other) && !ReferenceEquals(other, this))
        {
            BackendEnvironment.Log.Error("there is already an instance of RacingCrewMessagesController");
            Objects.Destroy(SceneObject);
            return;
        }
        Instance = this;
        DefaultGuy = DatabaseService.Instance.GetAllItems().Find(c => c.id == DefaultGuyId);
        messageQueue.Clear();
        messageContainer?.Hide();
    }

    protected override void Start()
    {
        TimeService.Instance.EventFinished += OnEventFinished;
        m_subscribed = true;
        isPaused = false;
        Pause(true);
    }

    protected override void OnDisable() => CloseMessage();

    protected override void OnDestroy()
    {
        if (m_subscribed && Objects.IsAlive(TimeService.Instance))
        {
            TimeService.Instance.EventFinished -= OnEventFinished;
        }
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        // The news runs on the facilities tab only.
        var onFacilities = BottomPanelController.Instance is { IsInFacilities: true };
        if (onFacilities == isPaused)
        {
            Pause(!onFacilities);
        }
        if (isPaused)
        {
            return;
        }
        CheckFirstVisit();
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0f)
            {
                CloseMessage();
            }
            return;
        }
        if (waitExitBuilding)
        {
            return;
        }
        if (waitTimer > 0f)
        {
            waitTimer -= Time.DeltaTime;
            return;
        }
        if (messageQueue.Count > 0)
        {
            var next = messageQueue[0];
            messageQueue.RemoveAt(0);
            Send(next);
        }
    }

    private void Send(Message message)
    {
        if (!CheckCondition(message.condition))
        {
            timer = 0f;
            return;
        }
        SoundManager.Instance.PlaySound("Notification2", 0.8f);
        messageContainer?.Show(message);
        if (message.buildingToHighlight != BuildingType.EMPTY
            && FacilitiesManager.Instance?.m_billboards?.Find(BuildingHelper.GetParentBuilding(message.buildingToHighlight)) is { } billboard)
        {
            billboard.StartHighlight(true);
            lastBillboard = billboard;
        }
        else
        {
            lastBillboard = null;
        }
        timer = message.displayTime;
    }
}
