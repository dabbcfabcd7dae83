using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// The research building's work: the researcher cards in its four slots set the odds of the
/// rarities and shorten the research time; a launched research is a timed order that, once due
/// and collected, turns into part cards drawn from the catalogue.
/// </summary>
public sealed class ResearchPanelController : Component
{
    public const string EventId = "ResearchBlueprints";

    public const int SlotCount = 4;

    public float maxTimerValue = 360f;
    public float timer;
    public int commonPercent;
    public int rarePercent;
    public int epicPercent;
    public Subcategory[] bpResearchedDic = new Subcategory[SlotCount];
    public TimedEvent? currentEvent;

    /// <summary>The blueprint shown for each researcher (by its slot), copied from the template under <see cref="researchBPParent"/>.</summary>
    public Dictionary<int, SceneObject> blueprintsDic = [];
    public SceneObject? blueprintTemplate;
    public RectTransform? researchBPParent;

    /// <summary>The odds row's three bars, each spanning its share of the row (hidden at 0).</summary>
    public RectTransform? commonBarObj;
    public RectTransform? rareBarObj;
    public RectTransform? epicBarObj;

    /// <summary>The running research's entries, one per slot, under their group.</summary>
    public SceneObject? blueprintsParent;
    public ResearchItemController[] blueprints = [];

    /// <summary>The face-down cards of a finished research, one per slot, under their group.</summary>
    public SceneObject? flippedCardsParent;
    public SceneObject[] flippedCards = [];

    public SceneObject? GetBlueprintTemplate() => blueprintTemplate;

    /// <summary>
    /// Shows the blueprint of a researcher's part. A researcher already shown keeps its copy, which
    /// takes the part of the card now in its slot.
    /// </summary>
    public void AddBlueprints(SceneObject? blueprint, int researcherID, Subcategory cat)
    {
        if (blueprintsDic.TryGetValue(researcherID, out var shown))
        {
            if (shown.GetComponent<ResearchBlueprint>() is { } kept && kept.blueprintType != cat)
            {
                kept.ChangeCardType(cat);
            }

            return;
        }

        if (blueprint is null || researchBPParent is null)
        {
            return;
        }

        var wasShown = blueprint.ActiveSelf;
        blueprint.GetComponent<ResearchBlueprint>()?.ChangeCardType(cat);
        blueprint.SetActive(true);
        var copy = Objects.Instantiate(blueprint, researchBPParent.Transform);
        copy.Name = "Blueprint" + (researchBPParent.Transform.ChildCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.GetComponent<ResearchBlueprint>()?.ChangeCardType(cat);
        blueprintsDic[researcherID] = copy;
        copy.SetActive(true);
        blueprint.SetActive(wasShown);
        blueprintTemplate?.SetActive(false);
        Arrange();
    }

    public void RemoveBlueprints(int researcherID)
    {
        if (blueprintsDic.Remove(researcherID, out var copy))
        {
            Objects.Destroy(copy);
            Arrange();
        }
    }

    // The blueprints stand in a row in slot order.
    private void Arrange()
    {
        var i = 0;
        foreach (var (_, copy) in blueprintsDic.OrderBy(p => p.Key))
        {
            if (copy.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2((i - ((blueprintsDic.Count - 1) * 0.5f)) * BlueprintSpacing, 0f);
            }

            i++;
        }
    }

    public const float BlueprintSpacing = 258f;

    /// <summary>The result view's cards: one face down for each slot a researcher worked in.</summary>
    public void SetFlippedCards()
    {
        flippedCardsParent?.SetActive(true);
        for (var i = 0; i < flippedCards.Length; i++)
        {
            flippedCards[i].SetActive(i < bpResearchedDic.Length && bpResearchedDic[i] != Subcategory.DEFAULT);
        }
    }

    /// <summary>
    /// The running view's entries: a part for each researcher the order counted (so a restart, or
    /// a researcher taken out meanwhile, still shows what will come), each gauge filling to the end.
    /// </summary>
    public void SetBlueprints()
    {
        blueprintsParent?.SetActive(true);
        var parts = RunningParts(currentEvent);
        for (var i = 0; i < blueprints.Length; i++)
        {
            blueprints[i].SetResearchItem(i < parts.Count ? parts[i] : Subcategory.DEFAULT, currentEvent, timer);
        }
    }

    /// <summary>The parts an order will bring, one entry per card, in the order's own order (aero, chassis, engine).</summary>
    public static List<Subcategory> RunningParts(TimedEvent? order)
    {
        var parts = new List<Subcategory>();
        if (order is null)
        {
            return parts;
        }
        foreach (var (part, count) in order.GetResearchBlueprints())
        {
            parts.AddRange(Enumerable.Repeat(part, Math.Max(0, count)));
        }
        return parts;
    }

    /// <summary>Which of the groups shows: the blueprints with the slots, the face-down cards with the result.</summary>
    public void ShowGroups()
    {
        researchBPParent?.SceneObject.SetActive(View == ResearchView.Slots);
        if (View == ResearchView.Running)
        {
            SetBlueprints();
        }
        else
        {
            blueprintsParent?.SetActive(false);
        }
        if (View == ResearchView.Result)
        {
            SetFlippedCards();
        }
        else
        {
            flippedCardsParent?.SetActive(false);
        }
    }

    /// <summary>The odds as shown (never negative, summing to 100), or all 0 when no researcher sits in a slot.</summary>
    public (int Common, int Rare, int Epic) ShownOdds { get; private set; }

    public bool CanResearch { get; private set; }

    /// <summary>Which of the three views shows: the slots, the running research, or the result.</summary>
    public ResearchView View { get; private set; } = ResearchView.Slots;

    /// <summary>Where the collected cards go: the pack-opening screen's queue in the headquarters (which credits them); without it straight into the inventory.</summary>
    public static Action<List<int>> AddIndividualCardsToQueue { get; set; } = ids =>
    {
        if (Shell.UIService.Instance is { } ui && Objects.IsAlive(ui))
        {
            ui.PackOpeningPanel.AddIndividualCardsToQueue(ids);
        }
        else
        {
            AddToInventory(ids);
        }
    };

    private Random m_random = new();

    /// <summary>Seeds the draw of part cards (its own generator, never the race's).</summary>
    public void SetSeed(int seed) => m_random = new Random(seed);

    /// <summary>The researcher cards placed in the research team's slots, by slot.</summary>
    public static Item?[] SlotCards()
    {
        var cards = new Item?[SlotCount];
        foreach (var card in UserService.Instance.GetEquippedItems())
        {
            // The research team's slots are numbered 1 to 4.
            if (ItemToBuildingMapper.ItemToInventoryMapped(card) == InventoryGroup.RESEARCH_TEAM && card.slot is >= 1 and <= SlotCount)
            {
                cards[card.slot - 1] = card;
            }
        }
        return cards;
    }

    /// <summary>Gathers the slots: odds from "boost_rare" and "boost_epic", time cut by each "time_research" percent in turn.</summary>
    public void UpdateBars() => UpdateBars(SlotCards());

    public void UpdateBars(IReadOnlyList<Item?> cards)
    {
        timer = maxTimerValue;
        commonPercent = rarePercent = epicPercent = 0;
        bpResearchedDic = new Subcategory[SlotCount];
        for (var i = 0; i < cards.Count && i < SlotCount; i++)
        {
            if (cards[i] is not { } card || string.IsNullOrEmpty(card.Name))
            {
                continue;
            }
            commonPercent = 100;
            foreach (var stat in card.itemStats)
            {
                var value = (int)stat.value;
                switch (stat.name.ToLowerInvariant())
                {
                    case "boost_rare":
                        rarePercent += value;
                        break;
                    case "boost_epic":
                        epicPercent += value;
                        break;
                    case "time_research":
                        timer = Math.Clamp(timer - (value / 100f * timer), 0f, maxTimerValue);
                        break;
                }
            }
            bpResearchedDic[i] = card.subcategory;
        }
        SetBars(commonPercent, rarePercent, epicPercent);
    }

    /// <summary>The shown odds: over 100 takes from common first, then rare; under 100 fills common.</summary>
    public void SetBars(int common, int rare, int epic)
    {
        while (common + rare + epic > 100)
        {
            if (common > 0)
            {
                common--;
            }
            else if (rare > 0)
            {
                rare--;
            }
            else
            {
                epic--;
            }
        }
        if (common == 0 && rare == 0 && epic == 0)
        {
            ShownOdds = (0, 0, 0);
            timer = maxTimerValue;
            CanResearch = false;
            PlaceBars(0, 0, 0);
            return;
        }
        if (common + rare + epic < 100)
        {
            common = 100 - epic - rare;
        }
        ShownOdds = (common, rare, epic);
        CanResearch = true;
        PlaceBars(common, rare, epic);
    }

    /// <summary>Where each bar starts and ends along the row (0 to 1): common, then rare, then epic to the end.</summary>
    public static ((float From, float To) Common, (float From, float To) Rare, (float From, float To) Epic) BarSpans(int common, int rare, int epic)
    {
        var a = common / 100f;
        var b = (common + rare) / 100f;
        return ((0f, a), (a, b), (b, 1f));
    }

    private void PlaceBars(int common, int rare, int epic)
    {
        var (c, r, e) = BarSpans(common, rare, epic);
        Place(commonBarObj, c, common);
        Place(rareBarObj, r, rare);
        Place(epicBarObj, e, epic);

        static void Place(RectTransform? bar, (float From, float To) span, int value)
        {
            if (bar is null)
            {
                return;
            }
            bar.SceneObject.SetActive(value != 0);
            bar.AnchorMin = bar.AnchorMin with { X = span.From };
            bar.AnchorMax = bar.AnchorMax with { X = span.To };
            // Two units either side keep a seam between neighbouring bars.
            bar.OffsetMin = bar.OffsetMin with { X = 2f };
            bar.OffsetMax = bar.OffsetMax with { X = -2f };
        }
    }

    public string PlannedTimeText() =>
        Localiser.Current.Get("ResearchBuilding.ResearchTime", TimeService.Instance.GetTimerString(GameDates.Add(TimeService.Instance.GetTime(), TimeSpan.FromMinutes(timer))));

    /// <summary>Starts a research with the slots as they are; nothing when no researcher sits in a slot or one runs.</summary>
    public TimedEvent? LaunchResearch()
    {
        var time = TimeService.Instance;
        if (!CanResearch || time.GetTimedEvents(EventId).Count > 0 || time.GetDoneEvents(EventId).Count > 0)
        {
            return null;
        }
        var order = new TimedEvent { EventID = EventId, ItemID = -1 };
        order.SetResearchBlueprints(bpResearchedDic);
        order.SetResearchRarity([commonPercent - epicPercent - rarePercent, rarePercent, epicPercent]);
        order.SaveDateTime(GameDates.Add(time.GetTime(), TimeSpan.FromMinutes(timer)));
        currentEvent = order;
        time.AddTimedEvent(order);
        View = ResearchView.Running;
        return order;
    }

    /// <summary>Finds the research again when the panel shows: running, finished, or none.</summary>
    public void Refresh()
    {
        UpdateBars();
        var time = TimeService.Instance;
        if (time.GetTimedEvents(EventId).FirstOrDefault() is { } running)
        {
            currentEvent = running;
            View = running.IsReady ? ResearchView.Result : ResearchView.Running;
        }
        else if (time.GetDoneEvents(EventId).FirstOrDefault() is { } done)
        {
            currentEvent = done;
            View = ResearchView.Result;
        }
        else
        {
            currentEvent = null;
            View = ResearchView.Slots;
        }
        if (View == ResearchView.Result)
        {
            LocalSettingsKeys.ShouldHighlightFacilities.Set(1);
            Settings.Save();
        }
    }

    public string? CountdownText() => currentEvent is { } order && !order.IsReady
        ? Localiser.Current.Get("ResearchBuilding.EndsIn", TimeService.Instance.GetTimerString(order.GetResoTime()))
        : null;

    /// <summary>Draws the part cards of a finished research, gives the researchers back and clears the order.</summary>
    public List<int>? Collect()
    {
        if (currentEvent is not { } order || !order.IsReady)
        {
            BackendEnvironment.Log.Error("Trying to collect but research isn't done.");
            return null;
        }
        foreach (var card in SlotCards())
        {
            if (card is { isUsed: true })
            {
                UserService.Instance.RemoveItemFromSlot(card);
            }
        }
        var rarity = order.GetResearchRarity();
        var common = rarity.ElementAtOrDefault(0);
        var rare = rarity.ElementAtOrDefault(1);
        var ids = new List<int>();
        foreach (var (_, count) in order.GetResearchBlueprints())
        {
            for (var i = 0; i < count; i++)
            {
                if (GetRandomCard(common, rare) is { } card)
                {
                    ids.Add(card.id);
                }
            }
        }
        TimeService.Instance.ClearEvent(order);
        currentEvent = null;
        View = ResearchView.Slots;
        AddIndividualCardsToQueue(ids);
        if (HqFacilitiesMessagesController.Instance is { } messages)
        {
            messages.researchRecentlyFinished = false;
        }
        LocalSettingsKeys.ShouldHighlightFacilities.Set(0);
        Settings.Save();
        UIService.Instance?.UpdateButtonsTutorial();
        return ids;
    }

    /// <summary>The rarity a roll of 1 to 100 falls in with these odds.</summary>
    public static CardRarity RarityOfRoll(int roll, int common, int rare) =>
        roll <= common ? CardRarity.COMMON : roll <= common + rare ? CardRarity.RARE : CardRarity.EPIC;

    /// <summary>
    /// One part card (aero, chassis or engine, any subcategory) of a rolled rarity; a rarity with no
    /// card in the catalogue draws from the nearest rarity that has some.
    /// </summary>
    public Item? GetRandomCard(int common, int rare)
    {
        var pools = new Dictionary<CardRarity, List<Item>> { [CardRarity.COMMON] = [], [CardRarity.RARE] = [], [CardRarity.EPIC] = [] };
        foreach (var type in new[] { InventoryItem.AERO, InventoryItem.CHASSIS, InventoryItem.ENGINE })
        {
            foreach (var card in DatabaseService.Instance.GetAllItemsByType(type, Subcategory.DEFAULT))
            {
                if (pools.TryGetValue(card.cardRarity, out var pool))
                {
                    pool.Add(card);
                }
                else
                {
                    BackendEnvironment.Log.Warning("Les cartes de type " + card.cardRarity + " n'ont rien à faire ici !");
                }
            }
        }
        var rolled = RarityOfRoll(m_random.Next(1, 101), common, rare);
        var list = NearestWithCards(pools, rolled);
        return list is { Count: > 0 } ? list[m_random.Next(list.Count)] : null;
    }

    public static List<Item>? NearestWithCards(IReadOnlyDictionary<CardRarity, List<Item>> pools, CardRarity rolled)
    {
        CardRarity[] order = [CardRarity.COMMON, CardRarity.RARE, CardRarity.EPIC];
        var at = Array.IndexOf(order, rolled);
        for (var distance = 0; distance < order.Length; distance++)
        {
            // Below first, so a missing epic falls back to rare before anything else.
            foreach (var index in new[] { at - distance, at + distance })
            {
                if (index >= 0 && index < order.Length && pools[order[index]].Count > 0)
                {
                    return pools[order[index]];
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Opens the fast-tracking over the running research. The finishing action goes with this
    /// opening only, and runs only once the credits are paid.
    /// </summary>
    public void OpenFastTrackPopup()
    {
        if (currentEvent is not { } order)
        {
            return;
        }
        // The research building's picture heads it, as a building's own heads its construction.
        FastTrackingPanelController.Open(BuildingIcons.PicturePath(BuildingType.RESEARCH), order, () =>
        {
            order.SaveDateTime(TimeService.Instance.GetTime());
            TimeService.Instance.SaveTimeEvents();
            View = ResearchView.Result;
            BuildingUIController.Instance?.Redraw();
        });
    }

    private static void AddToInventory(List<int> ids)
    {
        var users = UserService.Instance;
        foreach (var id in ids)
        {
            if (users.GetInventoryItem(id) is { } owned)
            {
                EventService.Instance?.TriggerEvent(new OnCardAdded(owned, 1));
            }
            else if (DatabaseService.Instance.GetAllItems().Find(c => c.id == id) is { } fresh)
            {
                EventService.Instance?.TriggerEvent(new OnCardAcquired(fresh, false));
            }
        }
    }
}
