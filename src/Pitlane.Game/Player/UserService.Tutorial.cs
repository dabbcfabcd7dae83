using Pitlane.Game.Backend;
using Pitlane.Game.DevTools;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Player;

public sealed partial class UserService
{
    public const float DefaultTutorialDelay = 0.3f;

    private readonly List<ScheduledCall> m_scheduledIncrements = [];

    // Frames counted by the per-frame tick, and the state the current frame's advances started from.
    private long m_frame;
    private long m_advanceFrame = -1;
    private int? m_frameState;

    /// <summary>
    /// The scripted actions of each tutorial state; true when the state's actions ended the run
    /// early. Without a script, states do nothing by themselves.
    /// </summary>
    public Func<int, bool>? TutorialScript { get; set; }

    /// <summary>Whether a scheduled advance of the tutorial has yet to run.</summary>
    public bool IsIncrementPending => m_scheduledIncrements.Exists(c => c.IsPending);

    public int GetUserTutorialState()
    {
        user ??= LoadingService.Instance.userInfo;
        return user?.tutoState ?? (int)TutorialState.DONE;
    }

    public int InitTutorialState()
    {
        user ??= LoadingService.Instance.userInfo;
        if (user is null)
        {
            return (int)TutorialState.DONE;
        }

        BackendEnvironment.Log.Info("Tutorial Progression : " + user.tutorialProgresion);
        user.tutoState = TutorialStates.FromName(user.tutorialProgresion);
        return user.tutoState;
    }

    /// <summary>
    /// An advance that does not name its state is taken as made for the state the tutorial had
    /// when the frame's advances began: a second trigger of the same state in one frame is then
    /// late and dropped instead of skipping a step.
    /// </summary>
    public void IncrementTutorialStep()
    {
        GetUserTutorialState();
        if (m_advanceFrame != m_frame)
        {
            m_advanceFrame = m_frame;
            m_frameState = user?.tutoState;
        }

        var frameState = m_frameState ?? user?.tutoState ?? (int)TutorialState.DONE;
        Advance(frameState);
        // Another trigger without a name in this frame is taken for the same state, and dropped.
        m_frameState = frameState;
    }

    /// <summary>
    /// Moves the tutorial on from <paramref name="fromState"/>. An advance made for a state the
    /// tutorial has already left is dropped with a log line; true when the tutorial moved.
    /// </summary>
    public bool Advance(int fromState)
    {
        BackendEnvironment.Log.Info("IncrementTutorialStep");
        GetUserTutorialState();
        if (user is null || user.tutorialProgresion == nameof(TutorialState.DONE))
        {
            return false;
        }

        if (user.tutoState != fromState)
        {
            BackendEnvironment.Log.Info("Tutorial advance for " + StateName(fromState) + " dropped: the tutorial is at " + StateName(user.tutoState));
            return false;
        }

        var next = user.tutoState + 1;
        user.tutorialProgresion = TutorialStates.NameOf(next);
        user.tutoState = next;
        // The state now entered is the baseline of any further trigger in this frame.
        m_advanceFrame = m_frame;
        m_frameState = next;
        RequestSaveUserToGS();
        RunTutorial();
        return true;
    }

    public bool Advance(TutorialState fromState) => Advance((int)fromState);

    /// <summary>Schedules an advance from <paramref name="fromState"/>, whether or not another is pending.</summary>
    public void AdvanceAfter(int fromState, float delay)
    {
        m_scheduledIncrements.RemoveAll(c => !c.IsPending);
        m_scheduledIncrements.Add(BackendScheduler.After(delay, () => Advance(fromState)));
    }

    private static string StateName(int state) =>
        TutorialStates.NameOf(state) ?? state.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetTutorialStep(int step)
    {
        GetUserTutorialState();
        if (user is null || user.tutorialProgresion == nameof(TutorialState.DONE))
        {
            return;
        }

        user.tutorialProgresion = TutorialStates.NameOf(step);
        user.tutoState = step;
        m_advanceFrame = m_frame;
        m_frameState = step;
        BackendEnvironment.Log.Warning("New Tutorial step : " + user.tutorialProgresion);
        RequestSaveUserToGS();
        RunTutorial();
    }

    public void DelayedIncrementTutorialStep() => DelayedIncrementTutorialStep(DefaultTutorialDelay);

    public void DelayedIncrementTutorialStep(float delay)
    {
        if (!IsIncrementPending)
        {
            ScheduleIncrementTutorialStep(delay);
        }
    }

    public void ShortDelayedIncrementTutorialStep(float delay) => DelayedIncrementTutorialStep(delay);

    /// <summary>The script's own timed advance, scheduled whether or not another one is pending.</summary>
    public void ScheduleIncrementTutorialStep(float delay) => AdvanceAfter(GetUserTutorialState(), delay);

    public void CancelPendingIncrement()
    {
        foreach (var call in m_scheduledIncrements)
        {
            call.Cancel();
        }

        m_scheduledIncrements.Clear();
    }

    /// <summary>The backend's skipped tutorial: done, its experience shown, the headquarters opened.</summary>
    private void OnTutorialSkipped(Pitlane.Backend.Client.ScriptReply reply)
    {
        if (reply.HasErrors)
        {
            BackendEnvironment.Log.Warning("The tutorial skip was refused: " + reply.ErrorsJson);
            return;
        }

        if (user is not null)
        {
            user.tutorialProgresion = nameof(TutorialState.DONE);
            user.tutoState = (int)TutorialState.DONE;
        }

        Progression.ProgressionRequests.Apply(reply.ScriptData.Node, true);
        RequestSaveUserToGS();
        if (!Engine.SceneManager.IsLoaded(Foundation.SceneNames.HQ))
        {
            Foundation.ChangeScene.Instance.NextScene([.. Foundation.SceneNames.Headquarters], false);
        }
    }

    public void RunTutorial()
    {
        var c = InitTutorialState();
        if (SROptions.current.SkipTutorial)
        {
            // The backend decides (it refuses without its developer switch); the switch is spent either way.
            SROptions.current.SkipTutorial = false;
            if (c != (int)TutorialState.DONE)
            {
                DeveloperGrants.SkipTutorial(OnTutorialSkipped);
                return;
            }
        }

        if (c < 1)
        {
            LeagueUpService.Instance.AddLeaguePoints(0);
        }

        var endedEarly = false;
        if (c < 0 || c > (int)TutorialState.DONE || c == (int)TutorialState.THIRDRACE_QUALIF)
        {
            BackendEnvironment.Log.Error("ERROR WITH TUTORIAL");
            IncrementTutorialStep();
        }
        else
        {
            endedEarly = TutorialScript?.Invoke(c) ?? false;
        }

        if (!endedEarly && Engine.Objects.FindFirst<Race.Model.RacingService>()?.Root is { } race)
        {
            race.Hud.UpdateButtonsTutorial();
        }

        if (!endedEarly && c > (int)TutorialState.FIRSTRACE_END)
        {
            UIService.Instance?.UpdateButtonsTutorial();
        }
    }
}
