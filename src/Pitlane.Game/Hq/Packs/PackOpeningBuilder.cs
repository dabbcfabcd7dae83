/*
 * Builds the pack-opening screen once, in code, and leaves it hidden. Build creates the canvas and
 * the panel component on its root, then fills the panel's public fields with the overlay, tap
 * button, scroll area, pack, camera, card places and bursts that the panel later drives. Creation
 * order sets drawing order among siblings: glow, tap button, scroll area, pack picture, cards,
 * counter, hint. The pack is a scene object seen by its own camera, whose render texture the
 * overlay shows as an image. Place and Burst make the anchored holders that cards and bursts use.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Packs;

/// <summary>Lays out the pack-opening screen: its own canvas over the headquarters, the pack's picture, the card places, the laid-out area and the tap button.</summary>
public static class PackOpeningBuilder
{
    /// <summary>
    /// Over the popups: the race pass and the challenges stay open while the cards their claims
    /// draw are revealed, and the popups the screen offers open only once it has closed.
    /// </summary>
    public const int SortOrder = Shell.PopupController.SortOrder + 2;
    public const int PackPictureWidth = 640;
    public const int PackPictureHeight = 900;

    public static PackOpeningPanel Build()
    {
        var canvas = UiFactory.Canvas("PackOpening", SortOrder);
        var root = canvas.SceneObject;
        var panel = root.AddComponent<PackOpeningPanel>();
        var rootRect = root.GetComponent<RectTransform>()!;

        var overlay = UiFactory.Image(rootRect, "Overlay", Palette.Background);
        overlay.RectTransform.Stretch();
        // The panel sits on the canvas root and switches only this child, so its own object stays
        // active while the screen is closed; IsOpen reads this object's state.
        panel.parent = overlay.SceneObject;
        // A soft light behind the pack and the cards: rings of faint colour, wider ones fainter.
        for (var i = 0; i < 8; i++)
        {
            var glow = UiFactory.Image(overlay, "Glow" + i, Palette.Secondary.WithAlpha(0.05f), "UI/Circle");
            glow.RaycastTarget = false;
            // The diameters run from 1700 down to 580 in steps of 160. All eight circles overlap
            // at the centre, so the faint colour adds up there and thins outwards.
            glow.RectTransform.Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(1700f - (i * 160f)));
        }

        // The tap button covers the screen under everything that shows.
        var tap = UiFactory.Image(overlay, "TapButton", Color.Clear);
        tap.RectTransform.Stretch();
        panel.button = tap.SceneObject.AddComponent<Button>();
        panel.button.TargetGraphic = tap;

        var scrollBack = UiFactory.Element(overlay, "Scroll");
        scrollBack.Stretch(0f, 0f, 0f, 0f);
        var scroll = scrollBack.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = scrollBack;
        var arrival = UiFactory.Element(scrollBack, "Arrival");
        arrival.AnchorMin = new Vector2(0f, 1f);
        arrival.AnchorMax = new Vector2(1f, 1f);
        arrival.Pivot = new Vector2(0.5f, 1f);
        // The width is zero because the anchors already span the parent. The panel returns to this
        // size before each entry, after SplitCards may have made the area taller.
        panel.BasicArrival = new Vector2(0f, ScreenSpace.ReferenceHeight);
        arrival.SizeDelta = panel.BasicArrival;
        scroll.Content = arrival;
        // Scrolling stays off until SplitCards lays out at least ScrollFrom cards.
        scroll.Enabled = false;
        panel.scroll = scroll;
        panel.arrival = arrival;

        // The pack, drawn by the screen's own camera into a picture.
        var picture = new RenderTexture(PackPictureWidth, PackPictureHeight, "Pack");
        var packImage = UiFactory.Element(overlay, "PackPicture").SceneObject.AddComponent<RawImage>();
        packImage.Texture = picture;
        // Both sides grow by 1.3, to 832 by 1170, so the picture keeps the texture's proportions.
        packImage.RectTransform.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(PackPictureWidth * 1.3f, PackPictureHeight * 1.3f));
        var packButton = packImage.SceneObject.AddComponent<Button>();
        packButton.TargetGraphic = packImage;
        var pack = CardsPack.Build();
        packButton.OnClick.AddListener(pack.Click);
        pack.picture = packImage.SceneObject;
        pack.Hide();
        panel.pack = pack;
        var cameraObject = new SceneObject("PackCamera");
        cameraObject.Transform.Position = CardsPack.Home + new Vector3(0f, 0f, -9.5f);
        cameraObject.Transform.LookAt(CardsPack.Home);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        camera.TargetTexture = picture;
        camera.ClearColor = Color.Clear;
        camera.RenderShadows = false;
        // The panel's Show turns this camera on and the other enabled ones off; Hide reverses
        // both.
        camera.Enabled = false;
        panel.rewardCamera = camera;
        var lamp = new SceneObject("PackLamp");
        // The offset puts the lamp about 7.3 units from the pack, well inside its range of 20.
        lamp.Transform.Position = CardsPack.Home + new Vector3(-3f, 3f, -6f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 20f;
        light.Intensity = 1.4f;
        light.Color = Palette.SceneSun;

        var cards = UiFactory.Element(overlay, "Cards");
        cards.Stretch();
        // The bursts lie behind the cards, so a revealed face stays readable.
        panel.rarityFX1 = Burst(cards, "RarityFx1", 1100f);
        panel.rarityFX2 = Burst(cards, "RarityFx2", 600f);
        panel.rarityFX3 = Burst(cards, "RarityFx3", 1300f);

        panel.stackPlace = Place(cards, "Stack", new Vector2(0.5f, 0.32f));
        // Shares its anchor with the glow and the bursts, so a revealed card lands at their
        // centre.
        panel.revealPlace = Place(cards, "Reveal", new Vector2(0.5f, 0.56f));


        var remaining = UiFactory.Image(overlay, "Remaining", Palette.Panel, "UI/Pill", ImageType.Sliced);
        remaining.RaycastTarget = false;
        remaining.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(300f, 90f), new Vector2(0.5f, 0f));
        var left = ShellUi.Text(remaining, "Label", "Packs.CARDS_LEFT", 28f, Palette.TextMuted, TextAlignment.MiddleLeft, upper: true);
        left.RaycastTarget = false;
        left.RectTransform.Stretch(30f, 0f, 100f, 0f);
        panel.remainingCardCount = UiFactory.Label(remaining, "Count", "0", 44f, Palette.Text, TextAlignment.MiddleRight);
        panel.remainingCardCount.Bold = true;
        panel.remainingCardCount.RaycastTarget = false;
        panel.remainingCardCount.RectTransform.Stretch(0f, 0f, 30f, 0f);
        panel.remainingHolder = remaining.SceneObject;
        // StackCards shows the counter, and FlipCards hides it when the last card leaves the
        // stack.
        remaining.SceneObject.SetActive(false);

        var hint = UiFactory.Label(overlay, "Hint", string.Empty, 40f, Palette.Text, TextAlignment.MiddleCenter);
        hint.Bold = true;
        hint.RaycastTarget = false;
        // SetHint moves this line between bottom and top but reuses its current size, so the size
        // set here lasts.
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, PackOpeningPanel.HintMargin), new Vector2(900f, 60f), new Vector2(0.5f, 0f));
        panel.hint = hint;

        // Must end inactive: Show returns at once when the overlay is already active, and would
        // then leave the other cameras and the scenery on.
        overlay.SceneObject.SetActive(false);
        PackOpeningPanel.Instance = panel;
        return panel;
    }

    private static RectTransform Place(RectTransform parent, string name, Vector2 anchor)
    {
        var place = UiFactory.Element(parent, name);
        place.Place(anchor, Vector2.Zero, RewardCardBuilder.Size);
        return place;
    }

    private static RarityBurst Burst(RectTransform parent, string name, float spread)
    {
        var holder = UiFactory.Element(parent, name);
        holder.Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(10f));
        var burst = holder.SceneObject.AddComponent<RarityBurst>();
        burst.Spread = spread;
        return burst;
    }
}
