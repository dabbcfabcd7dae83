using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud.Options;

/// <summary>
/// The options panel over the race: sound effects, music, notifications and battery saving, each
/// written at once and shown as "On" in green or "Off" in red. It changes how the race is heard
/// and how often frames are drawn, never what a race step computes.
/// </summary>
public sealed class RaceOptionsMenu : Component
{
    public const string ObjectName = "Race Options Menu";

    public Button? m_close;
    public Toggle? m_soundToggle;
    public Label? m_soundToggleText;
    public Toggle? m_musicToggle;
    public Label? m_musicToggleText;
    public Toggle? m_notificationsToggle;
    public Label? m_notificationsToggleText;
    public Toggle? m_batteryEcoToggle;
    public Label? m_batteryEcoToggleText;

    /// <summary>Applies a frame-rate cap; the engine's target frame rate unless a test sets it.</summary>
    public Action<int> SetFrameRate { get; set; } = fps => Application.TargetFrameRate = fps;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Opens the panel with every switch read afresh; nothing is written, played or restarted.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void CloseMenu() => SceneObject.SetActive(false);

    public void Refresh()
    {
        Set(m_soundToggle, m_soundToggleText, SoundManager.Instance.BaseVolume == 1f);
        Set(m_musicToggle, m_musicToggleText, MusicManager.Instance.BaseVolume == 1f);
        Set(m_notificationsToggle, m_notificationsToggleText, LocalSettingsKeys.NotifsOn.Get() == 1);
        Set(m_batteryEcoToggle, m_batteryEcoToggleText, LocalSettingsKeys.BatteryEco.Get() == 1);
    }

    public void ToggleSound(bool on)
    {
        SoundManager.Instance.SetSoundVolume(on ? 1f : 0f);
        Settings.Save();
        Label(m_soundToggle, m_soundToggleText, on);
        Click();
    }

    /// <summary>
    /// Music on or off; the track that was playing starts again at the new volume, so a race keeps
    /// its own music rather than the headquarters' ambience.
    /// </summary>
    public void ToggleMusic(bool on)
    {
        var music = MusicManager.Instance;
        music.SetMusicVolume(on ? 1f : 0f);
        Settings.Save();
        var (track, volume) = music.playedMusic is { } played ? (played, music.playedVolume) : (MusicManager.HqAmbiance, Hq.Shell.UIService.AmbianceVolume);
        music.StopMusic();
        music.PlaySoundLoop(track, volume);
        Label(m_musicToggle, m_musicToggleText, on);
        Click();
    }

    public void ToggleNotification(bool on)
    {
        Label(m_notificationsToggle, m_notificationsToggleText, on);
        LocalSettingsKeys.NotifsOn.Set(on ? 1 : 0);
        Settings.Save();
        Click();
    }

    public void ToggleBatteryEco(bool on)
    {
        Label(m_batteryEcoToggle, m_batteryEcoToggleText, on);
        LocalSettingsKeys.BatteryEco.Set(on ? 1 : 0);
        Settings.Save();
        SetFrameRate(on ? 30 : 60);
        Click();
    }

    // Wired when first shown (the panel is built hidden, so it has no first frame before that);
    // again on every show without doubling a handler.
    protected override void OnEnable()
    {
        Wire(m_close, CloseMenu);
        Wire(m_soundToggle, ToggleSound);
        Wire(m_musicToggle, ToggleMusic);
        Wire(m_notificationsToggle, ToggleNotification);
        Wire(m_batteryEcoToggle, ToggleBatteryEco);
        Refresh();
    }

    private static void Wire(Button? button, Action handler)
    {
        button?.OnClick.RemoveListener(handler);
        button?.OnClick.AddListener(handler);
    }

    private static void Wire(Toggle? toggle, Action<bool> handler)
    {
        toggle?.OnValueChanged.RemoveListener(handler);
        toggle?.OnValueChanged.AddListener(handler);
    }


    private static void Set(Toggle? toggle, Label? label, bool on)
    {
        toggle?.SetIsOnWithoutNotify(on);
        Label(toggle, label, on);
    }

    private static void Label(Toggle? toggle, Label? label, bool on)
    {
        if (label is not null)
        {
            label.Text = (on ? GameTexts.Get("Settings.On", "On") : GameTexts.Get("Settings.Off", "Off")).ToUpper(CultureInfo.CurrentCulture);
        }

        if (toggle?.TargetGraphic is Image back)
        {
            back.Color = on ? Palette.Success : Palette.Danger;
        }
    }

    private static void Click() => SoundManager.Instance.PlaySound("Card_Select", 0.7f);
}
