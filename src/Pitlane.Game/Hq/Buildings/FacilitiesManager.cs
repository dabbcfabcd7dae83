using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The 3D headquarters ground: one anchor per building holding the model that matches its
/// progress, grass on plots where nothing stands or only the site does, a billboard over each
/// building, and the taps that fast-track a site or enter a building.
/// </summary>
public sealed class FacilitiesManager : Component
{
    /// <summary>The buildings the plaza shows, each on its own plot.</summary>
    public static readonly BuildingType[] ShownBuildings =
        [BuildingType.FACTORY, BuildingType.DRIVER, BuildingType.RACING_CREW, BuildingType.MARKETING, BuildingType.RESEARCH];

    /// <summary>Where each plot's centre lies on the plaza.</summary>
    public static readonly IReadOnlyDictionary<BuildingType, Vector3> PlotPositions = new Dictionary<BuildingType, Vector3>
    {
        [BuildingType.FACTORY] = new(-6.5f, 0f, 6f),
        [BuildingType.RESEARCH] = new(6.5f, 0f, 6f),
        [BuildingType.RACING_CREW] = new(0f, 0f, 16f),
        [BuildingType.DRIVER] = new(-6.5f, 0f, 26f),
        [BuildingType.MARKETING] = new(6.5f, 0f, 26f),
    };

    /// <summary>Whether the pack-opening screen covers the headquarters; the packs' screen sets it.</summary>
    public static Func<bool> PackOpeningOpen { get; set; } = () => false;

    private readonly Dictionary<BuildingType, Transform> m_anchors = [];
    private readonly Dictionary<BuildingType, SceneObject> m_grass = [];
    private readonly Dictionary<BuildingType, SceneObject> m_models = [];
    private readonly Dictionary<BuildingType, int> m_modelIndex = [];
    private readonly Dictionary<BuildingType, ZoneScript> m_zones = [];

    public ZoneScript? ZoneOf(BuildingType building) => m_zones.GetValueOrDefault(building);

    public FastTrackingPanelController? ftPanelController;

    public BuildingBillboards? m_billboards;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<FacilitiesManager> s_instance = new();


    public static FacilitiesManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The model a building shows: its department's place plus one once built, clamped to the models there are.</summary>
    public static int ModelIndex(BuildingType type, int level)
    {
        var index = BuildingHelper.DepartmentIndex(type) + (level >= 1 ? 1 : Math.Max(0, level));
        var parent = BuildingHelper.GetParentBuildingOrEmpty(type);
        return Math.Clamp(index, 0, BuildingArt.ModelCount(parent) - 1);
    }

    /// <summary>The plots with their anchors and grass, every plot grass until the builder shows what stands there.</summary>
    public void BuildPlots()
    {
        foreach (var building in ShownBuildings)
        {
            var plot = new SceneObject("Plot_" + building);
            plot.Transform.SetParent(Transform, worldPositionStays: false);
            plot.Transform.LocalPosition = PlotPositions[building];
            var anchor = new SceneObject("Anchor_" + building);
            anchor.Transform.SetParent(plot.Transform, worldPositionStays: false);
            m_anchors[building] = anchor.Transform;
            var grass = BuildingArt.Grass("Grass_" + building);
            grass.Transform.SetParent(plot.Transform, worldPositionStays: false);
            m_grass[building] = grass;
            m_zones[building] = ZoneScript.Build(plot.Transform, Array.IndexOf(ShownBuildings, building), new Vector3(9.6f, 0f, 7.6f));
        }
    }

    public SceneObject? ModelOf(BuildingType building) => m_models.GetValueOrDefault(building);

    public int ShownModelIndex(BuildingType building) => m_modelIndex.GetValueOrDefault(building, -1);

    public bool GrassShown(BuildingType building) => m_grass.TryGetValue(building, out var grass) && grass.ActiveSelf;

    /// <summary>Shows the model for a type's progress (a department's model replaces its building's).</summary>
    public void InstantiateBuilding(BuildingType bType, int level, bool underConstruction, bool playSmoke)
    {
        var index = ModelIndex(bType, level);
        var parent = BuildingHelper.GetParentBuilding(bType);
        if (parent == BuildingType.HUMAN_RESOURCES)
        {
            BackendEnvironment.Log.Error("NO TREATMENT FOR HUMAN_RESOURCES BUILDING YET");
            return;
        }
        if (!m_anchors.TryGetValue(parent, out var anchor))
        {
            return;
        }
        if (parent == BuildingType.FACTORY && CreationService.IsConstructing(BuildingType.AERODYNAMICS))
        {
            index = BuildingHelper.DepartmentIndex(BuildingType.AERODYNAMICS);
            underConstruction = true;
        }
        index = Math.Clamp(index, 0, BuildingArt.ModelCount(parent) - 1);
        for (var i = anchor.ChildCount - 1; i >= 0; i--)
        {
            Objects.DestroyImmediate(anchor.GetChild(i).SceneObject);
        }
        var model = BuildingArt.Build(parent, index);
        model.Transform.SetParent(anchor, worldPositionStays: false);
        m_models[parent] = model;
        m_modelIndex[parent] = index;
        if (m_grass.TryGetValue(parent, out var grass))
        {
            grass.SetActive(index <= 0);
        }
        var component = model.GetComponent<BuildingModel>()!;
        component.m_manager = this;
        component.SetUnderConstruction(underConstruction);
        BuildingArt.SetLevelMarks(model, UserService.Instance.BuildingLevels.GetValueOrDefault(parent));
        if (playSmoke)
        {
            component.PlayDust();
        }
        m_billboards?.SetUpBillboard(model, parent);
    }

    /// <summary>A plot where nothing is built or ordered: grass only, and nothing to tap.</summary>
    public void ShowEmptyPlot(BuildingType building)
    {
        if (!m_anchors.TryGetValue(building, out var anchor))
        {
            return;
        }
        for (var i = anchor.ChildCount - 1; i >= 0; i--)
        {
            Objects.DestroyImmediate(anchor.GetChild(i).SceneObject);
        }
        m_models.Remove(building);
        m_modelIndex.Remove(building);
        m_grass[building].SetActive(true);
        m_billboards?.RemoveBillboard(building);
    }

    public void CreateBuilding(BuildingType bType) => InstantiateBuilding(bType, 1, underConstruction: false, playSmoke: true);

    public void UpgradeBuilding(BuildingType bType) =>
        InstantiateBuilding(bType, UserService.Instance.BuildingLevels.GetValueOrDefault(bType), underConstruction: false, playSmoke: false);

    /// <summary>Puts the scaffold up on a building's model while its upgrade runs.</summary>
    public void SetupConstruction(BuildingType bType)
    {
        if (!PlotPositions.ContainsKey(bType))
        {
            BackendEnvironment.Log.Error("Cannot setup construction for buildingtype : " + bType);
            return;
        }
        m_models.GetValueOrDefault(bType)?.GetComponent<BuildingModel>()?.SetUnderConstruction(true);
    }

    public Vector3 GetBuildingPosition(BuildingType bType)
    {
        if (!m_anchors.TryGetValue(bType, out var anchor))
        {
            BackendEnvironment.Log.Error("No Anchor found for building " + bType);
            return Vector3.Zero;
        }
        return anchor.Position;
    }

    /// <summary>Scene taps count only on the headquarters page and while no pack is being opened.</summary>
    public bool AcceptsTaps() =>
        (UIService.Instance is not { } ui || ui.currentPanelIndex == (int)PanelTag.HQ) && !PackOpeningOpen();

    /// <summary>Opens the fast-tracking of a site under construction; a site without a running order opens nothing.</summary>
    public void OpenSiteFastTracking(BuildingType bType)
    {
        var order = TimeService.Instance.GetTimedEvents(CreationService.ConstructEventId).Find(e => e.ItemID == (int)bType);
        if (order is null)
        {
            return;
        }
        FastTrackingPanelController.Open("Inventory/Buildings/" + bType, order);
    }

    /// <summary>Enters a building: the camera glides to it and its screen opens; a message about it is done with.</summary>
    public void EnterBuilding(BuildingType bType)
    {
        var users = UserService.Instance;
        users.SetCurrentBuilding(bType);
        // A new day's sponsor income is paid at the marketing office's door (its gain flies to the
        // top bar) and the office does not open; the next visit opens it.
        var paid = bType == BuildingType.MARKETING && UIService.DailyIncomeAvailable() && UIService.CollectDailyIncome() > 0;
        if (!paid)
        {
            TouchCamera.Instance?.ZoomOn(GetBuildingPosition(bType));
            BuildingUIController.Instance?.Show(bType);
        }

        BackendEnvironment.Analytics.SendEvent("visit_facility", [new("facility_name", bType.ToString())]);
        if (HqFacilitiesMessagesController.Instance is { } messages)
        {
            messages.CloseMessage();
            messages.ClearNewsOf(bType);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
