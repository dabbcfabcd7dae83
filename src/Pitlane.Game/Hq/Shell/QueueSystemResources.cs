using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Economy;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The queue every currency change of the headquarters passes through: the change reaches the
/// balance at once, and the gain waits here for its fly-in into the top bar, one at a time (a cash
/// gain followed by a credits gain fly together). Before the tutorial is over the balance still
/// changes but nothing flies.
/// </summary>
public sealed class QueueSystemResources : Component
{
    private readonly Queue<QueueResources> m_queueResources = new();

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<QueueSystemResources> s_instance = new();


    public static QueueSystemResources? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The cash fly-in.</summary>
    public ResourcesIncome? Scrip_ResourcesIncome_01 { get; set; }

    /// <summary>The credits fly-in.</summary>
    public ResourcesIncome? Scrip_ResourcesIncome_02 { get; set; }

    /// <summary>Set while a fly-in runs; the queue waits.</summary>
    public bool PauseCurrenciesAnim { get; set; }

    public int Waiting => m_queueResources.Count;

    private QueueResources? m_currentQueueResource;

    public QueueResources? GetCurrentQueueResource() => m_currentQueueResource;

    public void SetCurrentQueueResource(QueueResources? entry) => m_currentQueueResource = entry;

    /// <summary>Credits one change to the balance and queues its fly-in.</summary>
    public void AddQueueResources(int resourcesType, int income)
    {
        var users = UserService.Instance;
        var start = resourcesType switch
        {
            (int)ResourceKind.Soft => users.GetCurrency(EconomyService.Soft),
            (int)ResourceKind.Hard => users.GetCurrency(EconomyService.Hard),
            (int)ResourceKind.XP => users.User?.xp ?? 0,
            _ => users.LeaguePoints,
        };
        if (resourcesType is (int)ResourceKind.Soft or (int)ResourceKind.Hard)
        {
            var id = resourcesType == (int)ResourceKind.Hard ? EconomyService.Hard : EconomyService.Soft;
            // A charge larger than the balance stops at zero rather than going negative.
            users.SetCurrency(id, (int)Math.Clamp((long)start + income, 0L, int.MaxValue));
            income = users.GetCurrency(id) - start;
        }

        if (users.GetUserTutorialState() == (int)TutorialState.DONE)
        {
            m_queueResources.Enqueue(new QueueResources(resourcesType, income, start));
        }
        else
        {
            UIService.Instance?.UpdateTopPanelCurrency(users.GetCurrency(EconomyService.Soft), users.GetCurrency(EconomyService.Hard));
        }

        if (resourcesType == (int)ResourceKind.Soft && income > 0)
        {
            QuestsService.Instance.IncrementQuestObjective(QuestsService.COLLECT_SOFT, income);
        }

        users.RequestSaveUserToGS();
    }

    /// <summary>A fly-in that started with this queue has ended; the last one to end releases the queue.</summary>
    public void Release()
    {
        var running = (Scrip_ResourcesIncome_01?.Running ?? false) || (Scrip_ResourcesIncome_02?.Running ?? false);
        if (!running)
        {
            m_currentQueueResource = null;
            PauseCurrenciesAnim = false;
        }
    }

    // Busy until the fly-ins just started have ended; one that ended at once (a spend) holds nothing.
    private void Hold()
    {
        PauseCurrenciesAnim = true;
        Release();
    }

    protected override void Awake()
    {
        Instance = this;
        EconomyService.ResourceQueue = AddQueueResources;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
            EconomyService.ResourceQueue = null;
        }
    }

    protected override void Update()
    {
        if (PauseCurrenciesAnim)
        {
            return;
        }

        if (m_currentQueueResource is null)
        {
            if (!m_queueResources.TryDequeue(out var next))
            {
                return;
            }

            m_currentQueueResource = next;
        }

        var entry = m_currentQueueResource;
        switch ((ResourceKind)entry.ResourcesType)
        {
            case ResourceKind.Soft when Scrip_ResourcesIncome_01 is { } cash:
                cash.StartIncome(entry);
                if (m_queueResources.TryPeek(out var following) && following.ResourcesType == (int)ResourceKind.Hard && Scrip_ResourcesIncome_02 is { } together)
                {
                    m_queueResources.Dequeue();
                    m_currentQueueResource = following;
                    together.StartIncome(following);
                }

                Hold();
                break;
            case ResourceKind.Hard when Scrip_ResourcesIncome_02 is { } credits:
                credits.StartIncome(entry);
                Hold();
                break;
            case ResourceKind.Soft:
            case ResourceKind.Hard:
            case ResourceKind.XP:
            case ResourceKind.Cups:
                m_currentQueueResource = null;
                break;
            default:
                // An unknown kind would stop the queue for good; it is dropped with a warning instead.
                Log.Warning("Case " + entry.ResourcesType + " doesn't exist");
                m_currentQueueResource = null;
                break;
        }
    }
}
