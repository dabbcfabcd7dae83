/*
 * Lays out a row of item cards around a selected one and moves the row by shifting its parent, so
 * cards keep their own offsets and a card's distance from the middle is its offset plus Position.
 * InitializeCards must run first, as it creates the cards. After that, drags, ScrollToCard and
 * snaps change Position, Update advances a scroll or snap each frame, and UpdateScales derives the
 * enlargement and the highlighted card from it. The highlight is kept in the swapper, where a
 * scroll watches it to learn that its target has arrived.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// Swap mode's row of candidate cards: the middle one enlarged and highlighted, the others beside
/// it; the row is dragged and snaps to the nearest card, a tapped side card scrolls to the middle.
/// Positions are in the row's own units, cards 303 apart, the middle band 100 units either side.
/// </summary>
public sealed class CoverFlow : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float Spacing = 303f;
    /// <summary>
    /// Twice the band (200) is less than Spacing (303), so two neighbouring cards can't be in it at
    /// once; in the 103 units between, the previous highlight stays.
    /// </summary>
    public const float Band = 100f;
    public const float MiddleScale = 1.3f;
    public const float SnapTime = 0.5f;
    public const float ScrollSpeed = 0.7f;
    public const int Placeholders = 4;

    public RectTransform? m_cardsParent;
    public Func<RectTransform, ItemController>? m_cardTemplate;
    public Func<RectTransform, SceneObject>? m_emptyCardTemplate;
    public SceneObject? m_noCardsMessage;

    /// <summary>How to swipe and equip: shown only while there are cards to swipe.</summary>
    public SceneObject? m_swipeHint;
    public BuildingItemSwapper? swapper;
    /// <summary>
    /// Real cards only, without placeholders; SnapTarget uses it to stop the row at the last card
    /// on each side.
    /// </summary>
    public int cardCount;
    public bool isScrolling;

    /// <summary>
    /// A null Tile marks a placeholder, which is moved and scaled like a card but can't be
    /// highlighted.
    /// </summary>
    private readonly List<(RectTransform Rect, ItemController? Tile)> m_cards = [];
    private ItemController? m_scrollTarget;
    private float m_scrollDirection;
    private bool m_snapping;
    private float m_snapTime;
    private float m_snapFrom;
    private float m_snapTo;
    private bool m_dragging;

    /// <summary>The row's horizontal position (0: the first card in the middle).</summary>
    public float Position
    {
        get => m_cardsParent?.AnchoredPosition.X ?? 0f;
        set
        {
            if (m_cardsParent is { } row)
            {
                row.AnchoredPosition = new Vector2(value, row.AnchoredPosition.Y);
            }
        }
    }

    public bool IsSnapping => m_snapping;

    public IEnumerable<ItemController> Cards => m_cards.Select(c => c.Tile).OfType<ItemController>();

    public int PlaceholderCount => m_cards.Count(c => c.Tile is null);

    /// <summary>Rebuilds the row with <paramref name="selected"/> in the middle and the others alternately left and right.</summary>
    public void InitializeCards(List<Item> items, Item? selected)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var (rect, _) in m_cards)
        {
            Objects.Destroy(rect.SceneObject);
        }
        m_cards.Clear();
        isScrolling = m_snapping = false;
        if (selected is null || items.Count == 0)
        {
            m_noCardsMessage?.SetActive(true);
            m_swipeHint?.SetActive(false);
            cardCount = 0;
            return;
        }
        m_noCardsMessage?.SetActive(false);
        m_swipeHint?.SetActive(true);
        if (!items.Contains(selected))
        {
            Log.Error("Selected item is not part of the list. This shouldn't happen.");
            cardCount = 0;
            return;
        }
        cardCount = items.Count;
        var rest = items.Where(c => !ReferenceEquals(c, selected)).ToList();
        var middle = Make(selected, 0);
        if (swapper is { } s)
        {
            s.HighlightedInventoryCard = middle;
        }
        var left = 0;
        var right = 0;
        for (var i = 0; i < rest.Count; i++)
        {
            // The first goes left, the second right: four others land at -303, 303, -606 and 606.
            // SnapTarget relies on this order, in which the left side gets the extra card when the
            // count is odd.
            Make(rest[i], i % 2 == 0 ? -Spacing * ++left : Spacing * ++right);
        }
        // An odd rest leaves the left side one longer, so one more placeholder evens the sides:
        // with 3 others, 5 placeholders go right, left, right, left, right and both sides end 4
        // deep.
        var placeholders = Placeholders + (rest.Count % 2);
        for (var i = 0; i < placeholders; i++)
        {
            Placeholder((rest.Count + i) % 2 == 0 ? -Spacing * ++left : Spacing * ++right);
        }
        Position = 0f;
        UpdateScales();
        // Called explicitly because UpdateScales refreshes the stats only when the highlight
        // changes, and the middle card was already set above.
        swapper?.UpdateStats();
        var state = UserService.Instance.GetUserTutorialState();
        if (state is (int)TutorialState.HQ_EQUIP_CARPART_EMPTYSLOT or (int)TutorialState.HQ_EQUIP_DRIVER1_EMPTYSLOT
            or (int)TutorialState.HQ_EQUIP_DRIVER2_EMPTYSLOT or (int)TutorialState.HQ_EQUIP_SPONSOR)
        {
            Invoke(nameof(AdvanceTutorial), 0.05f);
        }
    }

    private void AdvanceTutorial() => UserService.Instance.IncrementTutorialStep();

    /// <summary>
    /// Returns null and adds nothing when the parent or the template is unset.
    /// </summary>
    private ItemController? Make(Item card, float x)
    {
        if (m_cardsParent is null || m_cardTemplate is null)
        {
            return null;
        }
        var tile = m_cardTemplate(m_cardsParent);
        tile.SetItem(card, false, false);
        tile.progressionButton?.SceneObject.SetActive(false);
        tile.isInSwapMode = true;
        var rect = tile.SceneObject.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(x, 0f);
        m_cards.Add((rect, tile));
        return tile;
    }

    private void Placeholder(float x)
    {
        if (m_cardsParent is null || m_emptyCardTemplate is null)
        {
            return;
        }
        var rect = m_emptyCardTemplate(m_cardsParent).GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(x, 0f);
        m_cards.Add((rect, null));
    }

    /// <summary>Where a row let go at <paramref name="initialX"/> comes to rest: the nearest card that exists (a tie keeps the farther step).</summary>
    public static float SnapTarget(float initialX, int cardCount)
    {
        var target = 0f;
        var previous = target;
        // A negative position has moved the row left, towards the right-hand cards. The first of
        // those is the third card overall and each further one needs two more, hence i from 2 in
        // steps of 2. At -400 with 5 cards the loop steps to -303 and then -606; -303 is 97 away
        // against 206, so it wins.
        if (initialX < 0f && cardCount > 2)
        {
            var i = 2;
            do
            {
                previous = target;
                target -= Spacing;
                i += 2;
            }
            while (target > initialX && i < cardCount);
        }
        // The left side fills first, so two cards are enough for a step here. The loop also ends
        // at the last card: at 1000 with 4 cards it stops at 606, the second left card, and
        // returns that.
        if (initialX > 0f && cardCount > 1)
        {
            var i = 1;
            do
            {
                previous = target;
                target += Spacing;
                i += 2;
            }
            while (target < initialX && i < cardCount);
        }
        return MathF.Abs(previous - initialX) < MathF.Abs(target - initialX) ? previous : target;
    }

    /// <summary>
    /// Ignored during a scroll, which starts its own snap once its target arrives.
    /// </summary>
    public void SnapToClosestCard()
    {
        if (isScrolling)
        {
            return;
        }
        StartSnap(SnapTarget(Position, cardCount));
    }

    private void StartSnap(float target)
    {
        m_snapFrom = Position;
        m_snapTo = target;
        m_snapTime = 0f;
        m_snapping = true;
    }

    /// <summary>Scrolls until <paramref name="target"/> is the highlighted card, then centres it.</summary>
    public void ScrollToCard(AbstractItemController target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is not ItemController tile || swapper?.HighlightedInventoryCard is not { } highlighted)
        {
            return;
        }
        var targetX = X(tile);
        var highlightedX = X(highlighted);
        m_scrollTarget = tile;
        // A target to the right needs the row to move left, so the direction is negative.
        m_scrollDirection = targetX > highlightedX ? -1f : 1f;
        m_snapping = false;
        isScrolling = true;
    }

    private float X(ItemController tile) => tile.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.X;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A new touch stops a scroll or a snap where it is.
        isScrolling = false;
        m_snapping = false;
        m_dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (m_cardsParent?.Canvas is { } canvas)
        {
            // Both ends of the move are converted before subtracting, so the row travels in canvas
            // units, not screen pixels.
            var from = canvas.ScreenToCanvas(eventData.Position - eventData.Delta);
            var to = canvas.ScreenToCanvas(eventData.Position);
            Position += to.X - from.X;
            UpdateScales();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_dragging = false;
        SnapToClosestCard();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (isScrolling && m_scrollTarget is { } target)
        {
            // UpdateScales sets the highlight at the end of a frame, so arrival is seen one frame
            // after the card enters the band. A target destroyed meanwhile has no position to
            // read, and the row snaps to the nearest card instead.
            if (ReferenceEquals(swapper?.HighlightedInventoryCard, target) || !Objects.IsAlive(target))
            {
                isScrolling = false;
                // The scroll ends with its target in the middle, not merely in the band.
                StartSnap(Objects.IsAlive(target) ? -X(target) : SnapTarget(Position, cardCount));
            }
            else
            {
                var width = m_cardsParent?.Canvas?.Size.X ?? ScreenSpaceWidth;
                Position += dt * ScrollSpeed * width * m_scrollDirection;
            }
        }
        else if (m_snapping && !m_dragging)
        {
            m_snapTime += dt;
            // The factor 2 is 1 / SnapTime written out, so the two must change together: at 0.25 s
            // the row is halfway, at 0.5 s it is set to exactly m_snapTo.
            Position = m_snapTime >= SnapTime ? m_snapTo : m_snapFrom + ((m_snapTo - m_snapFrom) * Math.Clamp(2f * m_snapTime, 0f, 1f));
            if (m_snapTime >= SnapTime)
            {
                m_snapping = false;
            }
        }
        UpdateScales();
    }

    private const float ScreenSpaceWidth = Pitlane.Engine.ScreenSpace.ReferenceWidth;

    /// <summary>Scales each card by its distance from the middle; a card entering the middle band becomes the highlighted one.</summary>
    private void UpdateScales()
    {
        var half = (m_cardsParent?.Canvas?.Size.X ?? ScreenSpaceWidth) * 0.5f;
        ItemController? inBand = null;
        foreach (var (rect, tile) in m_cards)
        {
            var x = rect.AnchoredPosition.X + Position;
            // 1.3 in the middle, 1 from half a canvas width outwards; at a quarter of the width it
            // is 1.15.
            var scale = float.Lerp(MiddleScale, 1f, Math.Clamp(MathF.Abs(x) / half, 0f, 1f));
            rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (tile is not null && MathF.Abs(x) <= Band)
            {
                inBand = tile;
            }
        }
        // This runs every frame, so the stats are refreshed only when a different card has entered
        // the band.
        if (inBand is not null && swapper is { } s && !ReferenceEquals(s.HighlightedInventoryCard, inBand))
        {
            s.HighlightedInventoryCard = inBand;
            s.UpdateStats();
        }
    }

    /// <summary>The row's rectangle, for a guided tour.</summary>
    public RectTransform? GetCardsTuto() => m_cardsParent;
}
