using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Clock;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Buildings;

/// <summary>
/// The headquarters shell with its 3D facilities built headless over the player services: given
/// building levels and orders, a game clock the test steps, taps on buildings through the camera.
/// </summary>
internal sealed class FacilitiesWorld : IDisposable
{
    public FacilitiesWorld(TutorialState state = TutorialState.DONE, IReadOnlyDictionary<BuildingType, int>? levels = null, Action<FacilitiesWorld>? orders = null)
    {
        Shell = new ShellWorld(state);
        Clock.Time.priceOneHourFastTrack = 100;
        // The headquarters' first load reads the levels the load-all reply brought.
        var saved = new int[BuildingHelper.BuildingCount];
        foreach (var (type, level) in levels ?? new Dictionary<BuildingType, int> { [BuildingType.FACTORY] = 1, [BuildingType.CHASSIS] = 1 })
        {
            saved[(int)type] = level;
        }
        Game.Backend.LoadingService.Instance.buildingLevels = saved;
        Users.InitializeBuildingLevels();
        Users.InitializeUnlockService();
        orders?.Invoke(this);
        // The building screens' panels as shipped (read here, so no test depends on another having read them),
        // their first-visit information popups already seen.
        PanelLayouts.Load(File.ReadAllText(Path.Combine(Content.ShippedContent.Root, "data", "Buildings", "Panels.json")), "Panels.json");
        foreach (var layout in PanelLayouts.Shipped.Values)
        {
            Pitlane.Game.Foundation.LocalSettingsKeys.InformationPanelSeen(layout.InfoPanel).Set(1);
        }
        Shell.Camera.SceneObject.AddComponent<HeadquartersViewCamera>();
        Manager = FacilitiesBuilder.Build(Shell.Camera);
        Host.RunFrames(3);
    }

    public ShellWorld Shell { get; }

    public ClockWorld Clock => Shell.Clock;

    public UserService Users => Shell.World.Users;

    public TimeService Time => Clock.Time;

    public Engine.Hosting.HeadlessHost Host => Shell.Host;

    public FacilitiesManager Manager { get; }

    public CreationService Creation => Objects.FindFirst<CreationService>()!;

    public HqFacilitiesMessagesController Messages => HqFacilitiesMessagesController.Instance!;

    public int Level(BuildingType type) => Users.BuildingLevels.GetValueOrDefault(type);

    /// <summary>An order of the clock ending after the given time from now.</summary>
    public TimedEvent Order(string eventId, BuildingType type, TimeSpan left)
    {
        var order = new TimedEvent { EventID = eventId, ItemID = (int)type };
        order.SaveDateTime(Time.GetTime() + left);
        Time.AddTimedEvent(order);
        return order;
    }

    /// <summary>Moves the game clock on and runs the frames that notice it (the clock's once-a-second check, the builders' checks).</summary>
    public void Advance(TimeSpan span, int frames = 75)
    {
        Clock.ElapsedMs += (long)span.TotalMilliseconds;
        Host.RunFrames(frames);
    }

    /// <summary>The window point over a building's model.</summary>
    public Vector2 ScreenPointOf(BuildingType building)
    {
        var model = Manager.ModelOf(building) ?? throw new InvalidOperationException("no model for " + building);
        var camera = Camera.Main!;
        var point = camera.WorldToScreenPoint(model.Transform.Position + new Vector3(0f, 1.2f, 0f), Host.Runtime.ScreenSpace);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Places the camera over the plaza at once (as the facilities tab's glide ends) and taps a building.</summary>
    public void TapBuilding(BuildingType building)
    {
        // Any glide of the view camera ends first: a camera that moves between press and release is a drag.
        Host.RunFrames(60);
        var pose = TouchCamera.Instance!.FacilitiesPose();
        Camera.Main!.Transform.Position = pose.Position;
        Camera.Main.Transform.LookAt(pose.Target);
        Host.RunFrames(1);
        Host.ScriptedInput.Tap(ScreenPointOf(building));
        Host.RunFrames(4);
    }

    /// <summary>As <see cref="TapBuilding"/>, on the icon of the building's billboard instead.</summary>
    public void TapBillboard(BuildingType building)
    {
        // The labels float over the plaza only: the home's view of the car has none.
        if (BottomPanelController.Instance is { IsInFacilities: false })
        {
            Shell.Tap("Facilities");
        }
        Host.RunFrames(60);
        var pose = TouchCamera.Instance!.FacilitiesPose();
        Camera.Main!.Transform.Position = pose.Position;
        Camera.Main.Transform.LookAt(pose.Target);
        Host.RunFrames(2);
        var billboard = Objects.FindByName(BuildingBillboard.NamePrefix + building)!.GetComponent<BuildingBillboard>()!;
        Assert.True(billboard.iconButton!.SceneObject.ActiveInHierarchy);
        var icon = billboard.iconButton.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        // The icon stands off its building: a tap there never reaches the model itself.
        Assert.False(icon.Contains(ScreenPointOf(building)));
        Host.ScriptedInput.Tap(icon.Center);
        Host.RunFrames(4);
    }

    public bool PopupShown(string name) =>
        PopupController.Instance is { IsShown: true } host && host.lastOpenedPanel == name;

    public void Dispose() => Shell.Dispose();
}
