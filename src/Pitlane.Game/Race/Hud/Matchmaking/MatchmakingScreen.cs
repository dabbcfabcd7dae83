/*
 * Four race events drive the overlay, and `Tick` moves its fades. Each practice finish goes
 * through `InitCarRanking`, which ranks cars in call order, measures gaps from the first one and
 * hands listed cars to `carEntriesList`. The other events only set targets, rates and active
 * flags; alpha then moves in `Tick`, so that must run each frame for a fade to progress. The
 * constructor subscribes and `Destroy` unsubscribes, while `Show(true)` sets the starting state.
 * The counters and `Entries` are never reset here, so an instance covers a single ranking.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The overlay between free practice and the race start: a row per listed car as it finishes its
/// practice lap, the backdrop and titles when the garage step begins, a fade when the garage cars
/// have all arrived, gone when the race starts. It takes no input; its fades run on real time.
/// </summary>
public sealed class MatchmakingScreen
{
    private readonly RaceModel m_raceModel;
    private readonly EventService m_events;
    private readonly PlayerModel? m_playerModel;
    /// <summary>
    /// Each target and rate pair describes one fade: the alpha to reach and the alpha change per
    /// second. `Tick` reads them every frame, so a new event can redirect a fade midway.
    /// </summary>
    private float m_backgroundTarget;
    private float m_titleTarget;
    private float m_backgroundRate;
    private float m_titleRate;

    public MatchmakingScreen(RaceModel raceModel, EventService events, PlayerModel? playerModel)
    {
        m_raceModel = raceModel;
        m_events = events;
        m_playerModel = playerModel;
        m_events.AddListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_events.AddListener<OnQualificationFinished>(HandleQualificationFinished);
        m_events.AddListener<OnAllCarsArrived>(HandleAllCarsArrived);
        m_events.AddListener<OnMatchmakingFinished>(HandleMatchmakingFinished);
    }

    public SceneObject? root;
    public CanvasGroup? m_canvasGroup;
    public CanvasGroup? m_backgroundImage;
    public SceneObject? superTitle;
    public CanvasGroup? carRankingTitle;
    public QualifResultEntryUIList? carEntriesList;
    public float m_fadeInDuration = 0.4f;
    public float m_fadeOutDuration = 0.6f;
    /// <summary>
    /// Counts every car ranked, listed or not, so it gives the zero-based finishing position;
    /// `count` advances only when a row is added.
    /// </summary>
    public int internalIndex;
    public float baseQualifTime;
    public bool isDaily;
    public int count;

    /// <summary>The rows added so far, in finishing order (kept when the overlay hides).</summary>
    public List<QualifResultEntry> Entries { get; } = [];

    public bool BackdropShown { get; private set; }

    public bool RankingShown { get; private set; }

    /// <summary>Sets the overlay up as it is made: nothing takes a touch, the backdrop and titles hidden.</summary>
    public void Show(bool created)
    {
        if (!created)
        {
            return;
        }

        if (m_canvasGroup is not null)
        {
            m_canvasGroup.Interactable = false;
            m_canvasGroup.BlocksRaycasts = false;
        }

        if (m_backgroundImage is not null)
        {
            m_backgroundImage.Alpha = 0f;
            m_backgroundImage.BlocksRaycasts = false;
        }

        m_backgroundTarget = 0f;
        ShowBackdrop(false);
        HideCarRanking();
    }

    /// <summary>One car's end of its practice lap: the reference time, and a row when the car is listed.</summary>
    public void InitCarRanking(int indexCar)
    {
        // The same index reads the ids, lap timers and drivers below, so those collections must
        // stay aligned by car.
        if (indexCar < 0 || indexCar >= m_raceModel.CarCount)
        {
            return;
        }

        isDaily = m_raceModel.Services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
        var participantId = m_raceModel.AlignedParticipantIds[indexCar];
        // The null test matters: without it, a car with no id would equal the null id of a missing
        // player model and pass for the player.
        var isPlayer = participantId is not null && participantId == m_playerModel?.Id;
        var isRival = participantId is not null && m_playerModel?.OpponentId is { Length: > 0 } rival && rival == participantId;
        var lapTime = m_raceModel.CarLapTimerList[indexCar] is { Length: > 0 } laps ? laps[0] : 0f;
        float gap;
        // The first car ranked becomes the reference for all later gaps. With laps of 80.0 and
        // then 81.5, the gaps are 0 and 1.5; a timer multiplier of 2 would make the second row's
        // gap 3.0.
        if (internalIndex == 0)
        {
            baseQualifTime = lapTime;
            gap = 0f;
            carRankingTitle?.Transform.SetAsFirstSibling();
            FadeIn(ref m_titleTarget, ref m_titleRate, carRankingTitle);
            RankingShown = true;
        }
        else
        {
            gap = lapTime - baseQualifTime;
        }

        bool listed;
        bool opponent;
        if (isDaily)
        {
            // In a daily race the first two finishers get rows, and after that only the player
            // does. A player finishing fifth makes three rows, with positions 0, 1 and 4; a player
            // finishing first makes two.
            listed = isPlayer || (internalIndex <= 4 && count <= 1);
            opponent = !isPlayer || isRival;
        }
        else
        {
            listed = isPlayer || isRival;
            opponent = isRival;
        }

        if (listed)
        {
            var driver = m_raceModel.MemoryAlignedDrivers[indexCar];
            var multiplier = m_raceModel.TimerMultiplier;
            var entry = new QualifResultEntry(internalIndex, driver.Id, driver.ShortName ?? "", opponent, lapTime * multiplier, gap * multiplier);
            Entries.Add(entry);
            if (carEntriesList is not null)
            {
                carEntriesList.Add(entry);
                // `count` is still the index of the row just added, so it must be incremented only
                // after this call.
                carEntriesList.DisplayElement(count, true);
            }

            count++;
        }

        internalIndex++;
    }

    /// <summary>One rendered frame of the fades, on real time.</summary>
    public void Tick(float realDelta)
    {
        Step(m_backgroundImage, m_backgroundTarget, m_backgroundRate, realDelta);
        Step(carRankingTitle, m_titleTarget, m_titleRate, realDelta);
    }

    public void Destroy()
    {
        // These removals mirror the constructor's four subscriptions; a listener added there needs
        // its counterpart here, or the event service keeps calling a discarded screen.
        m_events.RemoveListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_events.RemoveListener<OnQualificationFinished>(HandleQualificationFinished);
        m_events.RemoveListener<OnAllCarsArrived>(HandleAllCarsArrived);
        m_events.RemoveListener<OnMatchmakingFinished>(HandleMatchmakingFinished);
    }

    private void HandleFreePracticeFinished(OnFreePracticeFinished e)
    {
        // A missing player model also passes this test, so the ranking still runs without one.
        if (m_playerModel?.GameMode != GameMode.TUTO)
        {
            InitCarRanking(e.indexCar);
        }
    }

    private void HandleQualificationFinished(OnQualificationFinished e)
    {
        FadeIn(ref m_backgroundTarget, ref m_backgroundRate, m_backgroundImage);
        ShowBackdrop(true);
    }

    private void HandleAllCarsArrived(OnAllCarsArrived e)
    {
        // The backdrop object stays active here so that its fade can be seen; it is deactivated
        // when matchmaking finishes.
        FadeOut(ref m_backgroundTarget, ref m_backgroundRate);
        HideCarRanking();
    }

    private void HandleMatchmakingFinished(OnMatchmakingFinished e)
    {
        FadeOut(ref m_backgroundTarget, ref m_backgroundRate);
        ShowBackdrop(false);
        HideCarRanking();
        // The start lights come on at once: a title still fading would show through them and the banners.
        if (carRankingTitle is not null)
        {
            carRankingTitle.Alpha = 0f;
            m_titleTarget = 0f;
        }
    }

    private void ShowBackdrop(bool value)
    {
        BackdropShown = value;
        superTitle?.SetActive(value);
        m_backgroundImage?.SceneObject.SetActive(value);
    }

    private void HideCarRanking()
    {
        RankingShown = false;
        FadeOut(ref m_titleTarget, ref m_titleRate);
        if (carEntriesList is null)
        {
            return;
        }

        // Rows are hidden but stay in the list, which keeps list indices in step with `count`.
        for (var i = 0; i < carEntriesList.Count; i++)
        {
            carEntriesList.DisplayElement(i, false);
        }
    }

    private void FadeIn(ref float target, ref float rate, CanvasGroup? group)
    {
        if (group is not null)
        {
            group.Alpha = 0.1f;
        }

        target = 1f;
        // The fade starts at 0.1, so 0.9 remains to cover: 0.9 / 0.4 gives 2.25 per second and
        // ends on time. The 0.01 floor prevents division by zero.
        rate = 0.9f / Math.Max(0.01f, m_fadeInDuration);
    }

    private void FadeOut(ref float target, ref float rate)
    {
        target = 0f;
        // The rate assumes a full fade from 1. Starting at 0.5 with the default 0.6 seconds, it
        // ends after 0.3.
        rate = 1f / Math.Max(0.01f, m_fadeOutDuration);
    }

    private static void Step(CanvasGroup? group, float target, float rate, float delta)
    {
        if (group is null || group.Alpha == target)
        {
            return;
        }

        var step = rate * delta;
        // Clamping lands exactly on the target, which lets the equality test above end the fade.
        group.Alpha = group.Alpha < target ? Math.Min(target, group.Alpha + step) : Math.Max(target, group.Alpha - step);
    }
}
