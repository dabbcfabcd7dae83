using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Hud.Options;

/// <summary>Builds the race's options panel: the headquarters' switch rows over a dimmed race, and a close button.</summary>
public static class RaceOptionsMenuBuilder
{
    /// <summary>
    /// Above the HUD, its pause menu and the onboarding overlay with its bubbles: a tip lifts the
    /// control it points at into that overlay, and under it the lifted fast-forward button stayed
    /// lit and pressable over the dimmed options.
    /// </summary>
    public const int SortOrder = Hq.Onboarding.OnboardingBuilder.SortOrder + 10;

    public static RaceOptionsMenu Build()
    {
        var canvas = UiFactory.Canvas(RaceOptionsMenu.ObjectName, SortOrder);
        var menu = canvas.SceneObject.AddComponent<RaceOptionsMenu>();
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        var dim = UiFactory.Image(root, "Blocker", Color.Black.WithAlpha(0.6f));
        dim.RectTransform.Stretch();
        var panel = UiFactory.Panel(root, "Panel", Palette.Panel);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(OptionsMenuBuilder.Width, 720f));
        var border = UiFactory.Image(panel, "Border", Palette.PanelBorder, "UI/PanelOutline", ImageType.Sliced);
        border.RaycastTarget = false;
        border.RectTransform.Stretch();
        var title = ShellUi.Text(panel, "Title", "Shell.Settings", 60f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(48f, -40f), new Vector2(700f, 90f), new Vector2(0f, 1f));
        var close = ShellUi.Round(panel, "Close", "Icons/Close", Palette.Accent, 96f);
        close.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-32f, -32f), new Vector2(96f, 96f), Vector2.One);
        menu.m_close = close;

        var group = UiFactory.Element(panel, "Settings");
        group.Stretch(0f, 0f, 0f, 170f);
        var y = 0f;
        (menu.m_soundToggle, menu.m_soundToggleText) = Row(group, "Sound", "Shell.Sound", ref y);
        (menu.m_musicToggle, menu.m_musicToggleText) = Row(group, "Music", "Shell.Music", ref y);
        (menu.m_notificationsToggle, menu.m_notificationsToggleText) = Row(group, "Notifications", "Shell.Notifications", ref y);
        (menu.m_batteryEcoToggle, menu.m_batteryEcoToggleText) = Row(group, "Battery", "Shell.BatterySaving", ref y);
        canvas.SceneObject.SetActive(false);
        return menu;
    }

    private static (Toggle, Label?) Row(RectTransform group, string name, string key, ref float y)
    {
        var toggle = OptionsMenuBuilder.ToggleRow(group, name, key, ref y);
        return (toggle, toggle.SceneObject.GetComponentInChildren<Label>(includeInactive: true));
    }
}
