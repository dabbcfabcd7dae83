using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// A department's stat display: the stats of its slots' cards added into up to four bars, the head
/// slots' cards multiplying those totals, then the equipped car's own stats added.
/// </summary>
public class AbstractStatController : Component
{
    public AbstractController[] headSlotControllers = [];
    public List<AbstractController> slotControllers = new(4);
    public GenericStatContainer? stats;
    public string[] defaultStatNames = [];
    public Label? topText;

    public GenericStatContainer? Stats => stats;

    /// <summary>The four bar names and totals of the last computation.</summary>
    public (string[] Names, int[] Totals) Last { get; protected set; } = ([], []);

    public void InitializeStat() => ComputeStats();

    public void ComputeStats() => ComputeStats([]);

    public virtual void ComputeStats(List<Item> bonusItems)
    {
        stats?.SceneObject.SetActive(true);
        var names = new string[4];
        var totals = new int[4];
        for (var i = 0; i < 4; i++)
        {
            names[i] = i < defaultStatNames.Length ? defaultStatNames[i] : string.Empty;
        }
        foreach (var slot in slotControllers)
        {
            if (slot.SlotItem is { } card)
            {
                Add(card, names, totals);
            }
        }
        foreach (var head in headSlotControllers)
        {
            if (head.SlotItem is not { } card)
            {
                continue;
            }
            foreach (var stat in card.itemStats)
            {
                if (!HeadStatApplies(stat.name))
                {
                    continue;
                }
                for (var i = 0; i < 4; i++)
                {
                    if (stat.name.StartsWith(names[i], StringComparison.Ordinal))
                    {
                        totals[i] = (int)MathF.Floor(((stat.value / 100f) + 1f) * totals[i]);
                    }
                }
            }
        }
        if (UserService.Instance.GetEquippedCar() is { } car && AddsCarStats)
        {
            Add(car, names, totals);
        }
        Last = (names, totals);
        stats?.SetBarStats(names, totals);
    }

    /// <summary>Shows on the bars what putting <paramref name="newItem"/> in <paramref name="oldItem"/>'s place would change.</summary>
    public virtual void PreviewSwap(Item? oldItem, Item? newItem, bool isEmptySlot) => stats?.CheckBonusValues(oldItem, newItem, isEmptySlot);

    /// <summary>Whether the equipped car's stats join the totals (only where a bar names one).</summary>
    protected virtual bool AddsCarStats => true;

    /// <summary>Which head-card stats multiply; every one whose name starts with a bar's name, here.</summary>
    protected virtual bool HeadStatApplies(string statName) => true;

    /// <summary>Adds a card's stats to the bar of the same name (case ignored) or the first unnamed bar; a fifth name is dropped.</summary>
    protected static void Add(Item card, string[] names, int[] totals)
    {
        ArgumentNullException.ThrowIfNull(card);
        foreach (var stat in card.itemStats)
        {
            for (var i = 0; i < 4; i++)
            {
                if (names[i].Length == 0 || string.Equals(names[i], stat.name, StringComparison.OrdinalIgnoreCase))
                {
                    names[i] = stat.name;
                    totals[i] += (int)MathF.Floor(stat.value);
                    break;
                }
            }
        }
    }
}

/// <summary>The marketing display: only head-card stats ending in "_multiplier" multiply.</summary>
public sealed class MarketingStatController : AbstractStatController
{
    protected override bool HeadStatApplies(string statName) => statName.EndsWith("_multiplier", StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// The factory's display: the equipped car's four stats with the part cards, capped by its maximum
/// PI, the PI against that maximum, flashing green or red when a swap raises or lowers it.
/// </summary>
public sealed class FactoryStatController : AbstractStatController
{
    public const string MaxPopupName = "PIMaxPopup";
    public static readonly string[] CarStatNames = ["ACCELERATION", "TOP_SPEED", "RELIABILITY", "HANDLING"];

    /// <summary>The colours of a building's four bars, in order; the factory's bars show the car stats in the order above.</summary>
    public static readonly Color[] BarColours = [Palette.Accent, Palette.Warning, Palette.Secondary, Palette.Success];

    /// <summary>A car stat's colour wherever it is drawn as a bar, so the workshop and the factory agree whatever order each lists them in.</summary>
    public static Color BarColourOf(string? statName) =>
        BarColours[Math.Max(0, Array.FindIndex(CarStatNames, n => string.Equals(n, statName, StringComparison.OrdinalIgnoreCase)))];

    public Label? m_carPI;
    public Label? m_carPITitle;
    public Image? m_carPiBackground;
    public Color m_basePiColor = Palette.Text;
    public Color m_maxPiColor = Palette.Warning;
    public float oldPI = -1f;
    public float currentPI = -1f;
    public bool checkPI;
    public bool firstPopup = true;

    private float m_flashTimer = -1f;
    private Color m_flashStart;

    private List<Item> m_parts = [];

    public void CheckPIChanged() => checkPI = true;

    /// <summary>
    /// The bars show what the car's figures become with the card in the slot's place: a part's flat
    /// bonus and its percentage both count, on the parts the car has, within its maximum.
    /// </summary>
    public override void PreviewSwap(Item? oldItem, Item? newItem, bool isEmptySlot)
    {
        if (stats is not { } container || oldItem is null || newItem is null || UserService.Instance.GetEquippedCar() is not { } car)
        {
            stats?.ResetBonusValues();
            return;
        }
        // A card already fitted elsewhere trades places with the slot's card: the car keeps both.
        var parts = m_parts.Any(p => p.id == newItem.id)
            ? m_parts
            : [.. m_parts.Where(p => isEmptySlot || p.id != oldItem.id), newItem];
        var swapped = CarFigures.Of(car, parts).Values;
        for (var i = 0; i < swapped.Length && i < container.statBars.Count; i++)
        {
            var bar = container.statBars[i];
            bar.SetBonusValue(swapped[i] - bar.m_currentValue);
        }
    }

    public override void ComputeStats(List<Item> bonusItems)
    {
        ArgumentNullException.ThrowIfNull(bonusItems);
        stats?.SceneObject.SetActive(true);
        if (UserService.Instance.GetEquippedCar() is not { } car)
        {
            return;
        }
        // Without the slots' cards (a car card levelled up) the car keeps the parts fitted to it.
        m_parts = bonusItems.Count > 0 ? [.. bonusItems] : [.. UserService.Instance.GetCarInventory(car).carParts.OfType<Item>()];
        var figures = CarFigures.Of(car, m_parts);
        var values = figures.Values;
        var pi = (float)figures.Pi;
        var max = figures.Max;
        oldPI = currentPI;
        currentPI = pi;
        if (m_carPI is { } text)
        {
            text.Color = m_basePiColor;
            if (checkPI && currentPI > 0f && oldPI > 0f)
            {
                if (currentPI != oldPI)
                {
                    FlashPIColor(currentPI > oldPI);
                }
                checkPI = false;
            }
            text.Text = pi.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var rarity = Packs.RarityColours.Of(car.cardRarity);
        if (m_carPiBackground is { } back)
        {
            back.Color = max <= pi ? m_maxPiColor : rarity;
        }
        if (m_carPITitle is { } title)
        {
            title.Color = max <= pi ? m_maxPiColor : rarity;
        }
        Last = (CarStatNames, values);
        stats?.SetBarStats(CarStatNames, values);
        stats?.SetBarOverflows(figures.Excess);
        MaxPopup(pi, max, car);
    }

    private void MaxPopup(float pi, float max, Item car)
    {
        if (!firstPopup)
        {
            if (oldPI == pi && pi >= max && UserService.Instance.PIPopupAlreadyOpened)
            {
                return;
            }
            if (pi >= max && Shell.PopupController.HasTemplate(MaxPopupName) && Shell.PopupController.Ensure().OpenPanel(MaxPopupName, false, true, true) is { } popup)
            {
                // The car's front view, and its maximum reached: max/max.
                if (popup.MainImage is { } picture)
                {
                    picture.SpritePath = Race.Selection.CarPictureService.FrontView(car);
                }

                if (popup.MainText is { } text)
                {
                    var maxText = max.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (text.SceneObject.GetComponent<LocalisedText>() is { } localised)
                    {
                        localised.Enabled = false;
                    }

                    text.Text = Engine.Localisation.Localiser.Current.Get("WorkshopUI.PIMaxText") + "\n" + maxText + "/" + maxText;
                }
            }
            firstPopup = true;
        }
        else
        {
            firstPopup = false;
        }
        if (oldPI < 0f)
        {
            UserService.Instance.PIPopupAlreadyOpened = true;
        }
    }

    /// <summary>Holds green (better) or red (worse) for 1.5 s, then fades back over 1 s.</summary>
    public void FlashPIColor(bool isBetter)
    {
        m_flashStart = isBetter ? Palette.Success : Palette.Danger;
        m_flashTimer = 0f;
        if (m_carPI is { } text)
        {
            text.Color = m_flashStart;
        }
    }

    protected override void Update()
    {
        if (m_flashTimer < 0f || m_carPI is not { } text)
        {
            return;
        }
        if (m_flashTimer >= 2.5f)
        {
            text.Color = m_basePiColor;
            m_flashTimer = -1f;
            return;
        }
        var t = Math.Clamp(m_flashTimer - 1.5f, 0f, 1f);
        text.Color = Color.Lerp(m_flashStart, m_basePiColor, t);
        m_flashTimer += Time.DeltaTime;
    }
}
