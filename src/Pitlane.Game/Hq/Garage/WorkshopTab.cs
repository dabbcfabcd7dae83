using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// Switches the workshop on with the workshop tab and off with any other: the showroom camera
/// replaces the headquarters view's, the screen shows, the garage chooses its car.
/// </summary>
public sealed class WorkshopTab : Component
{
    public const float ShadowDistance = 20f;

    public GarageManager? manager;
    public Camera? camera;
    public SceneObject? showroom;
    public WorkshopUI? screen;

    private BottomPanelController? m_bar;
    private Camera? m_viewCamera;
    private float m_savedShadowDistance = -1f;
    private bool m_fixtureApplied;
    private List<global::Pitlane.Game.Cards.Item>? m_seenInventory;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        if (IsOpen)
        {
            manager?.OnEnter();
            screen?.Initialise();
            return;
        }

        IsOpen = true;
        m_viewCamera = Objects.FindFirst<HeadquartersViewCamera>()?.GetComponent<Camera>();
        if (m_viewCamera is { } view)
        {
            view.Enabled = false;
        }

        var lighting = EngineRuntime.RequireCurrent().Render.Lighting;
        m_savedShadowDistance = lighting.ShadowDistance;
        lighting.ShadowDistance = ShadowDistance;
        SetShown(true);
        m_seenInventory = Player.UserService.Instance.Inventory;
        ApplyFixtureCar();
        manager?.OnEnter();
        screen?.Initialise();
    }

    // A fixture may open the workshop on a car ("car": id) and press its purchase ("workshop":
    // "purchase" opens the popup, "buy" confirms it too) or its paint button ("custom" shows the
    // liveries, "colors" the paint colours), so each panel has its picture.
    private void ApplyFixtureCar()
    {
        if (m_fixtureApplied || manager is null || DevTools.FixtureScene.GetInt("car") is not { } id)
        {
            return;
        }

        manager.SetupCars();
        manager.CarToShow = manager.allCars.Find(c => c.id == id);
    }

    private void ApplyFixtureAction()
    {
        if (m_fixtureApplied)
        {
            return;
        }

        m_fixtureApplied = true;
        var action = DevTools.FixtureScene.GetString("workshop");
        if (action is "custom" or "colors")
        {
            screen?.StartCustoMode();
            if (action == "colors")
            {
                screen?.wims?.SetColorSelection(1);
            }

            return;
        }

        if (action is not ("purchase" or "buy") || screen?.currentCar is not { } car || screen.ShownStatus != CarUnlockStatus.GATHERING_BLUEPRINTS)
        {
            return;
        }

        var price = WorkshopUI.InstantPurchasePrice(car);
        screen.OpenInstantPurchasePopup(car, price);
        if (action == "buy")
        {
            PopupController.Instance?.ClosePopup();
            screen.CheckInstantPurchasePrice(price);
        }
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        SetShown(false);
        if (m_viewCamera is { } view && Objects.IsAlive(view))
        {
            view.Enabled = true;
        }

        if (m_savedShadowDistance >= 0f && EngineRuntime.Current is { } runtime)
        {
            runtime.Render.Lighting.ShadowDistance = m_savedShadowDistance;
        }
    }

    private void SetShown(bool shown)
    {
        if (camera is { } own)
        {
            own.Enabled = shown;
        }

        if (manager is { } garage)
        {
            garage.Enabled = shown;
        }

        screen?.SceneObject.Transform.Root.SceneObject.SetActive(shown);
        if (showroom is { } room)
        {
            foreach (var light in room.GetComponentsInChildren<Light>(includeInactive: true))
            {
                light.Enabled = shown;
            }
        }
    }

    // Put away before the next page shows: the shop and the rankings switch off the cameras that
    // are on when they open and switch them back on when they close, which would bring the
    // workshop's camera back over the plaza or the home.
    private void OnLeaving(BottomTab tab)
    {
        if (tab.Name != "Workshop")
        {
            Close();
        }
    }

    private void OnTab(BottomTab tab)
    {
        if (tab.Name == "Workshop")
        {
            Open();
        }
        else
        {
            Close();
        }
    }

    protected override void Start()
    {
        SetShown(false);
        Attach();
    }

    protected override void Update()
    {
        if (m_bar is null || !Objects.IsAlive(m_bar))
        {
            Attach();
        }

        // The player's cards can arrive after the tab opened (the first load of the headquarters):
        // the workshop chooses again once they are there.
        var inventory = Player.UserService.Instance.Inventory;
        if (IsOpen && m_seenInventory is null && inventory is not null)
        {
            m_seenInventory = inventory;
            manager?.OnEnter();
            screen?.Initialise();
        }

        if (IsOpen && !m_fixtureApplied && inventory is not null && ++m_openFrames > FixtureDelayFrames)
        {
            ApplyFixtureAction();
        }
    }

    // A fixture's press waits until the player's cards are in and the screen has settled.
    private const int FixtureDelayFrames = 20;
    private int m_openFrames;

    private void Attach()
    {
        if (BottomPanelController.Instance is { } bar && bar != m_bar)
        {
            if (m_bar is not null)
            {
                m_bar.TabPressed -= OnTab;
                m_bar.TabLeaving -= OnLeaving;
            }

            m_bar = bar;
            bar.TabPressed += OnTab;
            bar.TabLeaving += OnLeaving;
            if (bar.SelectedButton?.Tab?.Name == "Workshop")
            {
                Open();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (m_bar is not null)
        {
            m_bar.TabPressed -= OnTab;
            m_bar.TabLeaving -= OnLeaving;
        }

        Close();
    }
}
