using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Backend;

/// <summary>
/// The scene-independent holder of the game's static data (the tables filled once at start-up,
/// the race and push-to-pass configuration, the default livery colours, the player's race
/// profile) and of the queue of actions made from messages the backend pushes on its own. The
/// headquarters shell runs the queue; each action shows the message's text in a message box whose
/// button runs the message's follow-up.
/// </summary>
public sealed class ApplicationManager : Component
{
    public const string SessionTerminatedTitle = "Connected on an other device";
    public const string SessionTerminatedMessage = "You've been disconnected because you are connected on an other device.";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<ApplicationManager> s_perRuntime = new();


    public static ApplicationManager? instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    public bool reconnection;

    public bool finishedLoading;

    public Queue<Action> actionQueue = new();

    /// <summary>The alliance screens; until they exist, alliance pushes change only the player record.</summary>
    public static IAlliancePushes? Alliances { get; set; }

    public PlayerModel PlayerModel { get; set; } = new();

    public RaceModel? RaceModel { get; set; }

    /// <summary>The circuits by id, from the shipped circuits file.</summary>
    public Dictionary<int, CircuitVO> CircuitModel { get; set; } = [];

    public CarModel CarModel { get; set; } = new();

    public LiveryModel LiveryModel { get; set; } = new();

    public DriverModel DriverModel { get; set; } = new();

    public TireModel TireModel { get; set; } = new();

    public AeroSetupsModel AeroSetupsModel { get; set; } = new();

    public SuspensionSetupsModel SuspensionSetupsModel { get; set; } = new();

    public TireSetupsModel TireSetupsModel { get; set; } = new();

    /// <summary>The race scene's car display data; the race scene fills it.</summary>
    public Dictionary<int, Transform> CarDisplayModel { get; set; } = [];

    public AIModel AIModel { get; set; } = new();

    public DriveModeModel DriveModeModel { get; set; } = new();

    public PushToPassModel? PushToPassModel { get; set; }

    public Dictionary<string, List<int>> DefaultLiveries { get; set; } = new(StringComparer.Ordinal);

    public WeatherModel WeatherModel { get; set; } = new();

    public WeatherConfigurationModel WeatherConfigurationModel { get; set; } = new();

    public WeatherTyreSelectionModel WeatherTyreSelectionModel { get; set; } = new();

    /// <summary>Runs every queued action in order until the queue is empty, as the shell does when it starts.</summary>
    public void RunAllQueuedActions()
    {
        while (actionQueue.TryDequeue(out var action))
        {
            action();
        }
    }

    /// <summary>Runs the oldest queued action, as the shell does on each server message.</summary>
    public bool RunOldestQueuedAction()
    {
        if (!actionQueue.TryDequeue(out var action))
        {
            return false;
        }

        action();
        return true;
    }

    /// <summary>Hooks the backend's pushes: script messages and team chat here, ended connections to the loading service.</summary>
    public void Listen(IBackendClient client)
    {
        client.ScriptMessageReceived += ScriptMessageHandler;
        client.TeamChatReceived += TeamMessageHandler;
        client.ConnectionEndedByBackend += LoadingService.Instance.OnConnectionEndedByBackend;
    }

    public void ScriptMessageHandler(ScriptMessage message)
    {
        var extCode = message.ExtCode;
        BackendEnvironment.Log.Info("Script message: " + extCode);
        if (extCode == "SessionTerminatedMessage")
        {
            ShowAlertDialogWithSingleButton();
            RaiseServerMessage();
            return;
        }

        if (ActionFor(extCode, message) is not { } action)
        {
            BackendEnvironment.Log.Info("Script message ignored: " + extCode);
            return;
        }

        actionQueue.Enqueue(action);
        RaiseServerMessage();
    }

    public void TeamMessageHandler(TeamChatMessage message)
    {
        actionQueue.Enqueue(() => Alliances?.ReceiveMessage(message.Message ?? "", message.Who ?? ""));
        RaiseServerMessage();
    }

    public void ShowAlertDialogWithSingleButton() =>
        BackendEnvironment.Dialogs.Show(SessionTerminatedTitle, SessionTerminatedMessage, ["OK"], _ =>
        {
            BackendEnvironment.Log.Info("Alert dialog closed");
            BackendEnvironment.Quit();
        });

    protected override void Awake()
    {
        if (instance is not null && Objects.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Objects.DestroyImmediate(instance.SceneObject);
        }

        instance = this;
        Objects.KeepAcrossScenes(this);
    }

    private static void RaiseServerMessage() => EventService.Instance?.TriggerEvent(new OnServerMessage());

    private static Action? ActionFor(string? extCode, ScriptMessage message) => extCode switch
    {
        "LeagueRankingMessage" => Box(message, "See Them!", () => LoadingService.Instance.LoadRewards()),
        "RestartRequiredMessage" => Box(message, "Exit", () => BackendEnvironment.Restart()),
        "DemotionMessage" or "ElitePromotionMessage" => Box(message, "OK", null),
        "LeaguePromotionMessage" => Box(message, "OK", () => WithUser(u =>
        {
            if (message.Data.GetInt("league") is int league)
            {
                u.leagueType = LeagueUpService.IntToLeague(league);
            }
        })),
        "AlliancePromotionMessage" => () =>
        {
            WithUser(u => Alliances?.PromoteSelf(message.Data.GetString("teamId") ?? "", u));
            ShowBox(message, "OK", null);
        },
        "AllianceDemotionMessage" => () =>
        {
            WithUser(u => Alliances?.DemoteSelf(message.Data.GetString("teamId") ?? "", u));
            ShowBox(message, "OK", null);
        },
        "AllianceKickMessage" or "AllianceAcceptApplicationMessage" or "AllianceDismissApplicationMessage" => () =>
        {
            // The change is the backend's already: it applies at once and is saved, then the box tells it.
            var teamId = message.Data.GetString("teamId");
            WithUser(u => ChangeMembership(u, extCode, teamId));
            UserService.Instance.RequestSaveUserToGS();
            Alliances?.MembershipPushed(extCode!, teamId);
            BackendEnvironment.Dialogs.Show("", MembershipText(extCode), ["OK"], _ => { });
        },
        "NewCardRequestMessage" => () => Alliances?.ReceiveCardRequest(
            message.Data.GetString("username") ?? "",
            message.Data.GetString("playerId") ?? "",
            message.Data.GetInt("itemId") is int id ? DatabaseService.Instance.GetItemFromDB(id) : null,
            0),
        "RemoveCardRequestMessage" => () =>
        {
            if (message.Data.ContainsKey("completed"))
            {
                AddOwnCopy(message);
            }

            Alliances?.RemoveCardRequest(message.Data.GetString("playerId") ?? "", message.Data.GetInt("itemId") ?? 0);
        },
        "UpdateCardRequestMessage" => () =>
        {
            AddOwnCopy(message);
            Alliances?.UpdateCardRequest(message.Data.GetString("playerId") ?? "", message.Data.GetInt("itemId") ?? 0, message.Data.GetInt("count") ?? 0);
        },
        _ => null,
    };

    /// <summary>The player record's own change for a membership push, when no alliance screens exist.</summary>
    public static void ChangeMembership(User user, string? extCode, string? teamId)
    {
        switch (extCode)
        {
            case "AllianceKickMessage":
                user.teamId = "-1";
                break;
            case "AllianceAcceptApplicationMessage" when teamId is not null:
                user.teamId = teamId;
                user.applications?.Clear();
                break;
            case "AllianceDismissApplicationMessage" when teamId is not null:
                user.applications?.Remove(teamId);
                break;
        }
    }

    /// <summary>The player's own words for a membership push, in the player's language.</summary>
    public static string MembershipText(string? extCode) => extCode switch
    {
        "AllianceKickMessage" => GameTexts.Get("Alliance.Kicked", "YOU HAVE BEEN KICKED FROM YOUR ALLIANCE"),
        "AllianceAcceptApplicationMessage" => GameTexts.Get("Alliance.Accepted", "YOUR APPLICATION WAS ACCEPTED"),
        _ => GameTexts.Get("Alliance.Dismissed", "YOUR APPLICATION WAS DISMISSED"),
    };

    private static Action Box(ScriptMessage message, string button, Action? followUp) => () => ShowBox(message, button, followUp);

    // The message box: the summary and one button; the button closes the box and runs the follow-up.
    private static void ShowBox(ScriptMessage message, string button, Action? followUp) =>
        BackendEnvironment.Dialogs.Show("", message.Summary ?? "", [button], _ =>
        {
            if (followUp is not null)
            {
                followUp();
                UserService.Instance.RequestSaveUserToGS();
            }
        });

    private static void WithUser(Action<User> change)
    {
        if (UserService.Instance.User is { } user)
        {
            change(user);
        }
    }

    /// <summary>A donated copy for the player's own request: one more of the card, when the player owns it.</summary>
    private static void AddOwnCopy(ScriptMessage message)
    {
        var users = UserService.Instance;
        if (message.Data.GetString("playerId") != users.User?.playerId || message.Data.GetInt("itemId") is not int id)
        {
            return;
        }

        // Each donated copy carries its move's id: a repeated push adds nothing, and the next save
        // tells the backend the copy is in. A card not held is left to the next load.
        if (users.GetInventoryItem(id) is { } card)
        {
            if (!Hq.Alliance.InventoryDeltaLedger.Current.TryApply(message.Data.GetString("deltaId")))
            {
                return;
            }

            card.Count += 1;
            users.SaveInventoryToGS();
        }
        else
        {
            BackendEnvironment.Log.Warning("Donated card " + id + " is not in the inventory");
        }
    }
}
