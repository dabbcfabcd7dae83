using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The settings screen of the headquarters: sound, music, notifications and battery saving on or
/// off, the rendering quality, the language, links to help and the publisher's pages, the credits
/// and the player's id; with developer access, the developer-mode switch, the progression reset,
/// the next-day action, the console, the card, collection and nearby test screens and the checks
/// of the league reward table.
/// </summary>
public sealed class OptionsMenu : Component
{
    public const string RenderingQualityKey = "RenderingQuality";

    /// <summary>How many finishing places the developer's sample reward table covers.</summary>
    public const int SampleRewardPlaces = 16;

    /// <summary>The panel's height with the developer rows, its top edge above the screen's centre, and what the rows take.</summary>
    public const float PanelHeight = 1762f;
    public const float PanelTop = 766f;
    public const float DeveloperRowsHeight = 364f;

    /// <summary>The languages offered, in order.</summary>
    public static readonly IReadOnlyList<string> Languages = ["en", "fr"];

    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Toggle? notificationToggle;
    public Toggle? batteryToggle;
    public Button? closeButton;
    public Button? languageButton;
    public Image? currentFlag;
    public Label? currentLanguage;
    public SceneObject? settingsGroup;
    public SceneObject? languagePanel;
    public SceneObject? resetPanel;
    public SceneObject? textPanel;
    public Label? textPanelTitle;
    public Label? textPanelContent;
    public Label? userIdText;
    public SceneObject? developerRows;
    public Toggle? developerModeToggle;
    public RectTransform? panelRect;
    public Button? resetConfirm;
    public Label? resetRestartText;
    public readonly List<(string Code, SceneObject Highlight)> languageFlags = [];
    public readonly List<(int Factor, Image Back)> qualityButtons = [];

    public string oldLanguage = string.Empty;

    public bool IsShown => SceneObject.ActiveSelf;

    public static int RenderingQuality
    {
        get => Settings.GetInt(RenderingQualityKey, 1) >= 2 ? 2 : 1;
        set
        {
            Settings.SetInt(RenderingQualityKey, value >= 2 ? 2 : 1);
            Settings.Save();
        }
    }

    public void ShowOptionsMenu(bool showUI)
    {
        CloseTextPanel();
        CloseResetPanel();
        if (showUI && !SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            var panel = Transform.GetChild(1);
            panel.LocalScale = new Vector3(0.92f);
            panel.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        }
        else if (!showUI)
        {
            CloseLanguagePanel(reload: false);
            SceneObject.SetActive(false);
        }

        if (showUI)
        {
            Refresh();
            UpdateLanguageDisplay(Localiser.Current.Language);
        }
    }

    public void CloseMenu()
    {
        ShowOptionsMenu(false);
        SoundManager.Instance.PlaySoundCancel();
    }

    /// <summary>Reads every setting afresh, so a change made elsewhere shows.</summary>
    public void Refresh()
    {
        developerRows?.SetActive(DeveloperAccess.Granted);
        // Without the developer rows the panel ends under the account button.
        PlaceFrame(DeveloperAccess.Granted ? PanelHeight : PanelHeight - DeveloperRowsHeight);
        Show(batteryToggle, LocalSettingsKeys.BatteryEco.Get() == 1);
        Show(developerModeToggle, DeveloperMode.Activated);
        Show(notificationToggle, LocalSettingsKeys.NotifsOn.Get() == 1);
        Show(musicToggle, MusicManager.Instance.BaseVolume == 1f);
        Show(soundToggle, SoundManager.Instance.BaseVolume == 1f);
        ShowQuality();
        UpdateUserInfo();
    }

    public void ToggleSound(bool on)
    {
        SoundManager.Instance.SetSoundVolume(on ? 1f : 0f);
        Settings.Save();
        Label(soundToggle, on);
        Click();
    }

    public void ToggleMusic(bool on)
    {
        var music = MusicManager.Instance;
        music.SetMusicVolume(on ? 1f : 0f);
        Settings.Save();
        music.StopMusic();
        music.playedMusic = null;
        music.PlaySoundLoop(MusicManager.HqAmbiance, UIService.AmbianceVolume);
        Label(musicToggle, on);
        Click();
    }

    public void ToggleNotification(bool on)
    {
        Label(notificationToggle, on);
        LocalSettingsKeys.NotifsOn.Set(on ? 1 : 0);
        Settings.Save();
        Click();
    }

    public void ToggleBatteryEco(bool on)
    {
        Label(batteryToggle, on);
        LocalSettingsKeys.BatteryEco.Set(on ? 1 : 0);
        Settings.Save();
        Application.TargetFrameRate = on ? 30 : 60;
        Click();
    }

    /// <summary>Developer mode (never saved): races without a full team and with the race profile a harness prepared.</summary>
    public void ToggleDeveloperMode(bool on)
    {
        DeveloperMode.Activated = on;
        Show(developerModeToggle, DeveloperMode.Activated);
        Click();
    }

    /// <summary>Supersampling: 1 draws at the window's size, 2 at twice and scales down.</summary>
    public void SetRenderingQuality(int factor)
    {
        RenderingQuality = factor;
        ShowQuality();
        Click();
    }

    public void OpenLanguagePanel()
    {
        settingsGroup?.SetActive(false);
        closeButton?.SceneObject.SetActive(false);
        languagePanel?.SetActive(true);
        // The two flags and OK take far less room than the settings list they replace.
        PlaceFrame(LanguageFrameHeight);
        oldLanguage = Localiser.Current.Language;
        UpdateLanguageDisplay(oldLanguage);
    }

    public void SwitchLanguage(string language)
    {
        if (UserService.Instance.User is { } user)
        {
            user.languageCode = language;
        }

        Pending = language;
        UpdateLanguageDisplay(language);
        Click();
    }

    /// <summary>The language chosen in the open language panel, not yet applied.</summary>
    public string? Pending { get; private set; }

    /// <summary>Applies a new language: saved, and the headquarters reloaded behind the curtain in it.</summary>
    public void CloseLanguagePanel() => CloseLanguagePanel(reload: true);

    public void UpdateLanguageDisplay(string code)
    {
        if (currentFlag is { } flag)
        {
            flag.SpritePath = "Map/Flags/" + FlagOf(code) + "_flag";
        }

        if (currentLanguage is { } name)
        {
            name.Text = Localiser.Current.Get("Shell.Language_" + code);
        }

        foreach (var (flagCode, highlight) in languageFlags)
        {
            highlight.SetActive(flagCode == code);
        }
    }

    /// <summary>The flag shown for a language: English under the British flag, French under the French one.</summary>
    public static string FlagOf(string language) =>
        TopPanelController.LanguageFlags.TryGetValue(language, out var flag) ? flag : language.ToUpperInvariant();

    public void UpdateUserInfo()
    {
        if (userIdText is { } text)
        {
            text.Text = Localiser.Current.Get("Settings.UserID") + " " + (UserService.Instance.User?.playerId ?? string.Empty);
        }
    }

    public void OpenResetPanel()
    {
        if (!DeveloperAccess.Granted)
        {
            return;
        }

        resetPanel?.SetActive(true);
        resetConfirm?.SceneObject.SetActive(true);
        resetRestartText?.SceneObject.SetActive(false);
    }

    /// <summary>The confirmed reset: the backend resets the progression; success restarts the game, a failure says so.</summary>
    public void Reset()
    {
        if (!DeveloperAccess.Granted)
        {
            return;
        }

        resetConfirm?.SceneObject.SetActive(false);
        resetRestartText?.SceneObject.SetActive(true);
        BackendEnvironment.Analytics.SendEvent("reset_progression", [new("user_id", UserService.Instance.User?.playerId ?? string.Empty)]);
        ProgressReset.Send(ok =>
        {
            if (!ok)
            {
                CloseResetPanel();
            }
        });
    }

    public void CloseResetPanel() => resetPanel?.SetActive(false);

    public void OpenTextPanel(string title, string content)
    {
        textPanel?.SetActive(true);
        if (textPanelTitle is { } heading)
        {
            heading.Text = title;
        }

        if (textPanelContent is { } body)
        {
            body.Text = content;
            FitTextPanel(body);
        }
    }

    /// <summary>The tallest the text panel's frame grows: the developer checks' longer outputs fill it.</summary>
    public const float TextPanelMaxHeight = 760f;

    // The frame ends a gap under the text's last line: at its full height three lines of credits
    // left a wide empty band above the close button.
    private static void FitTextPanel(Label body)
    {
        if (body.RectTransform.ParentRect?.ParentRect is not { } frame || body.RectTransform.ParentRect is not { } holder)
        {
            return;
        }

        var text = body.RectTransform;
        var width = frame.SizeDelta.X - text.OffsetMin.X + text.OffsetMax.X;
        var above = -holder.OffsetMax.Y - text.OffsetMax.Y;
        var height = above + body.PreferredHeightAt(width) + Popups.PopupFitsText.Gap + text.OffsetMin.Y;
        frame.SizeDelta = new Vector2(frame.SizeDelta.X, MathF.Min(TextPanelMaxHeight, MathF.Ceiling(height)));
    }

    public void OpenCredits()
    {
        OpenTextPanel(Localiser.Current.GetUpper("Shell.Credits"), Localiser.Current.Get("Shell.CreditsText"));
        Click();
    }

    public void CloseTextPanel() => textPanel?.SetActive(false);

    /// <summary>The sample reward table written, and what was written shown in the text panel.</summary>
    public void ShowRewardMapping()
    {
        if (!DeveloperAccess.Granted)
        {
            return;
        }

        var maps = TestRewardMapping();
        var line = "League rewards written: " + maps.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " leagues, "
            + SampleRewardPlaces.ToString(System.Globalization.CultureInfo.InvariantCulture) + " places";
        Log.Info(line);
        ShowCheck("DevTools.RewardMappingButton", [line]);
    }

    /// <summary>The shipped reward table read, and how many leagues it holds shown in the text panel.</summary>
    public void ShowRewardReading()
    {
        if (!DeveloperAccess.Granted)
        {
            return;
        }

        var count = TestRewardReading();
        ShowCheck("DevTools.RewardReadingButton", ["League rewards read: " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " entries"]);
    }

    /// <summary>The reward of places 1 and 5 drawn from the device's table, its lines shown in the text panel.</summary>
    public void ShowEndOfRaceRewards()
    {
        if (!DeveloperAccess.Granted)
        {
            return;
        }

        // The log's colours are for a console; on the dark panel the lines read plain.
        ShowCheck("DevTools.EndRaceRewardsButton", [.. TestEndOfRaceRewards().Select(line => System.Text.RegularExpressions.Regex.Replace(line, "<[^>]*>", string.Empty).Trim())]);
    }

    private void ShowCheck(string titleKey, List<string> lines)
    {
        OpenTextPanel(Localiser.Current.GetUpper(titleKey), string.Join("\n", lines));
        Click();
    }

    /// <summary>
    /// A developer check of the device's league reward map: the reward of places 1 and 5, each card
    /// and the cash written to the log (the lines are returned too).
    /// </summary>
    public List<string> TestEndOfRaceRewards()
    {
        var lines = new List<string> { "<color=blue>STARTING THE REWARDS FOR LEAGUE 1</color>" };
        var reward = new Race.Results.RaceRewardGenerator().GenerateRewards(1, 5);
        foreach (var card in reward?.Items ?? [])
        {
            lines.Add("<color=green>" + card.Name + "</color>");
        }

        lines.Add("<color=green> CASH : " + (reward?.TotalCash ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>");
        lines.Add("<color=blue>END OF REWARDS</color>");
        foreach (var line in lines)
        {
            Log.Info(line);
        }

        return lines;
    }

    /// <summary>
    /// A developer sample of the league reward table: four leagues, places 1 to 16, two or three
    /// boosters of two to four cards a place, and cash, points and experience falling with the
    /// place. Written to the data folder as "leagueRewards" so it can be looked at or shipped.
    /// </summary>
    public List<LeagueRewardMap> TestRewardMapping(Random? random = null)
    {
        random ??= Random.Shared;
        var maps = new List<LeagueRewardMap>();
        for (var league = 1; league <= 4; league++)
        {
            var map = new LeagueRewardMap { LeagueType = (LeagueType)league };
            for (var position = 1; position <= SampleRewardPlaces; position++)
            {
                var bundles = new List<BundleCount>();
                var count = random.Next(2, 4);
                for (var b = 0; b < count; b++)
                {
                    bundles.Add(new BundleCount("Bundle " + b.ToString(System.Globalization.CultureInfo.InvariantCulture), random.Next(2, 5)));
                }

                map.RewardMapping[position] = new EndOfRaceBundles { Bundles = bundles, Cash = 20000 - (1000 * position), Points = 26 - position, XP = 20 - position };
            }

            maps.Add(map);
        }

        Tools.SaveDataToJsonFile(maps, BundleService.LeagueRewardsResource);
        return maps;
    }

    /// <summary>A developer check that the shipped league reward table reads: logs and returns how many leagues it holds.</summary>
    public int TestRewardReading()
    {
        try
        {
            var count = Tools.GetJsonTextAsset<List<LeagueRewardMap>>(BundleService.LeagueRewardsResource)?.Count ?? 0;
            Log.Info("League rewards read: " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " entries");
            return count;
        }
        catch (Exception e) when (e is FileNotFoundException or System.Text.Json.JsonException)
        {
            Log.Error("League rewards could not be read: " + e.Message);
            return 0;
        }
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(CloseMenu);
        soundToggle?.OnValueChanged.AddListener(ToggleSound);
        musicToggle?.OnValueChanged.AddListener(ToggleMusic);
        notificationToggle?.OnValueChanged.AddListener(ToggleNotification);
        batteryToggle?.OnValueChanged.AddListener(ToggleBatteryEco);
        developerModeToggle?.OnValueChanged.AddListener(ToggleDeveloperMode);
        languageButton?.OnClick.AddListener(OpenLanguagePanel);
        UpdateUserInfo();
    }

    private void CloseLanguagePanel(bool reload)
    {
        if (languagePanel is not { ActiveSelf: true } panel)
        {
            return;
        }

        panel.SetActive(false);
        settingsGroup?.SetActive(true);
        closeButton?.SceneObject.SetActive(true);
        PlaceFrame(DeveloperAccess.Granted ? PanelHeight : PanelHeight - DeveloperRowsHeight);
        UserService.Instance.RequestSaveUserToGS();
        var chosen = Pending ?? oldLanguage;
        Pending = null;
        if (!reload || chosen == oldLanguage)
        {
            // Closed without applying: the record keeps the language the game shows.
            if (UserService.Instance.User is { } user)
            {
                user.languageCode = oldLanguage;
            }

            UpdateLanguageDisplay(oldLanguage);
            return;
        }

        Localiser.Current.SetLanguage(chosen);
        LocalSettingsKeys.GameLanguage.Set(chosen);
        Settings.Save();
        ChangeScene.Instance.NextScene(SceneNames.Headquarters, true);
    }

    /// <summary>The frame's height while the language choice shows: its OK button, a gap, then the player id's row.</summary>
    public const float LanguageFrameHeight = OptionsMenuBuilder.LanguageOkBottom + Popups.PopupFitsText.Gap + OptionsMenuBuilder.UserIdRow;

    // The frame grows and shrinks downward: its top, with the title, stays put.
    private void PlaceFrame(float height)
    {
        if (panelRect is { } panel)
        {
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, height);
            panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, PanelTop - (height / 2f));
        }
    }

    private void ShowQuality()
    {
        var current = RenderingQuality;
        foreach (var (factor, back) in qualityButtons)
        {
            back.Color = factor == current ? Palette.Secondary : Palette.Background;
        }
    }

    private static void Show(Toggle? toggle, bool on)
    {
        toggle?.SetIsOnWithoutNotify(on);
        Label(toggle, on);
    }

    private static void Label(Toggle? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }

        if (toggle.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = Localiser.Current.GetUpper(on ? "Settings.On" : "Settings.Off");
        }

        if (toggle.TargetGraphic is Image back)
        {
            back.Color = on ? Palette.Success : Palette.Danger;
        }
    }

    private static void Click() => SoundManager.Instance.PlaySound("Card_Select", 0.7f);
}
