using Pitlane.Engine;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>One reward of one race pass step.</summary>
public sealed record RacePassStep(string id, int stepNumber, string reward, string rewardId, int rewardCount);

/// <summary>
/// The race pass as the backend keeps it: the season's steps, tiers from the race points, the
/// cash bank. Claims and bought tiers are the backend's; this service shows its figures.
/// </summary>
public sealed class RacePassService : Singleton<RacePassService>
{
    /// <summary>Kept for the whole run: its tables and the backend's figures outlive every scene change.</summary>
    protected override void Awake()
    {
        base.Awake();
        Objects.KeepAcrossScenes(this);
    }

    public const int pointsToStep = 120;
    public const int cashBankStep = 10;
    public const int stepPrice = 100;
    public const int cashPerBankTier = 5000;

    /// <summary>The first wait before a failed steps load is asked again; each failure doubles it, up to a minute.</summary>
    public const float FirstRetry = 2f;

    public List<RacePassStep> freeSteps = [];

    public List<RacePassStep> paidSteps = [];

    public int maxStepNumber = cashBankStep + 24;

    public bool alreadyLoaded;

    /// <summary>Set while a failed load waits to be asked again; the screen says so.</summary>
    public string? LoadError { get; private set; }

    private float m_retry = FirstRetry;

    /// <summary>When the season of the steps shown ends, as the backend's steps load gives it; unknown until one has come.</summary>
    public DateTime SeasonEnd { get; private set; }

    private bool m_seasonReload;

    // A backend still in the old season is asked again after a growing wait, not at every check.
    private readonly RetryBackoff m_seasonBackoff = new();

    private DateTime m_seasonAskAfter;

    public event Action? Changed;

    /// <summary>Tells the pass screens to redraw, after a race whose points the backend already added.</summary>
    public void NotifyChanged() => Changed?.Invoke();

    public static int TotalRacePoints => UserService.Instance.User?.totalRacePoints ?? 0;

    public int Tier => TotalRacePoints / pointsToStep;

    public int RegularTiers => maxStepNumber - cashBankStep;

    public int CashBank => Math.Max(0, Tier + cashBankStep - maxStepNumber) * cashPerBankTier;

    public static bool IsClaimed(string id) => UserService.Instance.User?.reachedMilestones?.Contains(id) == true;

    /// <summary>No value before the steps arrive; then whether a reached step has an unclaimed reward.</summary>
    public bool? IsCollectable() => !alreadyLoaded ? null : AnyCollectable(freeSteps, Tier) || AnyCollectable(paidSteps, Tier);

    // Asked every frame by the headquarters button: a plain loop, nothing allocated.
    private static bool AnyCollectable(List<RacePassStep> steps, int tier)
    {
        foreach (var step in steps)
        {
            if (step.stepNumber <= tier && !IsClaimed(step.id))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Bronze up to a third of the regular tiers, gold beyond two thirds, silver between.</summary>
    public static int Medal(int number, int regular)
    {
        if (number <= (int)Math.Ceiling(regular / 3.0))
        {
            return 0;
        }

        return number > (int)Math.Ceiling(2.0 * regular / 3.0) ? 2 : 1;
    }

    /// <summary>
    /// Asks for the new season's steps once the season shown has ended: a game left open across the
    /// turn would otherwise offer last season's claims, which the backend refuses, over race points
    /// it has left behind. A backend whose day has not turned yet answers the old season again, and
    /// a later check asks again, after a growing wait. True when it asked.
    /// </summary>
    public bool ReloadIfSeasonOver(DateTime now)
    {
        if (!alreadyLoaded || m_seasonReload || LoadError is not null || SeasonEnd == default || now < SeasonEnd || now < m_seasonAskAfter)
        {
            return false;
        }

        m_seasonReload = true;
        m_seasonAskAfter = now.AddSeconds(m_seasonBackoff.NextDelay());
        Load();
        return true;
    }

    /// <summary>
    /// Whether the steps held are this season's: loaded, and not of a season that has ended. Past the
    /// turn they are last season's, whose claims the backend refuses, until the new season comes.
    /// </summary>
    public bool HoldsSeasonAt(DateTime now) => alreadyLoaded && (SeasonEnd == default || now < SeasonEnd);

    /// <summary>Asks for the season's steps; a failure says so and asks again after a growing pause.</summary>
    public void Load()
    {
        BackendEnvironment.Backend.Send(BackendRequests.Script("LoadService", "LoadRacePass"), reply =>
        {
            m_seasonReload = false;
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error loading Race pass ");
                LoadError = "RacePass.LoadFailed";
                Changed?.Invoke();
                BackendScheduler.After(m_retry, Load);
                m_retry = Math.Min(60f, m_retry * 2f);
                return;
            }

            m_retry = FirstRetry;
            LoadError = null;
            Read(reply.ScriptData.Node);
        });
    }

    public void Read(JsonObject data)
    {
        if (KeyedData.List(data, "freeSteps") is { } free && KeyedData.List(data, "paidSteps") is { } paid)
        {
            freeSteps = Steps(free);
            paidSteps = Steps(paid);
            if (freeSteps.Count != paidSteps.Count)
            {
                BackendEnvironment.Log.Error("There aren't the same number of race pass steps for premium users and free users. If it is normal, remove this log.");
            }

            maxStepNumber = paidSteps.Count + cashBankStep;
            alreadyLoaded = true;
            if (KeyedData.Double(data, "seasonEnd") is double end)
            {
                var season = DateTime.UnixEpoch.AddMilliseconds(end);
                if (season > SeasonEnd)
                {
                    m_seasonBackoff.Reset();
                    m_seasonAskAfter = default;
                }

                SeasonEnd = season;
            }
        }

        ProgressionRequests.Apply(data, playAnim: true);
        QuestsService.ApplyCurrencies(data);
        QuestsService.HandOverWinnings(data);
        Changed?.Invoke();
    }

    /// <summary>Reads the step records; one lacking its number or count is skipped.</summary>
    private static List<RacePassStep> Steps(JsonArray list) =>
        list.OfType<JsonObject>()
            .Where(s => KeyedData.Int(s, "stepNumber") is not null && KeyedData.Int(s, "rewardCount") is not null && KeyedData.Text(s, "id") is not null)
            .Select(s => new RacePassStep(KeyedData.Text(s, "id")!, KeyedData.Int(s, "stepNumber")!.Value, KeyedData.Text(s, "reward") ?? "BOOSTER",
                KeyedData.Text(s, "rewardId") ?? string.Empty, KeyedData.Int(s, "rewardCount")!.Value))
            .OrderBy(s => s.stepNumber).ToList();

    public void ClaimReward(RacePassStep step) =>
        BackendCalls.Send(BackendRequests.Script("RacePassService", "ClaimReward").Set("stepId", step.id), "Error claiming the race pass reward ", ErrorPolicy.Log,
            reply => Read(reply.ScriptData.Node));

    /// <summary>Buys the next tier; the balance is checked at the confirm, the price taken by the backend.</summary>
    public void BuyTier(Action? done = null) =>
        BackendCalls.Send(BackendRequests.Script("RacePassService", "BuyTier"), "Error buying the tier ", ErrorPolicy.Log, reply =>
        {
            Read(reply.ScriptData.Node);
            done?.Invoke();
        });

    public void ClaimCashBank() =>
        BackendCalls.Send(BackendRequests.Script("RacePassService", "ClaimCashBank"), "Error claiming the cash bank ", ErrorPolicy.Log, reply => Read(reply.ScriptData.Node));
}
