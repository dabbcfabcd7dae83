using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The developer HUD of a race, for developers only: a small tab on the left edge slides a panel up
/// over the bottom band or back below the screen; the panel holds the camera switch. Both go when
/// the result screen opens.
/// </summary>
public static class DeveloperHudBuilder
{
    public const string PanelName = "Developer HUD";
    public const string ButtonName = "Developer HUD Button";
    public const string ChaseToggleName = "Chase Camera";

    /// <summary>Where the panel's bottom sits hidden (below the screen) and shown.</summary>
    public const float HiddenY = -545f;
    public const float ShownY = 440f;

    /// <summary>Builds the panel and its tab into the race canvas when developer access is granted, and hands them to the HUD root.</summary>
    public static void BuildAndAttach(Canvas canvas, RacingUI hud)
    {
        if (!DevTools.DeveloperAccess.Granted)
        {
            return;
        }

        // The panel starts below the screen; the flag is cleared so the first press, which slides
        // to the shown place while the flag is clear, brings it up.
        hud.m_Hidden = false;
        var panel = UiFactory.Panel(canvas, PanelName, Palette.Panel);
        panel.RaycastTarget = true;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, HiddenY), new Vector2(1094f, 200f), new Vector2(0.5f, 0f));
        var title = UiFactory.Label(panel, "Title", GameTexts.Get("RacingUI.Developer", "Developer").ToUpperInvariant(), RaceHudBuilder.SmallText, Palette.TextMuted, TextAlignment.MiddleLeft);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -12f), new Vector2(600f, 48f), new Vector2(0f, 1f));
        var chase = UiFactory.Toggle(panel, ChaseToggleName, GameTexts.Get("RacingUI.ChaseCamera", "Chase camera"), false);
        chase.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(24f, 32f), new Vector2(600f, 72f), Vector2.Zero);
        hud.m_backGround = panel.RectTransform;
        hud.m_toggleChase = chase;

        var tab = UiFactory.Button(canvas, ButtonName, "DEV", Palette.PanelLight, Palette.Text, 28f);
        ((Graphic)tab.TargetGraphic!).RectTransform.Place(new Vector2(0f, 0f), new Vector2(16f, 660f), new Vector2(110f, 64f), Vector2.Zero);
        hud.m_HideAndShowButton = tab;
        // Built after the result screen, the tab and its panel would lie over the result rows.
        if (hud.m_raceResultPanel is { } result)
        {
            result.m_additionalObjectsToDeactivate.AddRange([panel.SceneObject, tab.SceneObject]);
        }
    }
}
