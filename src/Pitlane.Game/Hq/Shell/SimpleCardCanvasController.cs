/*
 * Fills one reusable card face from whichever card was clicked. Build assembles the picture, texts
 * and frame once and leaves the face hidden; GenerateInformation then stores the card, shows the
 * face and sets its picture. UpdateItemInfo writes the texts and goes on to SetBackground for the
 * colours, reading the stored card, so a language change can run it again without a new click. The
 * listener is attached only between OnEnable and OnDisable.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// A plain card face: picture, name and description on a background in the colour of the
/// building the card works in, framed in its rarity's colour.
/// </summary>
public sealed class SimpleCardCanvasController : Component
{
    /// <summary>Card ids up to this one are the starter cards, shown in the engine department's colour.</summary>
    public const int LastStarterCardId = 1000;

    /// <summary>
    /// The card last shown, null until the first click that carries one; UpdateItemInfo does
    /// nothing while it is null.
    /// </summary>
    public Item? item;
    public Color baseColor = Color.White;
    /// <summary>
    /// Derived from baseColor and m_ratio on each SetBackground call, so a value set from outside
    /// lasts only until the next one.
    /// </summary>
    public Color veryModifiedColor = Color.White;
    public Image? m_itemImage;
    public Label? m_itemName;
    public Label? m_itemDescription;
    public Image? m_border;
    public Image? m_background;
    /// <summary>
    /// At 1.4 a channel of 0.5 becomes 0.7, while 0.8 would reach 1.12 and is held at 1.
    /// </summary>
    public float m_ratio = 1.4f;

    /// <summary>
    /// The localiser subscribed to, kept so that OnDisable detaches from that same object even if
    /// Current has changed since.
    /// </summary>
    private Engine.Localisation.Localiser? m_texts;

    // A face shown while the language changes (the options open over it) says its card again in the new one.
    protected override void OnEnable()
    {
        m_texts = Engine.Localisation.Localiser.Current;
        m_texts.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable()
    {
        if (m_texts is not null)
        {
            m_texts.LanguageChanged -= OnLanguageChanged;
            m_texts = null;
        }
    }

    /// <summary>
    /// The picture is left alone here because it depends on the card's id, not on the language.
    /// </summary>
    private void OnLanguageChanged(string language) => UpdateItemInfo();

    /// <summary>Shows the card of the widget that was clicked.</summary>
    public void GenerateInformation(OnCardClicked eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A click without a card returns before anything is touched: a hidden face stays hidden
        // and a shown one keeps its previous card.
        if (eventData.Item.item is not { } card)
        {
            return;
        }

        item = card;
        SceneObject.SetActive(true);
        if (m_itemImage is { } picture)
        {
            // The icons are keyed by the id in invariant digits, so the same format is needed
            // here; an id without an icon gets the first picture loaded and an error in the log.
            picture.Sprite = SpritePackerService.Instance.GetSprite(card.id.ToString(CultureInfo.InvariantCulture));
        }

        UpdateItemInfo();
    }

    public void UpdateItemInfo()
    {
        if (item is not { } card)
        {
            return;
        }

        var name = card.DisplayName;
        if (m_itemName is { } nameText)
        {
            nameText.Text = name;
        }

        if (m_itemDescription is { } description)
        {
            // A card without a description repeats its name, so the lower text is not left blank.
            description.Text = string.IsNullOrEmpty(card.Description) ? name : CardDescription.Shown(card.Description);
        }

        SetBackground(card);
    }

    public void SetBackground(Item card)
    {
        ArgumentNullException.ThrowIfNull(card);
        // Id 1000 still takes the engine department's colour; from 1001 on the mapper chooses the
        // building.
        var building = BuildingOf(card);
        baseColor = BuildingColours.Of(building);
        veryModifiedColor = Brighten(baseColor, m_ratio);
        if (m_border is { } border)
        {
            // The rarity colour goes on the border as it is; only the building's colour is
            // brightened.
            border.Color = Packs.RarityColours.Of(card.cardRarity);
        }

        if (m_background is { } background)
        {
            background.Color = veryModifiedColor;
        }
    }

    /// <summary>The building whose colour a card wears: the starter cards take the engine department's.</summary>
    public static BuildingType BuildingOf(Item card) =>
        card.id > LastStarterCardId ? ItemToBuildingMapper.ItemToBuildingMapped(card) : BuildingType.ENGINE;

    /// <summary>Each channel times the ratio, kept within 0..1, fully opaque.</summary>
    public static Color Brighten(Color colour, float ratio) =>
        new(Math.Clamp(colour.R * ratio, 0f, 1f), Math.Clamp(colour.G * ratio, 0f, 1f), Math.Clamp(colour.B * ratio, 0f, 1f), 1f);

    /// <summary>A card face of the given size under <paramref name="parent"/>, hidden until it shows a card.</summary>
    public static SimpleCardCanvasController Build(Component parent, Vector2 size)
    {
        var root = UiFactory.Image(parent, "Simple Card", Color.White, "Cards/Frame_COMMON", ImageType.Sliced);
        root.RectTransform.Place(ShellUi.Centre, Vector2.Zero, size);
        var card = root.SceneObject.AddComponent<SimpleCardCanvasController>();
        // The root image doubles as the border: the background sits 14 units inside it, and that
        // rim shows the rarity colour.
        card.m_border = root;
        var background = UiFactory.Image(root, "Background", Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        background.RaycastTarget = false;
        background.RectTransform.Stretch(14f, 14f, 14f, 14f);
        card.m_background = background;
        var picture = UiFactory.Image(background, "Picture", Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // Picture and band share the 0.36 anchor, so they must change together. On a background
        // 500 high the band's area is the lower 180 and the picture's the upper 320, before the
        // offsets trim them.
        picture.RectTransform.AnchorMin = new Vector2(0f, 0.36f);
        picture.RectTransform.AnchorMax = Vector2.One;
        picture.RectTransform.OffsetMin = new Vector2(18f, 0f);
        picture.RectTransform.OffsetMax = new Vector2(-18f, -18f);
        card.m_itemImage = picture;
        var band = UiFactory.Image(background, "Band", Palette.Panel with { A = 0.85f }, "UI/Panel", ImageType.Sliced);
        band.RaycastTarget = false;
        band.RectTransform.AnchorMin = Vector2.Zero;
        band.RectTransform.AnchorMax = new Vector2(1f, 0.36f);
        band.RectTransform.OffsetMin = new Vector2(8f, 8f);
        band.RectTransform.OffsetMax = new Vector2(-8f, 0f);
        var name = UiFactory.Label(band, "Name", string.Empty, 34f, Palette.Text, TextAlignment.MiddleCenter);
        name.Bold = true;
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 22f;
        name.MaxSize = 34f;
        // The name takes the top 45% of the band and the description the 55% below, meeting at the
        // 0.55 anchor.
        name.RectTransform.AnchorMin = new Vector2(0f, 0.55f);
        name.RectTransform.AnchorMax = Vector2.One;
        name.RectTransform.OffsetMin = new Vector2(12f, 0f);
        name.RectTransform.OffsetMax = new Vector2(-12f, -6f);
        card.m_itemName = name;
        var description = UiFactory.Label(band, "Description", string.Empty, 26f, Palette.TextMuted, TextAlignment.MiddleCenter);
        description.BestFit = true;
        description.MinSize = 18f;
        description.MaxSize = 26f;
        description.RectTransform.AnchorMin = Vector2.Zero;
        description.RectTransform.AnchorMax = new Vector2(1f, 0.55f);
        description.RectTransform.OffsetMin = new Vector2(12f, 6f);
        description.RectTransform.OffsetMax = new Vector2(-12f, 0f);
        card.m_itemDescription = description;
        // Hidden only once every part is wired; GenerateInformation switches the face on again.
        root.SceneObject.SetActive(false);
        return card;
    }
}
