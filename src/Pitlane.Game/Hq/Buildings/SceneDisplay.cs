using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// Shows or hides one of the headquarters scenes (its objects and camera) and runs the actions
/// given for the headquarters' events: scenes loaded, a car or a building tapped, the shop or the
/// leaderboards loaded.
/// </summary>
public sealed class SceneDisplay : Component
{
    public List<SceneObject> hideAndShowObjects = [];
    public Camera? sceneCamera;
    public List<Action> OnHqLoaded = [];
    public List<Action> OnCarTapped = [];
    public List<Action> OnBuildingTapped = [];
    public List<Action> OnShopLoaded = [];
    public List<Action> OnLeaderboardsLoaded = [];

    private EventService? m_bus;

    /// <summary>
    /// Puts a display on the scene being built, over every object the scene holds so far and its
    /// camera. Called last by a headquarters scene's builder.
    /// </summary>
    public static SceneDisplay Place(Camera? camera)
    {
        var holder = new SceneObject("Scene Display");
        var display = holder.AddComponent<SceneDisplay>();
        foreach (var root in holder.Scene.GetRootObjects())
        {
            if (root != holder)
            {
                display.hideAndShowObjects.Add(root);
            }
        }
        display.sceneCamera = camera;
        return display;
    }

    public void Display(bool show)
    {
        foreach (var obj in hideAndShowObjects)
        {
            obj.SetActive(show);
        }
        if (sceneCamera is { } camera)
        {
            camera.Enabled = show;
        }
        if (show)
        {
            SceneManager.SetActiveScene(SceneObject.Scene);
        }
    }

    private static void Run(List<Action> actions)
    {
        foreach (var action in actions.ToList())
        {
            action();
        }
    }

    private void Handle(OnHQScenesLoaded _) => Run(OnHqLoaded);

    private void Handle(Foundation.OnCarTapped _) => Run(OnCarTapped);

    private void Handle(Foundation.OnBuildingTapped _) => Run(OnBuildingTapped);

    private void Handle(Foundation.OnShopLoaded _) => Run(OnShopLoaded);

    private void Handle(Foundation.OnLeaderboardsLoaded _) => Run(OnLeaderboardsLoaded);

    protected override void Awake()
    {
        m_bus = EventService.Instance;
        if (m_bus is not { } bus)
        {
            return;
        }
        bus.AddListener<OnHQScenesLoaded>(Handle);
        bus.AddListener<Foundation.OnCarTapped>(Handle);
        bus.AddListener<Foundation.OnBuildingTapped>(Handle);
        bus.AddListener<Foundation.OnShopLoaded>(Handle);
        bus.AddListener<Foundation.OnLeaderboardsLoaded>(Handle);
    }

    protected override void OnDestroy()
    {
        if (m_bus is { } bus && Objects.IsAlive(bus))
        {
            bus.RemoveListener<OnHQScenesLoaded>(Handle);
            bus.RemoveListener<Foundation.OnCarTapped>(Handle);
            bus.RemoveListener<Foundation.OnBuildingTapped>(Handle);
            bus.RemoveListener<Foundation.OnShopLoaded>(Handle);
            bus.RemoveListener<Foundation.OnLeaderboardsLoaded>(Handle);
        }
    }
}
