using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Tracks;

/// <summary>What a progression request shows.</summary>
public enum EProgressionType
{
    LevelProgression = 0,
    LevelProgressionAnim = 1,
    LeagueProgression = 2,
    LeagueProgressionAnim = 3,
}

/// <summary>
/// The requests waiting to be shown, newest served first. A panel asked for while it is open is
/// dropped; a second request for the panel just opened, left behind when it opened, is removed a
/// moment later so the panel does not come back at once.
/// </summary>
public sealed class ProgressionQueue
{
    public List<EProgressionType> progression { get; } = [];

    public bool isSomethingOpen;

    public void Add(EProgressionType elem, bool levelOpen, bool leagueOpen)
    {
        if ((elem == EProgressionType.LevelProgression && levelOpen) || (elem == EProgressionType.LeagueProgression && leagueOpen))
        {
            return;
        }

        progression.Add(elem);
    }

    /// <summary>The request to serve now, taken off the queue; null while something shows or nothing waits.</summary>
    public EProgressionType? Next()
    {
        if (isSomethingOpen || progression.Count == 0)
        {
            return null;
        }

        var elem = progression[^1];
        progression.RemoveAt(progression.Count - 1);
        isSomethingOpen = true;
        return elem;
    }

    /// <summary>A second after serving: a leftover request for the panel now open goes unserved.</summary>
    public void Prune(bool levelOpen, bool leagueOpen)
    {
        if (progression.Count >= 2
            && ((progression[0] == EProgressionType.LevelProgression && levelOpen) || (progression[0] == EProgressionType.LeagueProgression && leagueOpen)))
        {
            progression.RemoveAt(progression.Count - 1);
        }
    }

    /// <summary>An animation starting removes every queued request of its own track.</summary>
    public void RemoveTrack(bool level) =>
        progression.RemoveAll(p => level ? p is EProgressionType.LevelProgression or EProgressionType.LevelProgressionAnim
            : p is EProgressionType.LeagueProgression or EProgressionType.LeagueProgressionAnim);
}

/// <summary>
/// Shows one progression panel or animation at a time: the level track, the league track, or the
/// level-up or league-up animation, in the order of <see cref="ProgressionQueue"/>. It belongs to
/// the headquarters: made with its interface and gone with it, so a request never opens over a
/// race, and whatever it showed in the shared popup host is put away when the headquarters goes.
/// </summary>
public sealed class ProgressionManager : Component
{
    /// <summary>The headquarters' manager, made on first use; null while no headquarters is up (a request made then is dropped).</summary>
    public static ProgressionManager? Instance
    {
        get
        {
            if (UIService.Instance is not { } ui || !Objects.IsAlive(ui) || !ReferenceEquals(ui.SceneObject.Runtime, EngineRuntime.Current))
            {
                return null;
            }

            return ui.SceneObject.GetComponent<ProgressionManager>() ?? ui.SceneObject.AddComponent<ProgressionManager>();
        }
    }

    /// <summary>Seconds after serving a request before a leftover one for the same panel is removed.</summary>
    public const float PruneDelay = 1f;

    /// <summary>Frames a request waits before the headquarters is asked again whether it may show.</summary>
    public const int RetryFrames = 30;

    public ProgressionQueue Queue { get; } = new();

    /// <summary>
    /// Cleared while a claim's cards or booster are shown, so the top bar's gauges hold their fill
    /// and fly-in until the pack opening has closed; kept per game run.
    /// </summary>
    public static bool ShouldPlayCurrencyAnimation
    {
        get => TrackData.Existing?.PlayCurrencyAnimation ?? true;
        set => TrackData.Instance.PlayCurrencyAnimation = value;
    }

    /// <summary>Which animation shows: the level-up one or the league-up one.</summary>
    public bool AnimationIsLeague { get; private set; }

    private int m_serveInFrames = -1;
    private float m_pruneIn = -1f;

    public bool isSomethingOpen => Queue.isSomethingOpen;

    /// <summary>The main view's camera object, registered by the camera when it starts.</summary>
    public SceneObject? welcomeCamera;

    private readonly List<(SceneObject Geometry, bool WasActive)> m_objectsWereActive = [];
    private bool m_mainViewsHidden;

    public void SetWelcomeCamera(SceneObject? camera) => welcomeCamera = camera;

    /// <summary>
    /// Switches the headquarters' 3D views off behind a screen that covers them (the main view's
    /// camera and the registered scenery), and back on as they were. A second switch-off, or a
    /// switch-on with nothing switched off, changes nothing.
    /// </summary>
    public void ActivateMainViewsCamera(bool value)
    {
        if (welcomeCamera is not { } camera || !Objects.IsAlive(camera) || value != m_mainViewsHidden)
        {
            return;
        }
        m_mainViewsHidden = !value;
        camera.SetActive(value);
        if (!value)
        {
            m_objectsWereActive.Clear();
            foreach (var geometry in Hq.Packs.PackOpeningPanel.GeometryOf(SceneObject.Runtime))
            {
                m_objectsWereActive.Add((geometry, geometry.ActiveSelf));
                geometry.SetActive(false);
            }
            return;
        }
        foreach (var (geometry, wasActive) in m_objectsWereActive)
        {
            if (Objects.IsAlive(geometry))
            {
                geometry.SetActive(wasActive);
            }
        }
        m_objectsWereActive.Clear();
    }

    /// <summary>Queued at the end of the frame; served the frame after unless something shows.</summary>
    public void AddElemToProgressionStack(EProgressionType elem)
    {
        Queue.Add(elem, LevelProgressionController.IsOpen, LeagueProgressionController.IsOpen);
        m_serveInFrames = 1;
    }

    public void CloseProgressionPanel()
    {
        Queue.isSomethingOpen = false;
        m_serveInFrames = 1;
    }

    /// <summary>The tracks' back button: both tracks hidden.</summary>
    public static void CloseAllPanels()
    {
        LevelProgressionController.CanShow(false);
        LeagueProgressionController.CanShow(false);
    }

    private bool m_checkHidden;

    /// <summary>
    /// A track or the animation went off screen, however it was closed (its own button, the
    /// popup host's close button, another screen): once none of them shows, the next request may open.
    /// </summary>
    public void PanelHidden() => m_checkHidden = true;

    private static bool OtherPopupShown()
    {
        if (PopupController.Instance is not { } host || !Objects.IsAlive(host) || !host.IsShown || host.m_panelsParent is not { } parent)
        {
            return false;
        }

        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var popup = parent.Transform.GetChild(i).SceneObject;
            if (popup.ActiveSelf && popup.GetComponent<Screens.TrackPanel>() is null && popup.GetComponent<Screens.LevelUpPopup>() is null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a track panel or the level-up or league-up animation is on screen.</summary>
    public static bool AnyProgressionShown() =>
        Objects.FindAll<Screens.TrackPanel>().Any(p => p.SceneObject.ActiveInHierarchy)
        || Objects.FindAll<Screens.LevelUpPopup>().Any(p => p.SceneObject.ActiveInHierarchy);

    protected override void Update()
    {
        if (m_checkHidden)
        {
            m_checkHidden = false;
            if (Queue.isSomethingOpen && !AnyProgressionShown())
            {
                CloseProgressionPanel();
            }
        }

        if (m_serveInFrames > 0 && --m_serveInFrames == 0)
        {
            Serve();
        }

        if (m_pruneIn > 0f)
        {
            m_pruneIn -= Time.UnscaledDeltaTime;
            if (m_pruneIn <= 0f)
            {
                Queue.Prune(LevelProgressionController.IsOpen, LeagueProgressionController.IsOpen);
            }
        }
    }

    /// <summary>
    /// Whether the headquarters' home is what the player looks at: its home view, no other popup
    /// (an account form, a message), welcome panel or settings, no pack opening or race choice over it and no scene change
    /// under way.
    /// </summary>
    public static bool HomeIsShown()
    {
        if (UIService.Instance is not { } ui || !ui.SceneObject.ActiveInHierarchy || ui.IsPAckopeningPanelOpen || OtherPopupShown() || ui.optionsMenu is { IsShown: true }
            || Hq.Social.WelcomePanel.Instance is { SceneObject.ActiveInHierarchy: true } || Objects.FindFirst<ChangeScene>() is { isLoading: true })
        {
            return false;
        }

        return !HomeCovered();
    }

    /// <summary>Whether another page, the facilities or workshop, the race choice or the nearby screen is over the home view.</summary>
    public static bool HomeCovered()
    {
        if (MainMenuController.Instance is { } menu && Objects.IsAlive(menu) && menu.CurrentPage != (int)PanelTag.HQ)
        {
            return true;
        }

        // The facilities and the workshop share the home's page but put its view away.
        if (BottomPanelController.Instance is { HomeView: { Interactable: false } })
        {
            return true;
        }

        // The nearby screen replaces the race choice it is opened from, on the home's own page.
        if (Objects.FindFirst<Race.RealTime.NearbyMatchMaking>() is { SceneObject.ActiveInHierarchy: true })
        {
            return true;
        }

        return Objects.FindFirst<Race.Selection.PlayButton>() is { } play
            && (play.m_raceChoicePanel is { ActiveInHierarchy: true } || play.m_raceSelectionPanel is { ActiveInHierarchy: true } || play.m_raceStartMenu is { SceneObject.ActiveInHierarchy: true });
    }

    private bool LevelUpHeld() => Queue.progression[^1] == EProgressionType.LevelProgressionAnim
        && TutorialStates.HoldsLevelUp(UserService.Instance.GetUserTutorialState());

    private void Serve()
    {
        // The request waits for the home to be what shows, for a track or animation opened
        // without the queue (the tutorial's, a fixture's) to go, and a level-up for the tutorial's
        // factory steps to be over.
        if (!Queue.isSomethingOpen && Queue.progression.Count > 0 && (!HomeIsShown() || AnyProgressionShown() || LevelUpHeld()))
        {
            m_serveInFrames = RetryFrames;
            return;
        }

        switch (Queue.Next())
        {
            case EProgressionType.LevelProgression:
                LevelProgressionController.Show(true);
                break;
            case EProgressionType.LeagueProgression:
                LeagueProgressionController.Show(true);
                break;
            case EProgressionType.LevelProgressionAnim:
                StartAnim(league: false);
                break;
            case EProgressionType.LeagueProgressionAnim:
                StartAnim(league: true);
                break;
            default:
                return;
        }

        m_pruneIn = PruneDelay;
    }

    /// <summary>The headquarters is going: what this manager showed leaves the shared popup host with it.</summary>
    protected override void OnDestroy()
    {
        Queue.progression.Clear();
        Queue.isSomethingOpen = false;
        LevelProgressionController.IsOpen = false;
        LeagueProgressionController.IsOpen = false;
        // A pack opening that held the gauges goes with the headquarters too.
        if (TrackData.Existing is { } data)
        {
            data.PlayCurrencyAnimation = true;
        }

        foreach (var template in new[] { Screens.LevelTrackPopup.TemplateName, Screens.LeagueTrackPopup.TemplateName, Screens.LevelUpPopup.TemplateName, Screens.TrackPopups.RankedLeague, Screens.TrackPopups.DailyRaces, Screens.TrackPopups.NewCategory })
        {
            ShowPanel(template, false);
        }
    }

    public void StartLevelAnim() => StartAnim(league: false);

    public void StartLeagueAnim() => StartAnim(league: true);

    private void StartAnim(bool league)
    {
        Queue.isSomethingOpen = true;
        AnimationIsLeague = league;
        Queue.RemoveTrack(level: !league);
        ShowPanel(Screens.LevelUpPopup.TemplateName, true);
    }

    /// <summary>The animation's close button: the track of the animation opens in its place.</summary>
    public void CloseAnimation()
    {
        ShowPanel(Screens.LevelUpPopup.TemplateName, false);
        if (AnimationIsLeague)
        {
            LeagueProgressionController.Show(true);
        }
        else
        {
            LevelProgressionController.Show(true);
        }
    }

    /// <summary>Opens or hides one of the progression popups, leaving the others as they are.</summary>
    public static void ShowPanel(string template, bool show)
    {
        var host = PopupController.Instance;
        if (show)
        {
            PopupController.Ensure().OpenPanel(template, false, false, true);
            return;
        }

        if (host is null || !Objects.IsAlive(host) || host.PanelIndex(template) is var index && index < 0)
        {
            return;
        }

        host.m_panelsParent!.Transform.GetChild(index).SceneObject.SetActive(false);
        if (!host.AnyPopupShown())
        {
            host.ClosePopup();
        }
    }
}
