/*
 * Creates the race message objects in code and wires them to the components that drive them. Build
 * puts the controller on a stretched root, has the tip icons registered, then calls Box for each
 * position. Box makes a holder carrying a RaceMessage and, inside it, the panel that is opened,
 * scaled and hidden. The panels and the notification are left inactive, so nothing shows until a
 * message is due.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>
/// Builds the crew's three message boxes just above the bottom band (left for the first car,
/// centre, right for the second car), the one-line notification and the highlight overlay.
/// </summary>
public static class RaceMessagesBuilder
{
    public const float BoxHeight = 220f;
    public const float CentreWidth = 820f;
    public const float SideWidth = 600f;
    public const float TextSize = 32f;

    public static RaceMessagesController Build(Canvas canvas, float bottom)
    {
        var root = UiFactory.Element(canvas, RaceMessagesController.ObjectName);
        root.Stretch();
        var controller = root.SceneObject.AddComponent<RaceMessagesController>();
        // Returns at once: the compiling runs on a worker thread, and later races in the same
        // process skip it.
        TipWarmUp.Start();
        // The controller indexes this array by tip step, so its order matters; a step outside it
        // gets the default crew image.
        controller.m_tutoIcons = TipIcons.Ensure(SpriteRegistry.Current);
        // Tips for driver 0 go to the left box, driver 1 to the right and others to the centre,
        // which also carries every crew message.
        controller.m_messageLeft = Box(root, controller, "Message Left", new Vector2(0f, 0f), new Vector2(16f, bottom), SideWidth, new Vector2(0f, 0f));
        controller.m_messageCenter = Box(root, controller, "Message Centre", new Vector2(0.5f, 0f), new Vector2(0f, bottom), CentreWidth, new Vector2(0.5f, 0f));
        controller.m_messageRight = Box(root, controller, "Message Right", new Vector2(1f, 0f), new Vector2(-16f, bottom), SideWidth, new Vector2(1f, 0f));

        // Sits 16 units above the boxes: with bottom at 100 its lower edge is at 100 + 220 + 16 =
        // 336.
        var note = UiFactory.Panel(root, "Notification", Palette.Panel.WithAlpha(0.9f));
        note.RaycastTarget = false;
        note.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, bottom + BoxHeight + 16f), new Vector2(CentreWidth, 80f), new Vector2(0.5f, 0f));
        var noteText = UiFactory.Label(note, "Text", "", TextSize, Palette.Text, TextAlignment.MiddleCenter);
        noteText.RectTransform.Stretch(24f, 8f, 24f, 8f);
        controller.m_notificationParent = note.SceneObject;
        controller.m_notificationText = noteText;
        note.SceneObject.SetActive(false);

        controller.Highlight = Hq.Onboarding.OnboardingBuilder.Build("Race Onboarding");
        return controller;
    }

    private static RaceMessage Box(RectTransform root, RaceMessagesController controller, string name, Vector2 anchor, Vector2 position, float width, Vector2 pivot)
    {
        // The holder stays active and unscaled while the panel inside it hides and animates, so
        // the controller can measure the box's area against a lit element even when the box is
        // closed.
        var holder = UiFactory.Element(root, name);
        holder.Place(anchor, position, new Vector2(width, BoxHeight), pivot);
        var message = holder.SceneObject.AddComponent<RaceMessage>();
        message.m_raceMessagesController = controller;

        var box = UiFactory.Panel(holder, "Box", Palette.Panel.WithAlpha(0.94f));
        box.RaycastTarget = false;
        box.RectTransform.Stretch();
        var edge = UiFactory.Image(box, "Edge", Palette.Secondary, "UI/PanelOutline", ImageType.Sliced);
        edge.RaycastTarget = false;
        edge.PixelsPerUnitMultiplier = 2f;
        edge.RectTransform.Stretch();

        var faceBack = UiFactory.Image(box, "Face Back", Palette.PanelLight, "UI/Circle");
        faceBack.RaycastTarget = false;
        faceBack.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(136f, 136f), new Vector2(0f, 0.5f));
        var face = UiFactory.Image(faceBack, "Face", Color.White, "Placeholders/Avatar");
        face.RaycastTarget = false;
        face.PreserveAspect = true;
        face.RectTransform.Stretch(8f, 8f, 8f, 8f);
        // Shares the disc with the face; the controller switches one on and the other off, and
        // sets the tip's own sprite before each showing.
        var icon = UiFactory.Image(faceBack, "Tip Icon", Color.White, TipIcons.Folder + TipIcons.Names[0]);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch(12f, 12f, 12f, 12f);
        icon.SceneObject.SetActive(false);

        var shadow = UiFactory.Image(box, "Name Shadow", Palette.Background.WithAlpha(0.6f), "UI/Pill", ImageType.Sliced);
        shadow.RaycastTarget = false;
        shadow.PixelsPerUnitMultiplier = 4f;
        // Starts at 176, which is the disc's 24 + 136 and a 16 gap, and stops 24 short of the
        // right edge, hence width - 200.
        shadow.RectTransform.Place(new Vector2(0f, 1f), new Vector2(176f, -16f), new Vector2(width - 200f, 44f), new Vector2(0f, 1f));
        var title = UiFactory.Label(shadow, "Title", "", 26f, Palette.TextMuted, TextAlignment.MiddleLeft);
        title.Wrap = false;
        title.RichText = false;
        // The plate less 16 at each end is width - 232, split 45 to 55 so title and name never
        // overlap: a 600 box gives 368, or 165.6 and 202.4.
        title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2((width - 232f) * 0.45f, 44f), new Vector2(0f, 0.5f));
        var crewName = UiFactory.Label(shadow, "Name", "", 28f, Palette.Text, TextAlignment.MiddleRight);
        crewName.Bold = true;
        crewName.Wrap = false;
        crewName.RichText = false;
        crewName.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2((width - 232f) * 0.55f, 44f), new Vector2(1f, 0.5f));

        var text = UiFactory.Label(box, "Text", "", TextSize, Palette.Text, TextAlignment.MiddleLeft);
        text.Wrap = true;
        // A long line wraps and may shrink from 32 only down to 28.
        text.BestFit = true;
        text.MinSize = 28f;
        text.MaxSize = TextSize;
        text.RectTransform.Stretch(176f, 16f, 24f, 64f);

        var animator = box.SceneObject.AddComponent<Animator>();
        // The animator must be on the panel's own object, where RaceMessage looks it up. The
        // closing clip's end calls CanClose, which has the controller hide the boxes.
        RaceMessage.AddClips(animator, box.RectTransform, message.CanClose);
        message.m_crewMessageParent = box.SceneObject;
        message.m_crewMessageText = text;
        message.m_crewTitle = title;
        message.m_crewName = crewName;
        message.m_crewFace = face;
        message.m_nameShadow = shadow;
        message.m_tutoIcon = icon;
        box.SceneObject.SetActive(false);
        return message;
    }
}
