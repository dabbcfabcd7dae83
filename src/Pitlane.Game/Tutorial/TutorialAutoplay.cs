using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Tutorial;

/// <summary>
/// The developer's autoplay of the first run: whenever a prompt shows it presses what the bubble
/// points at (or its close), it accepts the terms and the first race's start menu, taps the pack
/// on, continues past the race result, and fast-forwards a race nobody has to answer.
/// </summary>
public sealed class TutorialAutoplay : Component
{
    /// <summary>Frames between two presses, so each press is seen by the screen before the next.</summary>
    public const int PressEvery = 12;

    public const float FastForward = 8f;

    private int m_wait;

    /// <summary>Taps a point of the screen; without one, the pressed control's click is run.</summary>
    public Action<Vector2>? Tap { get; set; }

    /// <summary>The run ends once the tutorial is done (the developer switch of the executable).</summary>
    public bool QuitWhenDone { get; set; }

    /// <summary>Whether an autoplay saw the tutorial through to its end in this process.</summary>
    public static bool Finished { get; private set; }

    /// <summary>The state at which the autoplay stops pressing and leaves the prompt showing.</summary>
    public int? StopAt { get; set; }

    private bool m_started;

    /// <summary>The scripted input that stands in for a window's own devices while the autoplay presses.</summary>
    public IInputSource? WindowInput { get; set; }

    /// <summary>Presses made, by what was pressed, in order.</summary>
    public List<string> Presses { get; } = [];

    public static TutorialAutoplay Start(Action<Vector2>? tap)
    {
        var host = new SceneObject("Tutorial autoplay");
        Objects.KeepAcrossScenes(host);
        var autoplay = host.AddComponent<TutorialAutoplay>();
        Finished = false;
        autoplay.Tap = tap;
        return autoplay;
    }

    /// <summary>What a player would press now, or null when nothing asks for a press.</summary>
    public static RectTransform? NextPress()
    {
        if (TutorialDirector.Current is not { } director)
        {
            return null;
        }

        if (director.PopupConfirm is { } confirm && Visible(confirm))
        {
            return Rect(confirm);
        }

        // The drivers' building is finished by its fast-tracking, free while the tutorial runs.
        if (Hq.Buildings.FastTrackingPanelController.Current is { creditsButton: { } finish } && Visible(finish))
        {
            return Rect(finish);
        }

        if (director.OpenOverlay is { } overlay)
        {
            if (overlay.m_closeButton is { } close && Visible(close))
            {
                return Rect(close);
            }

            if (director.Target is { } target && Objects.IsAlive(target) && target.SceneObject.ActiveInHierarchy)
            {
                return target;
            }
        }

        return null;
    }

    /// <summary>The press of a screen that waits for one while no prompt shows (terms, start menu, pack, car presentation, level-up announcement, milestone, result).</summary>
    public static RectTransform? ScreenPress()
    {
        if (Objects.FindFirst<BootSequence>() is { TermsPending: true, acceptButton: { } accept } && Visible(accept))
        {
            return Rect(accept);
        }

        if (TutoRaceStartMenu.Current?.raceButton is { } start && Visible(start))
        {
            return Rect(start);
        }

        if (PackOpeningPanel.Instance is { IsOpen: true, Button: { } pack } && Visible(pack))
        {
            return Rect(pack);
        }

        if (Hq.MainView.MainViewCarManager.instance is { WaitForCut: true, tapToContinue: { ActiveInHierarchy: true } tap } && Objects.IsAlive(tap))
        {
            return tap.GetComponent<RectTransform>();
        }

        if (TutorialDirector.LevelUpAnnouncement() is { } levelUp)
        {
            return levelUp;
        }

        // The level steps name the milestone to claim; another row's claim is not what they ask for.
        if (TutorialDirector.Current?.ClaimTarget is { } asked && Objects.IsAlive(asked) && asked.SceneObject.ActiveInHierarchy)
        {
            return asked;
        }

        // The first race's result shows a moment before the tutorial reaches its end step, whose host
        // speech leads on from it: pressed then, the result would be left before that speech showed.
        if (Objects.FindFirst<RaceResultPanel>()?.ContinueButton is { } next && Visible(next)
            && UserService.Instance.GetUserTutorialState() >= (int)TutorialState.FIRSTRACE_END)
        {
            return Rect(next);
        }

        if (Rewards.Instance is { IsOpen: true, continueButton: { } home } && Visible(home))
        {
            return Rect(home);
        }

        return null;
    }

    protected override void Update()
    {
        var state = UserService.Instance.GetUserTutorialState();
        // Before the player's record loads the state reads DONE.
        m_started |= state < (int)TutorialState.DONE;
        if (m_started && state == (int)TutorialState.DONE)
        {
            Finished = true;
            Time.TimeScale = 1f;
            if (QuitWhenDone)
            {
                Application.Quit();
            }

            return;
        }

        if (m_started && StopAt is { } stop && state >= stop)
        {
            Time.TimeScale = 1f;
            // From there a window's own mouse plays on, so a developer can take the next steps by hand.
            if (WindowInput is { } scripted && ReferenceEquals(SceneObject.Runtime.InputOverride, scripted))
            {
                SceneObject.Runtime.InputOverride = null;
            }

            return;
        }

        var racing = Objects.FindFirst<RacingService>()?.Root is { } root && root.State is RacingState.RACE or RacingState.FREEPRACTICE or RacingState.QUALIFICATION;
        var prompt = NextPress();
        Time.TimeScale = racing && prompt is null && state != (int)TutorialState.DONE ? FastForward : 1f;
        if (++m_wait < PressEvery)
        {
            return;
        }

        m_wait = 0;
        if ((prompt ?? ScreenPress()) is { } target)
        {
            Press(target);
        }
    }

    /// <summary>Where ATTACK is drawn on a drive-mode selector; the prompt asks for a faster mode and the selector's middle is NORMAL.</summary>
    public static Vector2? DriveModePoint(RectTransform target)
    {
        if (target.SceneObject.GetComponent<DriveModeButton>()?.slider?.SceneObject.GetComponent<RectTransform>() is not { } track)
        {
            return null;
        }

        var r = track.ScreenRect;
        return new Vector2(r.XMin + (0.75f * r.Width), r.Center.Y);
    }

    public void Press(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Presses.Add(TutorialStates.NameOf(UserService.Instance.GetUserTutorialState()) + ": " + target.SceneObject.Name);
        if (Tap is { } tap)
        {
            // A billboard names its building; the building under it is what takes the tap.
            var billboard = target.SceneObject.GetComponentInParent<Hq.Buildings.BuildingBillboard>();
            tap(billboard?.BuildingScreenPoint() ?? DriveModePoint(target) ?? target.ScreenRect.Center);
            return;
        }

        var button = target.SceneObject.GetComponent<Button>() ?? target.SceneObject.GetComponentInParent<Button>();
        button?.OnClick.Invoke();
    }

    private static bool Visible(Selectable control) => Objects.IsAlive(control) && control.SceneObject.ActiveInHierarchy;

    private static RectTransform? Rect(Component control) => control.SceneObject.GetComponent<RectTransform>();
}
