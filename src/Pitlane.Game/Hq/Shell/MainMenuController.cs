using Pitlane.Engine.Localisation;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>A page change: the page object to show.</summary>
public sealed record GoToPanel(SceneObject? Panel);

/// <summary>
/// The headquarters' main pages, one shown at a time, indexed by <see cref="PanelTag"/>; every
/// page change goes through <see cref="UIService.GoToPanel"/>. Also the play button's handler.
/// </summary>
public sealed class MainMenuController : Component
{
    // One per running game: tests run several side by side in one process.
    private static readonly PerRuntime<MainMenuController> s_instance = new();

    public static MainMenuController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public List<SceneObject> mainPanels { get; } = [];

    public SceneObject? optionsMenuPanel;

    public int firstPage = (int)PanelTag.HQ;

    /// <summary>What the play button opens over the world map for a team that can race (the race choice).</summary>
    public Action? PlayAction;

    /// <summary>The play button itself, wherever a prompt has lifted it.</summary>
    public Engine.Ui.Button? PlayButton;

    private int currentPage = -1;

    public int CurrentPage
    {
        get => currentPage;
        set
        {
            currentPage = value;
            if (UIService.Instance is { } ui)
            {
                ui.currentPanelIndex = value;
            }
        }
    }

    public void Execute(int pageIndex)
    {
        CurrentPage = pageIndex;
        Execute(new GoToPanel(pageIndex >= 0 && pageIndex < mainPanels.Count ? mainPanels[pageIndex] : null));
    }

    public void Execute(GoToPanel command)
    {
        if (command.Panel is not { } page)
        {
            return;
        }

        UIService.Instance?.ShowOptionsMenu(false, playSound: false);
        var index = mainPanels.IndexOf(page);
        if (index >= 0)
        {
            CurrentPage = index;
            for (var i = 0; i < mainPanels.Count; i++)
            {
                mainPanels[i].SetActive(i == index);
            }
        }

        EventService.Instance?.TriggerEvent(new OnBottomTabChanged(index));
    }

    /// <summary>The team can race with a car and two drivers equipped, or while developer mode is on.</summary>
    public static bool CanRace()
    {
        var users = UserService.Instance;
        return DeveloperMode.Activated
            || (users.GetEquipedItemsByType(InventoryItem.CAR, Subcategory.DEFAULT, false).Count >= 1
                && users.GetEquipedItemsByType(InventoryItem.DRIVER, Subcategory.DRIVER, false).Count > 1);
    }

    /// <summary>
    /// The play button: for a team that can race, the world map page with the race choice over it
    /// (closing the choice leaves the player on the map, whose pins race one circuit of the week
    /// and whose tabs lead back); otherwise the reason, in the player's language.
    /// </summary>
    public void OnPlayClicked()
    {
        var ui = UIService.Instance;
        if (CanRace())
        {
            ui?.CloseMessageBox();
            ui?.GoToPanel((int)PanelTag.WORLDMAP);
            Alliance.CardRequestState.Cancel();
            PlayAction?.Invoke();
            return;
        }

        ui?.OpenMessageBox(Localiser.Current.Get("Shell.NeedTeam"), Localiser.Current.Get("Generic.Ok"), true, null, true);
    }

    // The newest bar is the one on screen (a reload of the headquarters builds it again).
    protected override void Awake() => Instance = this;

    protected override void Start() => CurrentPage = firstPage;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
