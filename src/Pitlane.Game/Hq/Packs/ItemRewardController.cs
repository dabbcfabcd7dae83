using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Packs;

/// <summary>
/// One card face of pack opening: picture, category (or a blueprint's car and class), name, the
/// level shown on cards, stat bars, sponsor objective, rarity mark, and a copy count that counts up.
/// </summary>
public sealed class ItemRewardController : Component
{
    public const float ShortCountTime = 0.5f;
    public const int ShortCountUpTo = 7;

    public Label? cardType;
    public Label? cardName;
    public Label? cardLevel;
    public Image? cardImage;
    public Label? cardCount;
    public Label? m_objectiveText;
    public SceneObject? m_objectiveHolder;
    public SceneObject? newLabel;
    public SceneObject? m_stats;
    public Image? rarityIcon;
    public Image? frame;
    public List<Label> statNames = [];
    public List<Label> statValues = [];
    public SceneObject? m_baseParent;
    public SceneObject? m_blueprintParent;
    public Label? m_carName;
    public Label? m_category;
    public CardAnimController? scriptcardAnimController;

    /// <summary>The count animation's length for counts above seven.</summary>
    public float countAnimTime = 1.2f;

    public bool StartAnimCount;
    public int CardValue = -1;
    public int a;
    public int oldValue;
    public string hexColor = "FFFFFF";
    public float timer;
    public bool cardIsShown;
    public bool canShowNewLabel;

    public Item? Item { get; private set; }

    /// <summary>The stats the bars show (zero stats left out), last stat first.</summary>
    public List<CharacterStats> ShownStats { get; } = [];

    public static int FakeLevel(Item card) => card.cardRarity switch
    {
        CardRarity.RARE => card.level + 2,
        CardRarity.EPIC => card.level + 5,
        _ => card.level,
    };

    public void SetItem(Item newItem)
    {
        ArgumentNullException.ThrowIfNull(newItem);
        Item = newItem;
        var loc = Localiser.Current;
        if (cardImage is { } picture)
        {
            picture.Sprite = SpritePackerService.Instance.GetSprite(newItem.iconId.ToString(CultureInfo.InvariantCulture));
        }

        if (frame is { } border)
        {
            border.Color = RarityColours.Of(newItem.cardRarity);
        }

        var blueprint = newItem.itemType == InventoryItem.CAR;
        m_baseParent?.SetActive(!blueprint);
        m_blueprintParent?.SetActive(blueprint);
        if (blueprint)
        {
            SetText(m_carName, newItem.DisplayName);
            SetText(m_category, loc.Get("CarCategory." + newItem.gTcategory));
            m_stats?.SetActive(false);
            m_objectiveHolder?.SetActive(false);
        }
        else
        {
            SetText(cardType, Buildings.ItemController.KindName(newItem.subcategory));
            SetText(cardName, newItem.ShownName);
            SetText(cardLevel, FakeLevel(newItem).ToString(CultureInfo.InvariantCulture));
            SetStats();
        }

        if (rarityIcon is { } icon)
        {
            icon.SceneObject.SetActive(newItem.cardRarity is CardRarity.RARE or CardRarity.EPIC);
            icon.Color = RarityColours.Of(newItem.cardRarity);
        }
    }

    /// <summary>
    /// Fills the bars from the last stat up, leaving zero stats out of the display only: the card
    /// itself keeps every stat. The objective line shows when both objective stats are there.
    /// </summary>
    public void SetStats()
    {
        if (Item?.itemStats is not { } stats)
        {
            return;
        }

        ShownStats.Clear();
        m_stats?.SetActive(true);
        foreach (var label in statNames.Concat(statValues))
        {
            label.SceneObject.SetActive(false);
            label.RectTransform.ParentRect?.SceneObject.SetActive(false);
        }

        var lines = CardStatLines.Read(stats, statNames.Count);
        var colour = RarityColours.Of(Item.cardRarity);
        for (var bar = 0; bar < lines.Shown.Count; bar++)
        {
            var stat = lines.Shown[bar];
            ShownStats.Add(stat);
            statNames[bar].RectTransform.ParentRect?.SceneObject.SetActive(true);
            statNames[bar].SceneObject.SetActive(true);
            statValues[bar].SceneObject.SetActive(true);
            statNames[bar].Text = Localiser.Current.Get("ItemStat." + (stat.name ?? string.Empty).ToUpperInvariant());
            statValues[bar].Text = StatValueText(stat);
            statValues[bar].Color = colour;
        }

        if (lines.Overflow)
        {
            Log.Error(CardStatLines.OverflowError);
            return;
        }

        if (m_objectiveHolder is { } holder)
        {
            holder.SetActive(lines.HasObjective);
            if (lines.HasObjective && m_objectiveText is { } text)
            {
                text.Text = Localiser.Current.Get(lines.ObjectiveKey);
            }
        }
    }

    /// <summary>"+" before a multiplier (the word as written in lower case), then the value in its shortest form.</summary>
    /// <summary>The value on a card face: "+" for a multiplier, the value, then its unit a size smaller (none when the stat has no display constant, logged).</summary>
    public static string StatValueText(CharacterStats stat)
    {
        var name = stat.name ?? string.Empty;
        var unit = Buildings.StatConstants.Get(name)?.unit;
        if (unit is null)
        {
            Log.Warning("Careful; there is no cardScale set for stat: " + name);
        }

        return (name.Contains("multiplier", StringComparison.Ordinal) ? "+" : string.Empty)
            + stat.value.ToString("G", CultureInfo.InvariantCulture) + "<size=70%>" + Buildings.StatConstants.UnitText(unit) + "</size>";
    }

    public void SetCount(int i)
    {
        ActiveCardCount(true);
        var colour = RarityColours.Of(Item?.cardRarity ?? CardRarity.COMMON);
        hexColor = colour.ToHexRgb().TrimStart('#');
        CardValue = i;
        a = 0;
        oldValue = 0;
        timer = 0f;
        cardIsShown = false;
        WriteCount(0);
        var owned = Item is { } card ? UserService.Instance.GetInventoryItem(card.id)?.count ?? 0 : 0;
        canShowNewLabel = owned - i <= 0;
        if (canShowNewLabel && Item is { } fresh)
        {
            Settings.SetInt(BuildingKeys.For(fresh) + "hasNewCard", 1);
        }
    }

    public void ActiveCardCount(bool show) => cardCount?.RectTransform.ParentRect?.SceneObject.SetActive(show);

    public void EventAnimationCount() => WriteCount(0);

    /// <summary>The count stands at its number at once, as if it had run to its end.</summary>
    public void CompleteCount()
    {
        if (CardValue < 0)
        {
            return;
        }

        StartAnimCount = false;
        a = CardValue;
        oldValue = CardValue;
        cardIsShown = true;
        WriteCount(CardValue);
    }

    public void ShowNewLabel(bool value) => newLabel?.SetActive(value);

    public Transform? GetCardCount() => cardCount?.Transform;

    /// <summary>The count runs only once the reveal switches it on; halves round to even.</summary>
    public void Step(float delta)
    {
        ShowNewLabel(cardIsShown && canShowNewLabel);
        if (!StartAnimCount)
        {
            return;
        }

        if (CardValue <= ShortCountUpTo)
        {
            countAnimTime = ShortCountTime;
        }

        if (a > CardValue)
        {
            return;
        }

        if (timer > countAnimTime)
        {
            a = CardValue;
            StartAnimCount = false;
            cardIsShown = true;
        }
        else
        {
            timer += delta;
            a = Math.Min(CardValue, (int)Math.Round(timer / countAnimTime * CardValue, MidpointRounding.ToEven));
            if (a > oldValue)
            {
                SoundManager.Instance.PlaySound("Cash", 0.03f);
            }
        }

        oldValue = a;
        WriteCount(a);
        if (CardValue != 1 && a == CardValue - 1)
        {
            scriptcardAnimController?.FinishCardCount();
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    protected override void OnEnable() => ShowNewLabel(false);

    protected override void OnDisable() => WriteCount(CardValue);

    private void WriteCount(int number)
    {
        if (cardCount is { } label)
        {
            label.Text = "<sprite name=\"CARDCOUNT\" color=#" + hexColor + "> <size=70%>x</size>" + number.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is { } l)
        {
            l.Text = text;
        }
    }
}

/// <summary>The local setting prefix of the building a card belongs to, where its new-card mark is kept.</summary>
public static class BuildingKeys
{
    public static string For(Item card) => card.itemType switch
    {
        InventoryItem.CAR => "Workshop",
        InventoryItem.DRIVER => "DriverAcademy",
        InventoryItem.MARKETING => "Sponsors",
        InventoryItem.RESEARCH => "Research",
        _ => "Factory",
    };
}
