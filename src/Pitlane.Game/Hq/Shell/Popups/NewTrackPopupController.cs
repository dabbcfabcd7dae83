/*
 * Shows an unlocked circuit through a controller that sits beside a plain PopupInfo on the same
 * holder object. Build returns the PopupInfo, so the opener has to get this component from the
 * popup's object and call SetTrack. Until then the popup shows the flag set in Build and an empty
 * name.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>A circuit the player has just unlocked: its flag and name.</summary>
public sealed class NewTrackPopupController : Component
{
    public const string TemplateName = "NewTrackPopup";

    public Image? trackFlag;
    public Label? trackName;

    public void SetTrack(CircuitVO circuit)
    {
        if (trackFlag is { } flag)
        {
            // The sprite path is formed from the location code: "FR" gives "Map/Flags/FR_flag".
            flag.SpritePath = "Map/Flags/" + circuit.Location + "_flag";
        }

        if (trackName is { } name)
        {
            name.Text = GameTexts.CircuitName(circuit);
        }
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<PopupInfo>(holder, "Shell.NewTrackTitle", null, "Generic.Ok", new Vector2(960f, 720f));
        var controller = holder.SceneObject.AddComponent<NewTrackPopupController>();
        var flag = UiFactory.Image(holder, "Flag", Color.White, "Map/Flags/FR_flag");
        flag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(210f, 140f), new Vector2(0.5f, 1f));
        controller.trackFlag = flag;
        // The flag ends 150 + 140 = 290 below the top edge, so the name starts 30 under it.
        controller.trackName = PopupLayout.Line(holder, "Name", -320f, 56f, Palette.Text);
        return popup;
    }
}
