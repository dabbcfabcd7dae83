using Pitlane.Backend.Client;
using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>
/// What the boot sequence and the idle restart lean on beyond the player services: the backend
/// connection, the stores the boot fills, the load of the saved state and the loading bar. The
/// start-up code points them at the real services; tests at fakes.
/// </summary>
public static class BootServices
{
    public static IBootConnection Connection { get; set; } = new OfflineBootConnection();

    public static GameDataStores Stores { get; set; } = new();

    /// <summary>Loads the card catalogue and the saved state, then runs the callback once it all arrived.</summary>
    public static Action<Action> LoadAll { get; set; } = BootLoadAll.Load;

    /// <summary>Moves the first scene's loading bar on by one step.</summary>
    public static Action AdvanceLoadingBar { get; set; } = () => { };

    public static Action<ScriptMessage> ScriptMessageHandler { get; set; } = message => Log.Info("Pushed message " + message.ExtCode);

    public static Action<TeamChatMessage> TeamMessageHandler { get; set; } = _ => { };

    /// <summary>Asks the clock to read the network time again.</summary>
    public static Action RefreshNetTime { get; set; } = () => { };

    /// <summary>Closes whatever popup is open.</summary>
    public static Action CloseOpenPopup { get; set; } = () => { };

    /// <summary>The game's addresses of its privacy policy and terms of service.</summary>
    public static string PrivacyPolicyUrl { get; set; } = "https://pitlane.example/privacy";

    public static string TermsOfServiceUrl { get; set; } = "https://pitlane.example/terms";

    public static void Reset()
    {
        Connection = new OfflineBootConnection();
        Stores = new GameDataStores();
        LoadAll = BootLoadAll.Load;
        AdvanceLoadingBar = () => { };
        ScriptMessageHandler = message => Log.Info("Pushed message " + message.ExtCode);
        TeamMessageHandler = _ => { };
        RefreshNetTime = () => { };
        CloseOpenPopup = () => { };
    }
}
