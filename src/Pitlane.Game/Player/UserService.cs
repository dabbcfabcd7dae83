/*
 * Holds the signed-in player's state in memory and decides when changes to it go to the backend.
 * Awake subscribes the service to five game events and OnDestroy drops them; card events change
 * the inventory or its cards, and scene events run the load steps. Changes to the player record
 * only raise a request flag, which Update turns into a throttled write through Tick. Pausing or
 * quitting the app bypasses that wait through FlushPendingSaves.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Player;

/// <summary>
/// The player-state service: the live player record, the player's cards, the building level and
/// slot tables, the livery colours and the per-car card presets. It writes the record at most
/// once a second on request and the inventory with one request in flight.
/// </summary>
public sealed partial class UserService : Singleton<UserService>,
    IEventHandler<OnCardAcquired>, IEventHandler<OnCardAdded>, IEventHandler<OnCardUpgraded>,
    IEventHandler<OnSceneLoadedEvent>, IEventHandler<OnCardToPlaceSelected>
{
    /// <summary>
    /// Seconds; Tick compares with a strict "greater than", so a write needs more than this to have
    /// passed.
    /// </summary>
    public const float SaveInterval = 1f;


    private readonly RetryBackoff m_userSaveRetry = new();
    private readonly RetryBackoff m_inventorySaveRetry = new();
    private DueSave? m_liveryColorsSave;
    private bool m_userSaveWaitingForBackend;
    private bool m_inventorySaveWaitingForBackend;
    private bool m_inventoryRetryPending;
    private bool m_inventoryRestored;


    public bool PIPopupAlreadyOpened { get; set; }

    public User? user;

    public bool ReloadUser { get; set; }

    /// <summary>
    /// Raised to ask for a save and cleared just before the write, so several requests within one
    /// interval end in a single write.
    /// </summary>
    public bool requestUserSave;

    /// <summary>
    /// Grows on each tick, even with nothing requested, so the first request after a quiet spell is
    /// written on the next tick.
    /// </summary>
    public float timeSinceLastSave;

    private UnlockService? m_unlockService;

    public Dictionary<BuildingType, int> BuildingLevels = [];

    public Dictionary<BuildingType, List<int>> BuildingSlots = [];

    /// <summary>
    /// Keys compare by exact case and AddLiveryColor stores them in upper case, so look a livery up
    /// by its upper-case name.
    /// </summary>
    public Dictionary<string, int[]> LiveryColors = new(StringComparer.Ordinal);

    public Dictionary<int, List<int>>? ItemPresets = [];

    public BuildingType currentBuilding = BuildingType.EMPTY;

    public bool CheckHqMessages;

    public CarInventory? CarInventory;

    /// <summary>
    /// May be null until it is assigned or the first acquired card creates the list.
    /// </summary>
    public List<Item>? m_Inventory;

    public Item? cardToBePlaced;

    public string positionString = "";

    /// <summary>The first scene's boot sequence, set when it starts; the tutorial uses its canvas and loading bar.</summary>
    public BootSequence? bootSeq;

    public int startSessionSoft;
    public int startSessionHard;
    public int startSessionXP;
    public int startSessionLP;

    public bool waitingForInventorySave;

    public bool savingInventory;

    public bool firstTimeLoadExecuted;

    public User? User
    {
        get => user;
        set => user = value;
    }

    public UnlockService? UnlockService => m_unlockService;

    /// <summary>True once the saved cards of the load-all reply are in the inventory.</summary>
    public bool InventoryRestored => m_inventoryRestored;

    public List<Item>? Inventory
    {
        get => m_Inventory;
        set => m_Inventory = value;
    }

    /// <summary>Reports the base volumes of sound effects and music, for the analytics attributes.</summary>
    public Func<(float Sound, float Music)> BaseVolumes { get; set; } = () => (1f, 1f);

    /// <summary>
    /// Gives 0 when no record is loaded, which a caller cannot tell from an empty balance.
    /// </summary>
    public int GetCurrency(string id) => user?.GetCurrency(id) ?? 0;

    /// <summary>
    /// Without a loaded record the new value is dropped silently; with one, it changes memory only
    /// and requests no save.
    /// </summary>
    public void SetCurrency(string id, int value) => user?.SetCurrency(id, value);

    /// <summary>
    /// Plain storage: setting it here leaves the level as it was. LevelUpService.PlayerXP writes
    /// through this property and then works out the level and any level-up.
    /// </summary>
    public int PlayerXP
    {
        get => user?.xp ?? 0;
        set
        {
            if (user is not null)
            {
                user.xp = value;
            }
        }
    }

    /// <summary>
    /// Reads 0 without a record, whereas LevelUpService.PlayerLevel reads 1 in the same case.
    /// </summary>
    public int PlayerLevel
    {
        get => user?.level ?? 0;
        set
        {
            if (user is not null)
            {
                user.level = value;
            }
        }
    }

    /// <summary>
    /// Setting this does not move the player's league; LeagueUpService.ApplyServerPoints does both.
    /// </summary>
    public int LeaguePoints
    {
        get => user?.LeaguePoints ?? 0;
        set
        {
            if (user is not null)
            {
                user.LeaguePoints = value;
            }
        }
    }

    public void UpdateCurrency() =>
        UIService.Instance?.UpdateTopPanelCurrency(GetCurrency("SOFT"), GetCurrency("HARD"));

    public void ChangeUsername(string name)
    {
        if (user is null)
        {
            return;
        }

        user.username = name;
        RequestSaveUserToGS();
        UIService.Instance?.UpdateTopPanelUser();
    }

    public void ChangeLogo(string logo)
    {
        if (user is null)
        {
            return;
        }

        user.logo = logo;
        RequestSaveUserToGS();
        UIService.Instance?.UpdateTopPanelUser();
    }

    public void LevelUpItem(Item item)
    {
        // The level rises before the event goes out, so listeners already see the new level on the
        // card.
        item.LevelUp(1);
        EventService.Instance?.TriggerEvent(new OnCardUpgraded(item));
    }

    public void SetCurrentBuilding(BuildingType type) => currentBuilding = type;

    public BuildingType GetCurrentBuilding() => currentBuilding;

    /// <summary>Adds a livery's colours under its upper-case name; -1 entries become 0.</summary>
    public void AddLiveryColor(string name, int[] colors, bool overwrite)
    {
        // Changes the caller's own array, even when the entry is not stored afterwards: [3, -1, 7]
        // becomes [3, 0, 7].
        for (var i = 0; i < colors.Length; i++)
        {
            if (colors[i] == -1)
            {
                colors[i] = 0;
            }
        }

        var key = name.ToUpperInvariant();
        // An existing entry wins unless overwrite is set. The array is stored without a copy, so
        // later changes by its owner show up here.
        if (!LiveryColors.ContainsKey(key) || overwrite)
        {
            LiveryColors[key] = colors;
        }
    }

    public void InitializeBuildingLevels()
    {
        BuildingLevels.Clear();
        var levels = LoadingService.Instance.buildingLevels;
        // The enum number doubles as the index into the loaded table, and LASTENUM itself is
        // included. Types past the table's end start at 0: with 3 entries, type number 3 gets
        // level 0.
        for (var k = (int)BuildingType.FACTORY; k <= (int)BuildingType.LASTENUM; k++)
        {
            BuildingLevels[(BuildingType)k] = levels is not null && k < levels.Length ? levels[k] : 0;
        }
    }

    public void InitializeUnlockService() => m_unlockService = new UnlockService();

    /// <summary>Registers the service's five game-event handlers; the event bus asks again after it drops all listeners.</summary>
    public void RegisterUserServiceEvents()
    {
        if (EventService.Instance is not { } bus)
        {
            return;
        }

        bus.AddListener<OnCardAcquired>(Handle);
        bus.AddListener<OnCardAdded>(Handle);
        bus.AddListener<OnCardUpgraded>(Handle);
        bus.AddListener<OnSceneLoadedEvent>(Handle);
        bus.AddListener<OnCardToPlaceSelected>(Handle);
    }

    public void UnregisterUserServiceEvents()
    {
        // Keep this list of event types in step with the one in RegisterUserServiceEvents.
        if (EventService.Instance is not { } bus)
        {
            return;
        }

        bus.RemoveListener<OnCardAcquired>(Handle);
        bus.RemoveListener<OnCardAdded>(Handle);
        bus.RemoveListener<OnCardUpgraded>(Handle);
        bus.RemoveListener<OnSceneLoadedEvent>(Handle);
        bus.RemoveListener<OnCardToPlaceSelected>(Handle);
    }

    /// <summary>The per-frame work: delayed actions and the player-record save throttle.</summary>
    public void Tick(float deltaTime)
    {
        m_frame++;
        BackendScheduler.Tick(deltaTime);
        timeSinceLastSave += deltaTime;
        if (timeSinceLastSave > SaveInterval && requestUserSave)
        {
            // Cleared before the write, so a request raised while SaveUserToGS runs is kept for
            // the next interval.
            requestUserSave = false;
            timeSinceLastSave = 0f;
            SaveUserToGS();
        }
    }

    /// <summary>The fixed-step work of the tutorial.</summary>
    public void FixedTick()
    {
        if (DevTools.SROptions.current.SkipTutorial)
        {
            RunTutorial();
        }

        // Polled on each fixed step until the tutorial state moves on. The state is tested first,
        // so equipped items are looked up only during this one step.
        if (GetUserTutorialState() == (int)TutorialState.HQ_EQUIP_SPONSOR_END
            && GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.DEFAULT, false).Count > 0)
        {
            DelayedIncrementTutorialStep();
        }
    }

    /// <summary>A paused app may be ended without warning, so whatever is waiting to be saved goes now.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            FlushPendingSaves();
        }
    }

    protected override void OnApplicationQuit() => FlushPendingSaves();

    protected override void Awake() => RegisterUserServiceEvents();

    protected override void Start() => Objects.KeepAcrossScenes(this);

    protected override void Update() => Tick(Time.DeltaTime);

    protected override void FixedUpdate() => FixedTick();

    protected override void OnDestroy() => UnregisterUserServiceEvents();

    /// <summary>Writes a requested player save, a waiting inventory save and a failed livery-colour save at once, without the throttle.</summary>
    public void FlushPendingSaves()
    {
        if (requestUserSave)
        {
            requestUserSave = false;
            // Restarting the interval keeps Tick from writing again straight after this flush.
            timeSinceLastSave = 0f;
            SaveUserToGS();
        }

        // Covers both a save held back and a failed one awaiting its retry. The flags, including
        // the in-flight one, are reset before SaveInventoryToGS is called.
        if (waitingForInventorySave || m_inventoryRetryPending)
        {
            waitingForInventorySave = false;
            m_inventoryRetryPending = false;
            savingInventory = false;
            SaveInventoryToGS();
        }

        LiveryColorsSave.Flush();
    }

    public void Handle(OnCardAcquired eventData)
    {
        // Catches a missing event as well as an event without a card.
        if (eventData?.Item is not { } card)
        {
            BackendEnvironment.Log.Error("Error with the received eventData");
            return;
        }

        (m_Inventory ??= []).Add(card);
        Settings.SetInt(DatabaseService.CardSeenKey(card.id), 1);
        card.isNew = true;
        card.acquisitionDate = BackendEnvironment.Clock.GetTime();
        // Runs after the card's fields are set, so the save starts with them in place. Cards of a
        // batch start no save here, which spares one request per card.
        if (!eventData.BatchAcquisition && DatabaseService.Instance.persistentInventory)
        {
            SaveInventoryToGS();
        }
    }

    public void Handle(OnCardAdded eventData)
    {
        if (eventData?.Item is not { } card)
        {
            BackendEnvironment.Log.Error("Problem, eventData is null");
            return;
        }

        // Raises the amount on the card the event carries; unlike an acquired card, it is not
        // added to the inventory list.
        card.AddCard(eventData.Amount);
        if (DatabaseService.Instance.persistentInventory)
        {
            SaveInventoryToGS();
        }
    }

    public void Handle(OnCardUpgraded eventData)
    {
        // Only reports an empty event; LevelUpItem has already changed the card by the time this
        // runs.
        if (eventData?.Item is null)
        {
            BackendEnvironment.Log.Error("Problem, eventData is null");
        }
    }

    public void Handle(OnSceneLoadedEvent eventData)
    {
        if (!firstTimeLoadExecuted)
        {
            // Set before the call, so a scene event raised during FirstTimeOnLoad cannot start it
            // a second time. The first scene then runs the every-time step too.
            firstTimeLoadExecuted = true;
            FirstTimeOnLoad();
        }

        EveryTimeOnLoad();
    }

    /// <summary>
    /// An event without a card clears the current selection.
    /// </summary>
    public void Handle(OnCardToPlaceSelected eventData) => cardToBePlaced = eventData?.Item;

    /// <summary>Asks for the day's activities; the reply's "activities" go to the activity service.</summary>
    public void CheckNewDay() => BackendEnvironment.Backend.Send(BackendRequests.Script("CheckNewDay", null), reply =>
    {
        if (reply.HasErrors)
        {
            BackendReplies.ReportError(reply, "");
            return;
        }

        // A missing "activities" node, or one that is not an object, is passed on as null.
        ActivitiesService.Instance.LoadActivities(reply.ScriptData.GetNode("activities") as JsonObject);
    });
}
