/*
 * Sets up a signed-in player at the headquarters and gives tests the means to act on the building
 * screens and read the results. The constructor builds the plaza, loads shipped content, sets
 * prices and cash, restores the given cards, and then signs in to an in-process backend. Tests
 * enter a building, tap or drag, and read slots, departments and cards. Run drives both the
 * backend client and the host's frames, and the other actions rest on it; StoredCards and LoadAll
 * ask the backend itself. Dispose must be called, as it also removes the temporary folder.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Buildings;
using Pitlane.Game.Tests.Cards;
using Pitlane.Game.Tests.Content;
using Pitlane.Game.Tests.Shop;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>
/// The headquarters' plaza and building screens over the in-process backend, signed in, with the
/// shipped cards, panels, stat constants and texts, a player's levels, slot prices and cards.
/// </summary>
internal sealed class BuildingWorld : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-buildings-").FullName;
    private readonly InProcessBackend _backend;
    private readonly BackendClient _client;

    /// <summary>
    /// Shared by the worlds, so tests copy it before adding levels. Departments not named here,
    /// such as AERODYNAMICS, show as locked.
    /// </summary>
    public static readonly Dictionary<BuildingType, int> DefaultLevels = new()
    {
        [BuildingType.FACTORY] = 2, [BuildingType.CHASSIS] = 1, [BuildingType.ENGINE] = 1,
        [BuildingType.DRIVER] = 1, [BuildingType.FIRST_DRIVER] = 1, [BuildingType.SECOND_DRIVER] = 1,
        [BuildingType.MARKETING] = 1, [BuildingType.SPONSOR] = 1, [BuildingType.MERCHANDISING] = 1,
    };

    /// <summary>
    /// Fills a list with 0, the mark of an owned slot, and sets the given entries. The index counts
    /// from 0: Prices(8, (3, 60000), (7, 90000)) puts slots 4 and 8 up for sale. An index at or
    /// past the count throws.
    /// </summary>
    public static List<int> Prices(int count, params (int Index, int Price)[] prices)
    {
        var list = Enumerable.Repeat(0, count).ToList();
        foreach (var (index, price) in prices)
        {
            list[index] = price;
        }
        return list;
    }

    public BuildingWorld(JsonObject[] cards, IReadOnlyDictionary<BuildingType, int>? levels = null, TutorialState state = TutorialState.DONE, int cash = 100000, Action<FacilitiesWorld>? orders = null)
    {
        // Comes first, because Users, Shell and Host are read through it in the lines below and in
        // Run.
        Facilities = new FacilitiesWorld(state, levels ?? DefaultLevels, orders);
        Engine.Localisation.Localiser.Current.Add(ShopWorld.EnglishTexts());
        Engine.Localisation.Localiser.Current.SetLanguage("en");
        DatabaseService.Instance.LoadCatalogue(ShippedContent.Array("Catalogue.json"));
        var constants = (JsonObject)JsonNode.Parse(File.ReadAllText(ShippedContent.ServerData("Constants.json")))!;
        StatConstants.Load(constants["StatConstants"]!.AsArray().Select(n => new StatConstant(
            n!["StatName"]!.GetValue<string>(), n["unit"]!.GetValue<string>(), n["cardScale"]!.GetValue<int>(), n["buildingScale"]!.GetValue<int>())));
        Users.BuildingSlots[BuildingType.FACTORY] = Prices(12, (2, 30000), (3, 60000), (6, 45000), (7, 75000), (10, 75000), (11, 100000));
        Users.BuildingSlots[BuildingType.DRIVER] = Prices(12, (2, 30000), (3, 60000), (6, 30000), (7, 60000), (10, 90000), (11, 130000));
        Users.BuildingSlots[BuildingType.MARKETING] = Prices(8, (3, 60000), (7, 90000));
        Users.BuildingSlots[BuildingType.RACING_CREW] = Prices(8);
        Users.BuildingSlots[BuildingType.RESEARCH] = Prices(8);
        Users.User!.SetCurrency("SOFT", cash);
        // The cards are restored after the catalogue and stat constants have been loaded, and
        // before the sign-in.
        Shell.World.RestoreInventory(cards);

        _backend = new InProcessBackend(_folder);
        // A new device id for each world keeps its player apart from those of other worlds.
        _client = new BackendClient(_backend, new BackendClientOptions { DeviceId = "buildings-" + Guid.NewGuid().ToString("N") });
        // SignIn is handed Pump, which uses _client and Host, so both must be set by now.
        Backend = RecordingBackend.SignIn(_client, Pump);
        Run(2);
    }

    public FacilitiesWorld Facilities { get; }

    public Pitlane.Game.Tests.Shell.ShellWorld Shell => Facilities.Shell;

    public UserService Users => Facilities.Users;

    public RecordingBackend Backend { get; }

    public Engine.Hosting.HeadlessHost Host => Facilities.Host;

    /// <summary>
    /// Throws with a clear message rather than returning null, so a test that reads the screen too
    /// early says what was absent.
    /// </summary>
    public BuildingUIController Screen => BuildingUIController.Instance ?? throw new InvalidOperationException("no building screen");

    public GenericPanelController Panel => Screen.CurrentPanelController ?? throw new InvalidOperationException("no panel shown");

    public Item Card(int id) => Users.GetInventoryItem(id) ?? throw new InvalidOperationException("no card " + id);

    /// <summary>A saved card; cars (ids below 2000) are saved equipped, other cards in use when they sit in a slot.</summary>
    public static JsonObject Saved(int id, int slot = 0, int level = 1, int count = 1) => CardFixtures.Saved(id, level, count, used: slot != 0 || id < 2000, slot: slot);

    /// <summary>The slot of the shown panel with that number.</summary>
    public SlotController Slot(int slotLevel) => Panel.slotControllers.OfType<SlotController>().First(s => s.slotLevel == slotLevel);

    public BuildingDepartmentController Department(BuildingType type) => Panel.departments.First(d => d.department == type);

    public void Enter(BuildingType building)
    {
        Facilities.Manager.EnterBuilding(building);
        // Gives the entry time to play out before a test reads the panel.
        Run(30);
    }

    /// <summary>Scrolls the building screen's panel until the control is in view.</summary>
    public Vector2 InView(Component control)
    {
        var rect = control.SceneObject.GetComponent<RectTransform>()!;
        // A control outside the scrolled panel is left where it is and no frame is run for it.
        if (Screen.PanelScroll is { } scroll && rect.Transform.IsChildOf(scroll.Transform))
        {
            // Goes from the top, 1, to the bottom, 0. The limit lies slightly below 0 because
            // repeated subtraction does not land exactly on it; Math.Max keeps the value given to
            // the scroll in range.
            for (var p = 1f; p >= -0.001f; p -= 0.02f)
            {
                scroll.VerticalNormalizedPosition = Math.Max(0f, p);
                // A frame has to run after each move before the control's rectangle is read at its
                // new place.
                Host.RunFrames(1);
                if (scroll.Viewport!.ScreenRect.Contains(rect.ScreenRect.Center))
                {
                    break;
                }
            }
        }
        return rect.ScreenRect.Center;
    }

    /// <summary>Scrolls the panel until a tap at the control's centre reaches it first (nothing drawn over it).</summary>
    public Vector2 Reachable(Graphic control)
    {
        var ui = UiSystem.For(Engine.EngineRuntime.Current!);
        for (var p = 1f; p >= -0.001f; p -= 0.01f)
        {
            Screen.PanelScroll!.VerticalNormalizedPosition = Math.Max(0f, p);
            Host.RunFrames(1);
            var centre = control.RectTransform.ScreenRect.Center;
            // Being inside the viewport is not enough here: the first graphic hit at the centre
            // must be the control itself, so one covered by another is scrolled further.
            if (ui.RaycastAll(centre).FirstOrDefault().Graphic == control)
            {
                return centre;
            }
        }
        throw new InvalidOperationException(control.SceneObject.Name + " cannot be reached");
    }

    public void Tap(Component control)
    {
        // InView runs first and may take many frames; the tap is scripted at the point it returns,
        // and the frames after it let the screen react.
        Host.ScriptedInput.Tap(InView(control));
        Run(4);
    }

    public void TapButton(Button button) => Tap((Graphic)button.TargetGraphic!);

    public void Drag(Vector2 from, Vector2 to)
    {
        Host.ScriptedInput.Drag(from, to, 10);
        Run(16);
    }

    /// <summary>The cards the backend holds for the player, by id: (slot, in use).</summary>
    public Dictionary<int, (int Slot, bool Used)> StoredCards()
    {
        var stored = LoadAll()["inventory"]!.AsArray();
        // Keyed by card id, so a backend holding two records of one id would make this throw.
        return stored.OfType<JsonObject>().ToDictionary(c => c["Id"]!.GetValue<int>(), c => (c["Slot"]!.GetValue<int>(), c["IsUsed"]!.GetValue<bool>()));
    }

    public JsonObject LoadAll()
    {
        ScriptReply? reply = null;
        _client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), r => reply = r);
        // The reply arrives through the callback while the client is pumped, so frames are run
        // until it is set.
        Pump(() => reply is not null);
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return reply.ScriptData.Node;
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The client is pumped before each frame, so replies that have arrived are handled
            // before that frame runs.
            _client.Pump();
            Host.RunFrames(1);
        }
    }

    public void Pump(Func<bool> done)
    {
        // Checks the condition before each frame, so one already met costs none, and gives up
        // after 400. It is asked once more below, so it must be repeatable.
        for (var i = 0; i < 400 && !done(); i++)
        {
            Run(1);
        }
        Assert.True(done(), "the backend answered in time");
    }

    public void Dispose()
    {
        // The game goes first, then the client, then the backend it talks to; the folder given to
        // the backend is deleted last.
        Facilities.Dispose();
        _client.Dispose();
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
