/*
 * Shows one crew message at a time as a panel with a face, a name and a text. Build makes the
 * panel once, hides it and returns the component; from then on Show fills it and switches it on,
 * and Hide switches it off. The queue, the conditions and the display time belong to
 * HqFacilitiesMessagesController, so nothing here closes the bubble by itself.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>The crew's speech bubble: face, name and text over the tab bar; a tap follows the message.</summary>
public sealed class HqFacilitiesMessage : Component
{
    public SceneObject? m_crewMessageParent;
    public Label? m_crewMessageText;
    public Label? m_crewName;
    public Image? m_crewFace;
    public Button? m_button;
    /// <summary>
    /// Stays set after Hide, so it names the last message shown and does not tell whether the
    /// bubble is visible.
    /// </summary>
    public HqFacilitiesMessagesController.Message? currentMessage;

    public bool IsShown => m_crewMessageParent?.ActiveSelf ?? false;

    public void Show(HqFacilitiesMessagesController.Message message)
    {
        currentMessage = message;
        // Without a crew item the face falls back to the default id 3010, while the name below is
        // left empty.
        var id = message.crewItem?.id ?? HqFacilitiesMessagesController.DefaultGuyId;
        if (m_crewFace is { } face)
        {
            face.SpritePath = CrewFaces.Ensure(SpriteRegistry.Current, id);
        }
        if (m_crewName is { } name)
        {
            name.Text = message.crewItem?.Name ?? string.Empty;
        }
        if (m_crewMessageText is { } text)
        {
            text.Text = message.messageText;
        }
        m_crewMessageParent?.SetActive(true);
    }

    public void Hide() => m_crewMessageParent?.SetActive(false);

    public static HqFacilitiesMessage Build(Component parent)
    {
        var panel = UiFactory.Panel(parent, "Crew message", Palette.Panel.WithAlpha(0.96f));
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 232f), new Vector2(1040f, 230f), new Vector2(0.5f, 0f));
        var bubble = panel.SceneObject.AddComponent<HqFacilitiesMessage>();
        bubble.m_crewMessageParent = panel.SceneObject;
        var button = panel.SceneObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        bubble.m_button = button;
        var ring = UiFactory.Image(panel, "Face ring", Palette.Secondary, "UI/Circle");
        // The ring and the face let taps through, so the panel behind them, the button's target
        // graphic, receives them.
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(176f, 176f), new Vector2(0f, 0.5f));
        var face = UiFactory.Image(ring, "Face", Pitlane.Engine.Rendering.Color.White, "Placeholder");
        face.RaycastTarget = false;
        face.RectTransform.Stretch(8f, 8f, 8f, 8f);
        bubble.m_crewFace = face;
        var name = UiFactory.Label(panel, "Name", string.Empty, 32f, Palette.Credits, TextAlignment.MiddleLeft);
        name.Bold = true;
        name.Wrap = false;
        // A long name shrinks from size 32 down to 24 on its single line, as wrapping is off.
        name.BestFit = true;
        name.MinSize = 24f;
        name.MaxSize = 32f;
        name.RectTransform.Stretch(230f, 160f, 32f, 20f);
        bubble.m_crewName = name;
        var text = UiFactory.Label(panel, "Text", string.Empty, 32f, Palette.Text, TextAlignment.UpperLeft);
        text.BestFit = true;
        text.MinSize = 26f;
        text.MaxSize = 32f;
        text.RectTransform.Stretch(230f, 22f, 32f, 76f);
        bubble.m_crewMessageText = text;
        // The component sits on the panel itself, so hiding the panel also deactivates the
        // component until the first Show.
        panel.SceneObject.SetActive(false);
        return bubble;
    }
}
