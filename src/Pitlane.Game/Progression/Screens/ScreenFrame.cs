using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Progression.Screens;

/// <summary>
/// The frame the challenges and the race pass share: a tall screen with its title on top, the
/// way back to the headquarters at the bottom, and offers that open over it.
/// </summary>
internal static class ScreenFrame
{
    /// <summary>Sizes the screen and puts its title on top.</summary>
    public static void Heading(PopupInfo popup, RectTransform holder, string titleKey)
    {
        popup.FrameSize = new Vector2(1060f, 2000f);
        popup.IsScreen = true;
        var title = ShellUi.Text(holder, "Title", titleKey, 56f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(860f, 84f), new Vector2(0.5f, 1f));
        popup.Title = title;
    }

    /// <summary>The button at the bottom that closes the screen; it is also the screen's confirm button.</summary>
    public static void BackToHq(PopupInfo popup, RectTransform holder)
    {
        var back = ShellUi.Pill(holder, "Back", "Shell.BackToHq", Palette.Secondary, 36f);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 112f), new Vector2(0.5f, 0f));
        back.OnClick.AddListener(popup.SoundCancel);
        back.OnClick.AddListener(popup.ExitPopup);
        popup.ConfirmButton = back;
    }

    /// <summary>An offer over a screen: a dimming mask over the whole popup and a titled panel in its middle.</summary>
    public static (Image Mask, Image Panel) OfferPanel(RectTransform holder, string maskName, string panelName, string titleKey, Vector2 size)
    {
        var mask = UiFactory.Image(holder, maskName, Palette.Shadow);
        mask.RectTransform.Stretch();
        var panel = ShellUi.Panel(mask, panelName, Palette.PanelLight);
        panel.RectTransform.Place(ShellUi.Centre, Vector2.Zero, size);
        var title = ShellUi.Text(panel, "Title", titleKey, 46f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(size.X - 100f, 70f), new Vector2(0.5f, 1f));
        return (mask, panel);
    }

    /// <summary>A countdown line: the chrono mark and the localised text around the time left until the end.</summary>
    public static string Countdown(string key, DateTime end) =>
        "<sprite name=\"CHRONO\"> " + Localiser.Current.Get(key, TimeService.Instance.GetTimerString(end));
}
