using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Notifications;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Backend;

/// <summary>
/// The start-up of the first scene: prepares the device, connects and authenticates, has the
/// catalogue and the saved state loaded, reads the circuits and the tuning tables, and sends the
/// player to the headquarters or, on a first game, straight into the tutorial race.
/// </summary>
public sealed class BootSequence : Component
{
    public const int LowMemoryMb = 2048;
    public const int TutorialCircuitId = 22;
    public const int GuestNumberMin = 10000;
    public const int GuestNumberMax = 999999;

    /// <summary>Seconds between authentication attempts while the link is up but the backend refuses the device.</summary>
    public const float AuthenticationRetryDelay = 2f;

    /// <summary>The last successful device authentication; its script data carries the race profile.</summary>
    public static ScriptReply? response;

    public string sceneToLoad = SceneNames.HQ;

    public Label? m_loadingText;

    public bool waitForEndAnimation;

    /// <summary>The first scene's background; on a first launch it shows <see cref="tutoBackground"/>.</summary>
    public Image? backgroundImage;

    /// <summary>Resource path of the first-launch picture.</summary>
    public string? tutoBackground;

    /// <summary>Shown on a first launch until the terms are accepted: the terms screen.</summary>
    public SceneObject? initialLoadingText;

    public Button? privacyButton;

    public Button? tosButton;

    public Button? acceptButton;

    private readonly RetryBackoff m_gameDataRetry = new();

    private bool m_gameDataLoaded;

    // A new player's first race waits here, its data loaded, until the start menu is pressed.
    private UserService? m_heldFirstRace;

    // The first race's start menu waits for the terms: nothing is raced before they are accepted.
    private bool m_startMenuAfterTerms;

    /// <summary>Where the boot is, for the first scene's texts and for tests.</summary>
    public string Stage { get; private set; } = "Starting";

    /// <summary>This visit of the first scene has handed the player over to the next scene.</summary>
    public bool Finished { get; private set; }

    /// <summary>The two-letter country of a device language.</summary>
    public static string GetCountryCode(SystemLanguage language) => CountryCodes.GetCountryCode(language);

    public static int TargetFrameRate(int batteryEco) => batteryEco == 1 ? 30 : 60;

    /// <summary>"Guest" followed by a number from 10000 up to, not including, 999999.</summary>
    public static string GuestName(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return "Guest" + random.Next(GuestNumberMin, GuestNumberMax).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The terms are on screen and not accepted yet.</summary>
    public bool TermsPending => initialLoadingText is { ActiveSelf: true } && !LocalSettingsKeys.IntroShown.Exists;

    public void InitFirstLoad()
    {
        if (backgroundImage is not null && tutoBackground is not null)
        {
            backgroundImage.Sprite = SpriteRegistry.Current.Get(tutoBackground);
            backgroundImage.Color = Color.White;
        }

        initialLoadingText?.SetActive(true);
        privacyButton?.OnClick.AddListener(OpenPrivacyPolicy);
        tosButton?.OnClick.AddListener(OpenTermsOfService);
        acceptButton?.OnClick.AddListener(Accept);
    }

    public void InitializeBackend()
    {
        LoadingBar.Instance?.IncrementLoadingProgress();
        var connection = BootServices.Connection;
        if (connection.IsAvailable)
        {
            OnBackendAvailable(true);
        }

        connection.AvailabilityChanged -= OnBackendAvailable;
        connection.AvailabilityChanged += OnBackendAvailable;
    }

    public void OnBackendAvailable(bool available)
    {
        if (!Objects.IsAlive(this))
        {
            return;
        }

        if (!available)
        {
            BootServices.Connection.Reconnect();
            return;
        }

        Log.Info("Backend available, authenticating the device");
        SetStage("Authenticating");
        new CustomDeviceAuthenticationRequest().Send(OnAuthenticated);
    }

    public void CheckInternetReachability()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            LoadingService.Instance.CheckGSAvailable(null);
            return;
        }

        InvokeRepeating(nameof(TryToReconnectToGS), 0.5f, 2f);
        Invoke(nameof(CheckGSAvailable), 10f);
    }

    public void TryToReconnectToGS() => BootServices.Connection.Reconnect();

    public void CheckGSAvailable()
    {
        CancelInvoke(nameof(TryToReconnectToGS));
        LoadingService.Instance.CheckGSAvailable(null);
    }

    /// <summary>The scene of the tutorial circuit, as the circuits file names it.</summary>
    public string FirstRaceScene =>
        Stores.CircuitModel.TryGetValue(TutorialCircuitId, out var circuit) && circuit.SceneName is { Length: > 0 } scene ? scene : SceneNames.TutorialCircuit;

    public void ContinueLoading()
    {
        Log.Info("ContinueLoading");
        if (m_heldFirstRace is { } users)
        {
            m_heldFirstRace = null;
            StartFirstRace(users);
            return;
        }

        waitForEndAnimation = false;
        if (BootServices.Connection.IsAuthenticated)
        {
            StartLoad();
        }
    }

    public void CheckRaceAvailability()
    {
        if (!Objects.IsAlive(this))
        {
            return;
        }

        if (response?.ScriptData.GetRecordJson("Data") is not { } profileJson)
        {
            CantLoadUser(null);
            return;
        }

        var profile = Json.Read<PlayerModel>(profileJson, JsonMode.CaseInsensitive) ?? new PlayerModel();
        Stores.PlayerModel = profile;

        // The record just loaded is the player from here on. The player service may hold the empty
        // stand-in the load started with (its per-step tutorial check picks it up), or the record
        // of the run before a restart; either would hide the saved tutorial state.
        var users = UserService.Instance;
        if (LoadingService.Instance.userInfo is { } loaded)
        {
            users.User = loaded;
        }

        var user = users.User;
        if (user is not null && string.IsNullOrEmpty(user.playerId))
        {
            user.playerId = profile.Id;
        }

        LoadingBar.Instance?.IncrementLoadingProgress();
        GetCircuitsDataOffline(sceneToLoad);
    }

    public void GetCircuitsDataOffline(string scene)
    {
        SetStage("Reading the circuits");
        var store = Stores.CircuitModel;
        foreach (var circuit in ReadCircuits())
        {
            store[circuit.Id] = circuit;
        }

        RetreiveUserData(scene);
    }

    /// <summary>The circuits from the backend instead of the shipped file; the start-up reads the file.</summary>
    public void GetCircuitsData(string scene)
    {
        var request = BackendRequests.Script("ServiceR", "GetCircuitsData").WithData(new JsonObject());
        request.SetMaxResponseTime(10000);
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (!Objects.IsAlive(this))
            {
                return;
            }

            if (!reply.HasErrors && reply.ScriptData.GetRecord("Data")?.GetNode("Circuits") is JsonArray circuits)
            {
                var store = Stores.CircuitModel;
                foreach (var entry in circuits)
                {
                    if (entry is not null)
                    {
                        var circuit = CircuitsFile.ParseRecord(entry.ToJsonString());
                        store[circuit.Id] = circuit;
                    }
                }

                RetreiveUserData(scene);
                return;
            }

            CantLoadGameData(reply, () => GetCircuitsData(scene));
        });
    }

    public void RetreiveUserData(string scene)
    {
        SetStage("Loading the game data");
        var request = BackendRequests.Script("ServiceR", "GetGameData").WithData(new JsonObject());
        BackendEnvironment.Backend.Send(request, reply => OnGameData(reply, scene));
    }

    public void OpenPrivacyPolicy()
    {
        OpenPage(BootServices.PrivacyPolicyKey, BootServices.PrivacyPolicyUrl);
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
    }

    public void OpenTermsOfService()
    {
        OpenPage(BootServices.TermsOfServiceKey, BootServices.TermsOfServiceUrl);
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
    }

    /// <summary>
    /// The player accepts the terms: remembered on the device so they are asked once, the screen
    /// goes and the first race's start menu comes. The first scene is unloaded only once the boot
    /// has handed over; before that it still has the load to finish.
    /// </summary>
    public void Accept()
    {
        if (LocalSettingsKeys.IntroShown.Exists && initialLoadingText is not { ActiveSelf: true })
        {
            return;
        }

        BackendEnvironment.Analytics.SendEvent("on_boarding_post_accept_terms");
        LocalSettingsKeys.IntroShown.Set("true");
        Settings.Save();
        initialLoadingText?.SetActive(false);
        BootServices.CloseOpenPopup();
        if (Finished && SceneManager.IsLoaded(SceneNames.Boot))
        {
            SceneManager.UnloadSceneAsync(SceneNames.Boot);
        }

        EventService.Instance?.TriggerEvent(new OnTutoUIConfirmation());
        if (m_startMenuAfterTerms)
        {
            m_startMenuAfterTerms = false;
            Race.Hud.TutoRaceStartMenu.Show(ContinueLoading, EventService.Instance, () => FirstRaceScene);
        }
    }

    // Only an https page of the settings (or the game's own address) is opened: the settings are
    // outside input, and a link there must not open a file or start a program.
    private static void OpenPage(string key, string fallback)
    {
        var address = Settings.GetString(key, fallback);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"The page address of \"{key}\" is not an https address; it is not opened.");
            return;
        }

        Application.OpenUrl(uri.AbsoluteUri);
    }

    protected override void Awake()
    {
        if (!LocalSettingsKeys.IntroShown.Exists)
        {
            InitFirstLoad();
        }
    }

    protected override void Start()
    {
        UserService.Instance.bootSeq = this;
        Tutorial.TutorialDirector.Install(UserService.Instance);
        Application.TargetFrameRate = TargetFrameRate(LocalSettingsKeys.BatteryEco.Get());
        Application.KeepScreenAwake = true;
        LoadingBar.Instance?.Init();
        if (BootServices.Notices.Count > 0)
        {
            // Said in a dialog that stays over the next screens until pressed, since the boot may
            // hand over before the player has read the line under the bar.
            var notice = string.Join("\n", BootServices.Notices);
            ShowLoadingText(notice);
            new ToolkitAlertDialogs().Show(GameTexts.Get("Loading.StartedAfreshTitle", "Starting afresh"), notice, [GameTexts.Get("Generic.OK", "OK")], null);
        }

        InitializeBackend();
        BootServices.Connection.HookPushes(Stores);

        // No rewarded-video service exists on the desktop; the ads step has nothing to start.
        NotificationService.Initialize();
        Invoke(nameof(CheckInternetReachability), 0.5f);
        if (Application.SystemMemoryMb < LowMemoryMb)
        {
            Application.QualityLevel = 0;
        }
    }

    protected override void OnDestroy()
    {
        BootServices.Connection.AvailabilityChanged -= OnBackendAvailable;
        if (Objects.FindFirst<ChangeScene>() is { } loader)
        {
            loader.LoadFailed -= OnSceneLoadFailed;
        }
    }

    /// <summary>The holder of the game-data stores, made when the first scene did not bring one.</summary>
    public static ApplicationManager Stores =>
        ApplicationManager.instance is { } manager && Objects.IsAlive(manager)
            ? manager
            : new SceneObject("ApplicationManager").AddComponent<ApplicationManager>();

    private void OnAuthenticated(AuthenticationReply reply)
    {
        if (!Objects.IsAlive(this))
        {
            return;
        }

        if (reply.HasErrors)
        {
            CantLoadUser(reply);

            // The link may well stay up (the backend answered), so no availability change will
            // come to try again; try again after a pause instead.
            CancelInvoke(nameof(RetryAuthentication));
            Invoke(nameof(RetryAuthentication), AuthenticationRetryDelay);
            return;
        }

        response = reply;
        LoadingService.Instance.NotifyBackendAvailable();
        if (!waitForEndAnimation)
        {
            StartLoad();
        }

        LoadingBar.Instance?.IncrementLoadingProgress();
    }

    private void RetryAuthentication()
    {
        if (BootServices.Connection.IsAvailable && !BootServices.Connection.IsAuthenticated)
        {
            OnBackendAvailable(true);
        }
    }

    private void StartLoad()
    {
        SetStage("Loading the player");
        LoadingService.Instance.Load(CheckRaceAvailability);
    }

    private void CantLoadUser(ScriptReply? reply)
    {
        var text = BackendEnvironment.Localize("Loading.CantLoadUser");
        Log.Error(reply is null ? text : text + " \n" + reply.ErrorsJson);
        ShowLoadingText(text);
        BootServices.Connection.Reconnect();
    }

    /// <summary>
    /// The circuits saved in the persistent folder, else those shipped with the game. A saved file
    /// that cannot be read is set aside (kept, never deleted) and the shipped circuits are used, so a
    /// damaged file cannot stop the start-up for good.
    /// </summary>
    private static CircuitVO[] ReadCircuits()
    {
        var local = Path.Combine(Application.PersistentDataPath, CircuitsFile.FileName + ".json");
        if (File.Exists(local))
        {
            try
            {
                return CircuitsFile.Parse(File.ReadAllText(local));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"The saved circuits file cannot be read ({e.Message}); the shipped circuits are used.");
                SetAside(local);
            }
        }

        try
        {
            var bytes = Resources.LoadBytes(CircuitsFile.FileName);
            if (bytes is null)
            {
                Log.Error("The circuits file is missing; no race can be set up.");
                return [];
            }

            return CircuitsFile.ParseShared(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The circuits file cannot be read: " + e.Message);
            return [];
        }
    }

    private static void SetAside(string path)
    {
        try
        {
            Log.Warning($"The unreadable circuits file is kept as '{DamagedFile.SetAside(path, DateTime.UtcNow)}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable circuits file '{path}' could not be set aside: {e.Message}");
        }
    }

    private void OnGameData(ScriptReply reply, string scene)
    {
        if (!Objects.IsAlive(this) || m_gameDataLoaded)
        {
            return;
        }

        if (reply.HasErrors || reply.ScriptData.GetRecord("Data") is not { } data)
        {
            CantLoadGameData(reply, () => RetreiveUserData(scene));
            return;
        }

        if (GameDataRouting.Unreadable(data.Node) is { } fault)
        {
            Log.Error(fault);
            CantLoadGameData(reply, () => RetreiveUserData(scene));
            return;
        }

        m_gameDataLoaded = true;
        GameDataRouting.Fill(Stores, data.Node);
        LoadingBar.Instance?.IncrementLoadingProgress();
        var users = UserService.Instance;
        users.InitTutorialState();
        var loader = ChangeScene.Instance;
        loader.LoadFailed -= OnSceneLoadFailed;
        loader.LoadFailed += OnSceneLoadFailed;
        BackendEnvironment.Analytics.SendEvent("session_start");
        if (users.GetUserTutorialState() != (int)TutorialState.LOAD_FIRSTRACE)
        {
            SetStage("Entering the headquarters");
            ChangeScene.Instance.NextScene([scene, SceneNames.MainViewGarage, SceneNames.GarageHQ], false);
            Finished = true;
        }
        else
        {
            // The first race waits for its start menu's button: nothing is raced before the new
            // player has seen where they are.
            m_heldFirstRace = users;
            SetStage("Waiting for the first race");
            if (TermsPending)
            {
                m_startMenuAfterTerms = true;
            }
            else
            {
                Race.Hud.TutoRaceStartMenu.Show(ContinueLoading, EventService.Instance, () => FirstRaceScene);
            }
        }

        Stores.finishedLoading = true;
    }

    private void StartFirstRace(UserService users)
    {
        SetStage("Starting the first race");
        var analytics = BackendEnvironment.Analytics;
        analytics.SendEvent("new_user");
        analytics.SendEvent("on_boarding_pre_accept_terms");
        var guest = GuestName(Random.Shared);
        if (users.user is { } user)
        {
            user.selectedFlag = GetCountryCode(Application.SystemLanguage);
            user.username = guest;
        }

        var stores = Stores;
        CircuitVO? circuit = stores.CircuitModel.TryGetValue(TutorialCircuitId, out var found) ? found : null;
        EventService.Instance?.TriggerEvent(new OnRaceLaunched());
        var profile = new PlayerModel();
        AddCar(profile, 1014);
        AddDriver(profile, 4011);
        AddCar(profile, 1014);
        AddDriver(profile, 4010);
        profile.Id = stores.PlayerModel.Id;
        profile.Name = guest;
        profile.PracticeMode = false;
        profile.GameMode = GameMode.TUTO;
        profile.SkillScore = 0;
        profile.LeaguePoints = 130;
        profile.LastRaceId = circuit?.Id ?? TutorialCircuitId;
        profile.TutoStep = 0;
        stores.PlayerModel = profile;
        if (circuit is { } raceData)
        {
            SceneTransitionController.Instance.BuildRaceSetUp(raceData);
        }
        else
        {
            Log.Error($"Circuit {TutorialCircuitId} is not in the circuits file; the first race starts without its set-up.");
        }

        EventService.Instance?.RemoveAll();
        ChangeScene.Instance.NextScene(FirstRaceScene);
        users.ReloadInventory();
        users.SaveInventoryToGS();
        Finished = true;
    }

    private void CantLoadGameData(ScriptReply reply, Action sendAgain)
    {
        var errors = reply.HasErrors ? reply.ErrorsJson : string.Empty;
        if (errors.Contains("timeout", StringComparison.Ordinal))
        {
            BackendEnvironment.Analytics.SendEvent("Timeout");
        }

        var text = BackendEnvironment.Localize("Loading.CantLoadGameData");
        Log.Error(text + "\n" + errors);
        ShowLoadingText(text);

        // Sent again without limit, but after a growing pause: at once, a failing backend would
        // get one request per reply, as fast as it can answer.
        var delay = m_gameDataRetry.NextDelay();
        if (m_gameDataRetry.Failures == BackendCalls.ResendsBeforeConnectionError)
        {
            LoadingService.Instance.ShowSimpleNetworkAlertDialog(ConnectionError.BackendNotAvailable);
        }

        BackendScheduler.After(delay, () =>
        {
            if (Objects.IsAlive(this))
            {
                sendAgain();
            }
        });
    }

    private static void AddCar(PlayerModel profile, int id)
    {
        profile.Cars.Add(new PlayerCar { CarId = id, Level = 1 });
        profile.SelectCar(id, 1);
    }

    private static void AddDriver(PlayerModel profile, int id)
    {
        profile.Drivers.Add(new PlayerDriver { DriverId = id, Level = 1 });
        profile.SelectDriver(id, 1);
    }

    private void OnSceneLoadFailed(string sceneName, string reason)
    {
        if (Objects.IsAlive(this))
        {
            ShowLoadingText(GameTexts.Get("Loading.CantLoadScene", "Could not load the scene.") + "\n" + reason);
        }
    }

    private void ShowLoadingText(string text)
    {
        if (m_loadingText is not null)
        {
            m_loadingText.Text = text;
        }
    }

    private void SetStage(string stage)
    {
        Stage = stage;
        Log.Info("Boot: " + stage);
    }
}
