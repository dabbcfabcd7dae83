using Pitlane.Game.Backend;
using Pitlane.Game.DevTools;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Player;

public sealed partial class UserService
{
    public const float DefaultTutorialDelay = 0.3f;

    private readonly List<ScheduledCall> m_scheduledIncrements = [];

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

    public void IncrementTutorialStep()
    {
        BackendEnvironment.Log.Info("IncrementTutorialStep");
        GetUserTutorialState();
        if (user is null || user.tutorialProgresion == nameof(TutorialState.DONE))
        {
            return;
        }

        var next = user.tutoState + 1;
        user.tutorialProgresion = TutorialStates.NameOf(next);
        user.tutoState = next;
        RequestSaveUserToGS();
        RunTutorial();
    }

    public void SetTutorialStep(int step)
    {
        GetUserTutorialState();
        if (user is null || user.tutorialProgresion == nameof(TutorialState.DONE))
        {
            return;
        }

        user.tutorialProgresion = TutorialStates.NameOf(step);
        user.tutoState = step;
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
    public void ScheduleIncrementTutorialStep(float delay)
    {
        m_scheduledIncrements.RemoveAll(c => !c.IsPending);
        m_scheduledIncrements.Add(BackendScheduler.After(delay, IncrementTutorialStep));
    }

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

        if (!endedEarly && c > (int)TutorialState.FIRSTRACE_END)
        {
            UIService.Instance?.UpdateButtonsTutorial();
        }
    }
}
