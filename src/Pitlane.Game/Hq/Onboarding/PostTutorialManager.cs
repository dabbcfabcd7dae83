using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Hq.Onboarding;

/// <summary>
/// The six race tips after the tutorial: how far the player has got with each (kept in the local
/// settings under the tip's name), showing one through the race messages with the element it
/// concerns, and moving them on when a race ends. It belongs to the race scene.
/// </summary>
public sealed class PostTutorialManager : Component
{
    public const string ObjectName = "PostTutorialManager";

    private static PostTutorialManager? _instance;

    public RacingUI? rui;
    private readonly Dictionary<PostTutoStep, PostTutoState> steps = [];
    private RaceModel? m_raceModel;

    /// <summary>One row of the tips table: the text, how it is sent, and what it points at on each showing.</summary>
    public sealed record Tip(string Key, bool Crew, PostTutoStep Icon, float Time, bool UsesDriver, TipAnchor? First, TipAnchor? Second);

    public static readonly IReadOnlyDictionary<PostTutoStep, Tip> Tips = new Dictionary<PostTutoStep, Tip>
    {
        [PostTutoStep.FUEL] = new("RaceMessage.LowFuelTuto2", false, PostTutoStep.FUEL, 6f, true, TipAnchor.PitStop, null),
        [PostTutoStep.RELIABILITY] = new("RaceMessage.LowReliabilityTuto1", false, PostTutoStep.RELIABILITY, 6f, true, TipAnchor.Preserve, null),
        [PostTutoStep.FAST_TRACK] = new("RaceMessage.FastTrackTuto", false, PostTutoStep.FAST_TRACK, 8f, false, TipAnchor.AutoRace, TipAnchor.AutoRace),
        [PostTutoStep.ZOOM] = new("RaceMessage.ZoomTuto", false, PostTutoStep.ZOOM, 8f, false, null, null),
        [PostTutoStep.SECOND_DRIVER] = new("RaceMessage.TwoDrivers1", true, PostTutoStep.SECOND_DRIVER, 8f, false, TipAnchor.SecondDriver, TipAnchor.SecondDriver),
        [PostTutoStep.FUEL_LAST_LAP] = new("RaceMessage.LowFuelTuto1", false, PostTutoStep.FUEL, 6f, true, TipAnchor.Preserve, null),
    };

    /// <summary>
    /// The manager of the current scene: the race HUD's, else one made and initialised on first use.
    /// </summary>
    public static PostTutorialManager Instance
    {
        get
        {
            if (_instance is { } alive && Objects.IsAlive(alive))
            {
                return alive;
            }

            return Objects.FindFirst<RacingService>()?.Root?.Hud is { } hud ? hud.PostTutorial : Create(null, null);
        }
    }

    /// <summary>Makes the scene's manager for a race HUD and its race model, read from the local settings.</summary>
    public static PostTutorialManager Create(RacingUI? hud, RaceModel? raceModel)
    {
        var manager = new SceneObject(ObjectName).AddComponent<PostTutorialManager>();
        manager.Initialise(hud, raceModel);
        _instance = manager;
        return manager;
    }

    public IReadOnlyDictionary<PostTutoStep, PostTutoState> Steps => steps;

    /// <summary>The tips are over: the tutorial is done and the racing-crew building stands.</summary>
    public static bool IsDone()
    {
        var users = UserService.Instance;
        return users.GetUserTutorialState() >= (int)TutorialState.DONE
            && users.BuildingLevels.Count > 0
            && users.BuildingLevels.GetValueOrDefault(BuildingType.RACING_CREW) > 0;
    }

    public static void SetDone() => LocalSettingsKeys.PostTutoDone.Set(1);

    /// <summary>A tip shows when it was never seen (its first showing) or was seen once (its second).</summary>
    public static bool MayShow(PostTutoState state) => state is PostTutoState.NEVER_SEEN or PostTutoState.SEEN_ONCE;

    /// <summary>A tip is on screen in its first and second showings, until the player acts on it.</summary>
    public static bool IsShowing(PostTutoState state) => state is PostTutoState.FIRST_TIME or PostTutoState.SECOND_TIME;

    public PostTutoState GetStep(PostTutoStep step) => steps.GetValueOrDefault(step);

    /// <summary>Reads every tip's state from the local settings (a missing key is NEVER_SEEN) and listens to the race's end.</summary>
    public void Initialise(RacingUI? hud, RaceModel? raceModel)
    {
        rui = hud;
        steps.Clear();
        foreach (var step in Enum.GetValues<PostTutoStep>())
        {
            // A number outside the states (an edited settings file) is kept within them.
            steps[step] = (PostTutoState)Math.Clamp(LocalSettingsKeys.PostTutorialTips[(int)step].Get(), 0, (int)PostTutoState.DONE);
        }

        if (m_raceModel is { } old)
        {
            old.OnRaceCompleted -= HandleRaceCompleted;
        }

        m_raceModel = raceModel;
        if (raceModel is not null)
        {
            raceModel.OnRaceCompleted += HandleRaceCompleted;
        }
    }

    /// <summary>
    /// Records a tip's state. The two fuel tips share their state in memory, but only the key of
    /// the tip given is written.
    /// </summary>
    public void SetStep(PostTutoStep step, PostTutoState state)
    {
        steps[step] = state;
        if (step == PostTutoStep.FUEL)
        {
            steps[PostTutoStep.FUEL_LAST_LAP] = state;
        }
        else if (step == PostTutoStep.FUEL_LAST_LAP)
        {
            steps[PostTutoStep.FUEL] = state;
        }

        LocalSettingsKeys.PostTutorialTips[(int)step].Set((int)state);
        if (steps.Values.All(s => s == PostTutoState.DONE))
        {
            SetDone();
        }

        if (state == PostTutoState.DONE)
        {
            rui?.OnboardingController.StopHighLightingElement();
        }
    }

    /// <summary>Shows a tip at its first or second showing; <paramref name="driver"/> is the player's car (0, 1) or -1.</summary>
    public void HandleStep(PostTutoStep step, int driver)
    {
        var state = GetStep(step);
        if (!MayShow(state) || rui?.TipMessages is not { } messages)
        {
            return;
        }

        var tip = Tips[step];
        var text = Localiser.Current.Get(tip.Key);
        var anchor = state == PostTutoState.NEVER_SEEN ? tip.First : tip.Second;
        var highlight = anchor is { } a ? messages.Anchor(a, driver) : null;
        if (tip.Crew)
        {
            var drivers = UserService.Instance.GetEquipedItemsByType(InventoryItem.DRIVER, Subcategory.DRIVER, false);
            if (drivers.Count >= 2)
            {
                messages.AddCrewMessage(text, drivers[1], tip.Time, true, highlight);
            }

            return;
        }

        messages.AddTutoMessage(text, (int)tip.Icon, tip.Time, tip.UsesDriver ? driver : -1, highlight);
    }

    /// <summary>A finished race: the fuel and reliability tips may show again next race, the others move on.</summary>
    public void HandleRaceCompleted(object? sender, EventArgs e)
    {
        foreach (var step in Enum.GetValues<PostTutoStep>())
        {
            if (step is PostTutoStep.FUEL or PostTutoStep.RELIABILITY or PostTutoStep.FUEL_LAST_LAP)
            {
                SetStep(step, PostTutoState.NEVER_SEEN);
            }
            else if (steps[step] == PostTutoState.FIRST_TIME)
            {
                SetStep(step, PostTutoState.SEEN_ONCE);
            }
            else if (steps[step] == PostTutoState.SECOND_TIME)
            {
                SetStep(step, PostTutoState.DONE);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (m_raceModel is { } model)
        {
            model.OnRaceCompleted -= HandleRaceCompleted;
        }

        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
