using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Packs;

/// <summary>One entry of the pack-opening queue: card ids in the order received (repeats are copies), the pack's name, and whether a pack is shown.</summary>
public sealed record PoBooster(List<int> itemIds, string? textureName, bool showBlister);

/// <summary>
/// The full-screen overlay on which every card a player receives is revealed. Boosters arrive
/// as a blister pack the player taps open, loose cards without one; each tap reveals the next
/// distinct card with its copy count, and after the last card the cards lie in two columns.
/// The next tap goes on to the next entry or closes the screen.
/// </summary>
public sealed class PackOpeningPanel : Component
{
    public const int OpenBoosterObjective = QuestsService.OPEN_BOOSTER;
    public const float FlipPause = 0.3f;
    public const float LastCardPause = 1f;
    public const float SplitPause = 1f;
    public const float LayoutMoveTime = 0.3f;
    public const float LayoutScale = 1f;
    public const int ScrollFrom = 7;

    /// <summary>The laid-out cards' columns and rows, as shares of the laid-out area.</summary>
    public static Vector2 LayoutAnchor(int i) => new(0.275f + 0.45f * (i % 2), 0.8333333f - 0.3f * (i / 2));

    private readonly Queue<PoBooster> m_boosterQueue = new();
    private readonly Stack<CardAnimController> m_instantiatedCards = new();
    private readonly Stack<CardAnimController> m_flippedCards = new();
    private readonly List<Camera> m_mainCams = [];
    private readonly List<(SceneObject Geometry, bool WasActive)> m_objectsWereActive = [];

    /// <summary>The scenery hidden while the screen shows, registered by <see cref="PackOpeningRegisterer"/>.</summary>
    private static readonly List<SceneObject> geometryToDeactivate = [];
    private static readonly Lock s_geometryLock = new();

    /// <summary>The registered scenery of one game (the list is shared by every engine of the process).</summary>
    public static List<SceneObject> GeometryOf(EngineRuntime runtime)
    {
        lock (s_geometryLock)
        {
            return [.. geometryToDeactivate.Where(g => g.Runtime == runtime && Objects.IsAlive(g))];
        }
    }

    public static void RegisterGeometry(SceneObject geometry)
    {
        lock (s_geometryLock)
        {
            geometryToDeactivate.RemoveAll(g => !Objects.IsAlive(g));
            if (!geometryToDeactivate.Contains(geometry))
            {
                geometryToDeactivate.Add(geometry);
            }
        }
    }
    private readonly List<Routine> m_routines = [];

    public PoBooster? currentBooster;
    public List<Item> cardsContent = [];
    public CardAnimController? lastCard;
    public int numberOfCards;
    public Item? ActualCard;
    public bool openRateUs;
    public List<Item> blueprintCars = [];

    // Set by the builder.
    public SceneObject? parent;
    public Button? button;
    public RectTransform? stackPlace;
    public RectTransform? revealPlace;
    public RectTransform? arrival;
    public ScrollRect? scroll;
    public Label? remainingCardCount;
    public SceneObject? remainingHolder;
    public Label? hint;
    public RarityBurst? rarityFX1;
    public RarityBurst? rarityFX2;
    public RarityBurst? rarityFX3;
    public Camera? rewardCamera;
    public CardsPack? pack;
    public Vector2 BasicArrival;

    /// <summary>What the tap button does now, for tests and the hint line.</summary>
    public string TapAction { get; private set; } = "None";

    public static PackOpeningPanel? Instance { get; set; }

    public int Queued => m_boosterQueue.Count;

    public int StackedCount => m_instantiatedCards.Count;

    public IReadOnlyCollection<CardAnimController> FlippedCards => m_flippedCards;

    public bool IsOpen => parent is { } root && root.ActiveInHierarchy;

    public Button? Button => button;

    public RectTransform? GetArrival() => arrival;

    /// <summary>A booster's cards, already credited by the booster service, shown in a pack named <paramref name="textureName"/>.</summary>
    public void AddBoosterToQueue(IReadOnlyList<int> itemsIDs, string textureName)
    {
        ArgumentNullException.ThrowIfNull(itemsIDs);
        Log.Info("PackOpeningPanel.AddBoosterToQueue");
        Enqueue(new PoBooster([.. itemsIDs], textureName, true));
    }

    /// <summary>
    /// Loose cards (one id per copy) credited here and shown without a pack: an owned card gets
    /// one more copy, any other id becomes a new card of the player.
    /// </summary>
    public void AddIndividualCardsToQueue(IReadOnlyList<int> itemsIDs)
    {
        ArgumentNullException.ThrowIfNull(itemsIDs);
        BundleService.SetGainsBusy(true);
        BundleService.CreditCards(itemsIDs);
        Enqueue(new PoBooster([.. itemsIDs], null, false));
    }

    /// <summary>
    /// Loose cards (one id per copy) revealed on the headquarters' pack opening, which credits
    /// them; with no headquarters up they are credited at once, with nothing shown.
    /// </summary>
    public static void ShowOrCredit(IReadOnlyList<int> itemsIDs)
    {
        if (UIService.Instance is { } ui && Objects.IsAlive(ui))
        {
            ui.PackOpeningPanel.AddIndividualCardsToQueue(itemsIDs);
        }
        else
        {
            BundleService.CreditCards(itemsIDs);
        }
    }

    /// <summary>Loose cards as card records with their copy counts; the same as one id per copy.</summary>
    public void AddIndividualCardsToQueue(IEnumerable<(Item Card, int Count)> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        AddIndividualCardsToQueue([.. cards.SelectMany(c => Enumerable.Repeat(c.Card.id, Math.Max(0, c.Count)))]);
    }

    private void Enqueue(PoBooster entry)
    {
        if (entry.itemIds.Count == 0)
        {
            // An entry without a card would stall the stacking: it is dropped, and the screen is given
            // back when nothing else is showing or waiting.
            Log.Warning("PackOpeningPanel: an entry without cards is skipped");
            if (currentBooster is null && m_boosterQueue.Count == 0 && !IsOpen)
            {
                FaderManager.Instance.SetClear();
                BundleService.SetGainsBusy(false);
            }

            return;
        }

        m_boosterQueue.Enqueue(entry);
        if (currentBooster is null)
        {
            NextBooster();
        }
    }

    public void NextBooster()
    {
        Log.Info("PackOpeningPanel.NextBooster");
        ResetArrival();
        if (currentBooster is not null)
        {
            Log.Error("You shouldn't call this method if the current booster hasn't been fully dealt with");
        }

        if (!m_boosterQueue.TryDequeue(out var next))
        {
            currentBooster = null;
            return;
        }

        currentBooster = next;
        if (next.showBlister)
        {
            InitializePanel(next);
            QuestsService.Instance.IncrementQuestObjective(OpenBoosterObjective, 1);
        }
        else
        {
            InitializeIndividualCards(next);
        }
    }

    private void InitializePanel(PoBooster entry)
    {
        Log.Info("PackOpeningPanel.InitializePanel");
        FaderManager.Instance.FadeIn(0.5f);
        Show();
        DestroyCards();
        BuildContent(entry);
        ShowPack(entry.textureName ?? BundleService.StarterPackName);
        SaveAll();
    }

    private void InitializeIndividualCards(PoBooster entry)
    {
        FaderManager.Instance.FadeIn(0.5f);
        Show();
        DestroyCards();
        BuildContent(entry);
        ClearListeners();
        Run(StackCards(0f, isBooster: false));
        SaveAll();
    }

    private static void SaveAll()
    {
        UserService.Instance.SaveInventoryToGS();
        UserService.Instance.RequestSaveUserToGS();
    }

    private void BuildContent(PoBooster entry)
    {
        var content = new List<Item>();
        foreach (var id in entry.itemIds)
        {
            if (UserService.Instance.GetInventoryItem(id) is { } owned)
            {
                content.Add(owned);
            }
            else if (DatabaseService.Instance.GetItemFromDB(id) is { } card)
            {
                card.count = 1;
                content.Add(card);
            }
        }

        if (UserService.Instance.GetUserTutorialState() > (int)TutorialState.CLOSE_WELCOME_PACK)
        {
            // Blueprints first, then the rarest: the stack is revealed from its top, so the commonest comes first.
            content = [.. content.OrderBy(c => c.itemType == InventoryItem.CAR ? 0 : 1).ThenByDescending(c => (int)c.cardRarity)];
        }

        cardsContent = content;
        m_instantiatedCards.Clear();
        m_flippedCards.Clear();
        if (scroll is { } view)
        {
            view.Enabled = false;
            view.NormalizedPosition = new Vector2(0f, 1f);
        }
    }

    private void ShowPack(string textureName)
    {
        Log.Info("PackOpeningPanel.ShowPack : " + textureName);
        if (pack is null)
        {
            Run(StackCards(0f, isBooster: true));
            return;
        }

        pack.Reset(textureName);
        pack.OnPackClicked = OpenPack;
        ClearListeners();
        if (button is { } tap)
        {
            tap.Interactable = false;
        }

        SetHint("Packs.TAP_PACK");
    }

    /// <summary>The pack's tap: nothing until its intro has finished, then it tears open and the cards come out.</summary>
    public void OpenPack()
    {
        if (pack is not { FinishBoosterAnimStart: true, onlyOnce: true } shown)
        {
            return;
        }

        shown.onlyOnce = false;
        shown.StartOpenAnimation();
        ClearListeners();
        if (button is { } tap)
        {
            tap.Interactable = false;
        }

        SetHint(null);
        Run(StackCards(CardsPack.TearLength, isBooster: true));
    }

    private IEnumerator StackCards(float timeToWait, bool isBooster)
    {
        yield return timeToWait > 0f ? new WaitForSeconds(timeToWait) : null;
        if (isBooster)
        {
            pack?.Hide();
        }

        var counts = new List<(Item Card, int Count)>();
        foreach (var card in cardsContent)
        {
            var at = counts.FindIndex(c => c.Card.id == card.id);
            if (at < 0)
            {
                counts.Add((card, 1));
            }
            else
            {
                counts[at] = (counts[at].Card, counts[at].Count + 1);
            }

            if (card.gTcategory >= 0)
            {
                Settings.SetInt("HighlightGR" + card.gTcategory, 1);
            }
        }

        foreach (var (card, count) in counts)
        {
            var shown = DatabaseService.Instance.GetItemFromDB(card.id) ?? card;
            var anim = RewardCardBuilder.Build(this, stackPlace!);
            anim.scriptPackOpeningPanel = this;
            anim.ScriptItemrewardController.SetItem(shown);
            anim.ScriptItemrewardController.SetCount(count);
            anim.ScriptItemrewardController.ActiveCardCount(false);
            anim.SceneObject.SetActive(false);
            m_instantiatedCards.Push(anim);
        }

        if (m_instantiatedCards.TryPeek(out var top))
        {
            top.SceneObject.SetActive(true);
        }

        remainingHolder?.SetActive(true);
        WriteRemaining();
        Listen("FlipCards", FlipCards);
        FlipCards();
    }

    /// <summary>A tap while cards are stacked: the next card turns over.</summary>
    public void FlipCards()
    {
        var state = (TutorialState)UserService.Instance.GetUserTutorialState();
        if (state.ToString().Contains("WAIT", StringComparison.Ordinal))
        {
            return;
        }

        numberOfCards++;
        var before = m_instantiatedCards.Count;
        if (m_instantiatedCards.TryPop(out var card))
        {
            var item = card.ScriptItemrewardController.Item!;
            if (item.itemType == InventoryItem.CAR && !(UserService.Instance.User?.purchasedCars?.Contains(item.id) ?? false))
            {
                if (Settings.GetInt("ShouldHighlightWorkshop", 0) != 1)
                {
                    Settings.SetInt("ShouldHighlightWorkshop", 1);
                    Settings.Save();
                    BottomPanelController.Instance?.UpdateButtonsTutorial();
                }

                blueprintCars.Add(item);
            }

            if (m_instantiatedCards.TryPeek(out var next))
            {
                next.SceneObject.SetActive(true);
            }

            m_flippedCards.Push(card);
            card.StartFlip(revealPlace!);
            lastCard?.FinishAnimCard();
            lastCard = card;
            card.ScriptItemrewardController.ActiveCardCount(true);
            ActualCard = item;
            WriteRemaining();
            if ((int)state > (int)TutorialState.HEADQUARTERS && (int)state <= (int)TutorialState.WELCOME_PACK_SPONSOR)
            {
                UserService.Instance.IncrementTutorialStep();
            }

            SoundManager.Instance.PlaySound("Slice", 0.03f);
        }

        if (before == 0)
        {
            CloseRewards();
            return;
        }

        if (before == 1)
        {
            remainingHolder?.SetActive(false);
        }

        Run(WaitforFlip(before));
    }

    private IEnumerator WaitforFlip(int i)
    {
        ClearListeners();
        if (i == 1)
        {
            yield return new WaitForSeconds(LastCardPause);
            Listen("SplitCards", SplitCards);
            SetHint("Packs.TAP_CONTINUE");
        }
        else
        {
            yield return new WaitForSeconds(FlipPause);
            Listen("FlipCards", FlipCards);
        }
    }

    /// <summary>The rarity burst of the card just revealed, tinted by its rarity.</summary>
    public void FXRarity()
    {
        if (ActualCard is not { } card)
        {
            return;
        }

        var colour = RarityColours.Of(card.cardRarity);
        var (count, size, sound, volume) = card.cardRarity switch
        {
            CardRarity.COMMON => (20, 18f, "Rarity_Common", 0.15f),
            CardRarity.RARE => (30, 20f, "Rarity_Rare", 0.2f),
            CardRarity.EPIC => (40, 25f, "Rarity_Epic", 0.2f),
            CardRarity.LEGENDARY => (40, 25f, "Rarity_Legendary", 0.2f),
            _ => (40, 25f, (string?)null, 0f),
        };
        if (sound is not null)
        {
            SoundManager.Instance.PlaySound(sound, volume);
        }

        if (card.subcategory == Subcategory.BLUE_PRINT)
        {
            rarityFX3?.Play(colour, count, size);
            SoundManager.Instance.PlaySound("Rarity_Blueprint", 0.4f);
        }
        else
        {
            rarityFX1?.Play(colour, count, size);
        }

        if (card.cardRarity > CardRarity.COMMON)
        {
            rarityFX2?.Play(colour, count / 2, card.cardRarity == CardRarity.RARE ? 7f : 7.4f);
        }
    }

    public void StopFxRarity()
    {
        rarityFX1?.Stop();
        rarityFX2?.Stop();
        rarityFX3?.Stop();
    }

    /// <summary>The tap after the last card: the revealed cards lie in two columns.</summary>
    public void SplitCards()
    {
        currentBooster = null;
        SetHint(null);
        if (numberOfCards < 2)
        {
            CloseRewards();
            return;
        }

        StopRoutines();
        StopFxRarity();
        var laid = 0;
        while (m_flippedCards.TryPop(out var card))
        {
            card.PrepareForLayout();
            card.SetParentTo(arrival!);
            card.MoveTo(LayoutAnchor(laid), LayoutScale, LayoutMoveTime);
            laid++;
        }

        if (laid >= ScrollFrom && scroll is { } view && arrival is { } area)
        {
            view.Enabled = true;
            area.SizeDelta = new Vector2(area.SizeDelta.X, (laid / 2) * RewardCardBuilder.RowHeight + RewardCardBuilder.RowHeight);
        }

        ClearListeners();
        if (m_boosterQueue.Count == 0 && UserService.Instance.GetUserTutorialState() == (int)TutorialState.WELCOME_PACK_SPONSOR)
        {
            UserService.Instance.IncrementTutorialStep();
        }

        Run(WaitforSplit());
    }

    private IEnumerator WaitforSplit()
    {
        var last = m_boosterQueue.Count == 0;
        ClearListeners();
        yield return new WaitForSeconds(SplitPause);
        if (last)
        {
            Listen("CloseRewards", CloseRewards);
        }
        else
        {
            Listen("NextBooster", NextBooster);
        }

        SetHint("Packs.TAP_CONTINUE", overLaidOutCards: true);
    }

    /// <summary>Ends the entry: the next one comes, or the screen closes and gives the headquarters back.</summary>
    public void CloseRewards()
    {
        DestroyCards();
        currentBooster = null;
        lastCard = null;
        SetHint(null);
        if (scroll is { } view)
        {
            view.Enabled = false;
        }

        if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.CLOSE_WELCOME_PACK)
        {
            UserService.Instance.IncrementTutorialStep();
        }

        if (m_boosterQueue.Count > 0)
        {
            NextBooster();
            return;
        }

        ClearListeners();
        BundleService.SetGainsBusy(false);
        Hide();
        var handover = Race.Model.SceneTransitionController.Instance;
        if (handover.ShouldOpenConnect && UserService.Instance.User is { kVAuthentified: false } && LocalSettingsKeys.KorvaneConnectSeen.Get() == 0)
        {
            // The account sign-in offer comes once, after the cards.
            PopupController.Ensure().OpenPanel(Shell.Popups.KorvaneSignInPopup.TemplateName, false, false, true);
            handover.ShouldOpenConnect = false;
            LocalSettingsKeys.KorvaneConnectSeen.Set(1);
        }
        else if (openRateUs)
        {
            OpenRateUs();
        }

        HandOverToGarage();
        blueprintCars.Clear();
        Closed?.Invoke();
    }

    // The garage's part of the close, after the tutorial: the complete cars are built and the
    // workshop opens next on the revealed car closest to being built. During the tutorial nothing:
    // equipping here would take away the workshop step where the player equips the car.
    private void HandOverToGarage()
    {
        if (Hq.Garage.GarageManager.instance is not { } garage || !Objects.IsAlive(garage)
            || UserService.Instance.GetUserTutorialState() != (int)TutorialState.DONE)
        {
            return;
        }

        garage.CheckBlueprints(true);
        if (blueprintCars.Count > 0 && Settings.GetInt("ShouldHighlightWorkshop", 0) == 1
            && ChooseCarToShow(blueprintCars, UserService.Instance.GetInventoryItem, garage.GetCarUnlockStatus) is { } shown)
        {
            garage.CarToShow = shown;
        }
    }

    /// <summary>
    /// The revealed car the workshop shows next: the one missing the fewest blueprints (counted on the
    /// player's own card, which holds the copies just credited); among ties the locked ones go, then
    /// all but the highest category, then all but the highest rarity, then the largest id wins. When
    /// the locked filter leaves none, the first tie stays.
    /// </summary>
    public static Item? ChooseCarToShow(IReadOnlyList<Item> revealed, Func<int, Item?> own, Func<Item, Hq.Garage.CarUnlockStatus> status)
    {
        if (revealed.Count == 0)
        {
            return null;
        }

        int Missing(Item car) => own(car.id) is { } card ? card.cardThreshold - card.count : car.cardThreshold - car.count;
        var least = revealed.Min(Missing);
        var ties = revealed.Where(c => Missing(c) == least).ToList();
        if (ties.Count == 1)
        {
            return ties[0];
        }

        var open = ties.Where(c => status(c) != Hq.Garage.CarUnlockStatus.LOCKED).ToList();
        if (open.Count == 0)
        {
            return ties[0];
        }

        if (open.Count > 1)
        {
            var category = open.Max(c => c.gTcategory);
            open = open.Where(c => c.gTcategory == category).ToList();
        }

        if (open.Count > 1)
        {
            var rarity = open.Max(c => c.cardRarity);
            open = open.Where(c => c.cardRarity == rarity).ToList();
        }

        return open.Count > 1 ? open.MaxBy(c => c.id) : open[0];
    }

    /// <summary>The rating request: its confirm button closes it and opens the game's store page (a setting; https only).</summary>
    private void OpenRateUs()
    {
        openRateUs = false;
        if (PopupController.Ensure().OpenPanel(Shell.Popups.RateUsPopupInfo.TemplateName, false, true, true) is { } popup)
        {
            popup.ConfirmButton?.OnClick.RemoveAllListeners();
            popup.ConfirmButton?.OnClick.AddListener(popup.ExitPopup);
            popup.ConfirmButton?.OnClick.AddListener(OpenStorePage);
            if (popup is Shell.Popups.RateUsPopupInfo { ReportIssuesButton: { } report })
            {
                report.OnClick.AddListener(() => ShellLinks.Open(ShellLinks.Help));
            }
        }

        if (UserService.Instance.User is { } user && !(user.reachedMilestones ??= []).Contains("RateUsReward"))
        {
            user.reachedMilestones.Add("RateUsReward");
        }
    }

    public static void OpenStorePage()
    {
        var page = Settings.GetString(LoadingService.StorePageKey);
        if (Uri.TryCreate(page, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            Application.OpenUrl(uri.AbsoluteUri);
        }
    }

    /// <summary>Raised when the screen has closed and run its closing actions.</summary>
    public event Action? Closed;

    private void Show()
    {
        if (parent is not { } root || root.ActiveInHierarchy)
        {
            return;
        }

        root.SetActive(true);
        numberOfCards = 0;
        ResetArrival();
        UIService.Instance?.ShowAll(false);
        m_mainCams.Clear();
        var enabled = new List<Camera>();
        Camera.GetAllEnabled(enabled);
        foreach (var camera in enabled.Where(c => c != rewardCamera))
        {
            camera.Enabled = false;
            m_mainCams.Add(camera);
        }

        if (rewardCamera is { } own)
        {
            own.Enabled = true;
        }

        m_objectsWereActive.Clear();
        List<SceneObject> mine;
        lock (s_geometryLock)
        {
            // Only this game's scenery: the list is shared by every engine of the process.
            mine = geometryToDeactivate.Where(g => g.Runtime == SceneObject.Runtime && Objects.IsAlive(g)).ToList();
        }

        foreach (var geometry in mine)
        {
            m_objectsWereActive.Add((geometry, geometry.ActiveSelf));
            geometry.SetActive(false);
        }
    }

    private void Hide()
    {
        if (rewardCamera is { } own)
        {
            own.Enabled = false;
        }

        foreach (var camera in m_mainCams.Where(Objects.IsAlive))
        {
            camera.Enabled = true;
        }

        m_mainCams.Clear();
        foreach (var (geometry, wasActive) in m_objectsWereActive)
        {
            if (wasActive && Objects.IsAlive(geometry))
            {
                geometry.SetActive(true);
            }
        }

        m_objectsWereActive.Clear();
        UIService.Instance?.ShowAll(true);
        parent?.SetActive(false);
    }

    private void ResetArrival()
    {
        if (arrival is { } area)
        {
            area.SizeDelta = BasicArrival;
            area.AnchoredPosition = Vector2.Zero;
        }
    }

    private void DestroyCards()
    {
        foreach (var card in m_instantiatedCards.Concat(m_flippedCards))
        {
            Objects.Destroy(card.SceneObject);
        }

        foreach (var left in arrival?.SceneObject.GetComponentsInChildren<CardAnimController>(includeInactive: true) ?? [])
        {
            Objects.Destroy(left.SceneObject);
        }

        m_instantiatedCards.Clear();
        m_flippedCards.Clear();
        StopFxRarity();
    }

    private void WriteRemaining()
    {
        if (remainingCardCount is { } label)
        {
            label.Text = m_instantiatedCards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void SetHint(string? key, bool overLaidOutCards = false)
    {
        if (hint is { } line)
        {
            line.Text = key is null ? string.Empty : Engine.Localisation.Localiser.Current.Get(key);
            // Laid out, the last row's copy counts reach the bottom line: the hint goes above the first row.
            var top = overLaidOutCards ? 1f : 0f;
            line.RectTransform.Place(new Vector2(0.5f, top), new Vector2(0f, overLaidOutCards ? -HintMargin : HintMargin), line.RectTransform.SizeDelta, new Vector2(0.5f, top));
        }
    }

    /// <summary>How far the tap hint stands from the screen's bottom, or its top over laid-out cards.</summary>
    public const float HintMargin = 40f;

    private void Listen(string name, Action action)
    {
        ClearListeners();
        TapAction = name;
        if (button is { } tap)
        {
            tap.OnClick.AddListener(action);
            tap.Interactable = true;
        }
    }

    private void ClearListeners()
    {
        TapAction = "None";
        button?.OnClick.RemoveAllListeners();
    }

    private void Run(IEnumerator routine)
    {
        m_routines.RemoveAll(r => r.IsDone);
        m_routines.Add(StartRoutine(routine));
    }

    private void StopRoutines()
    {
        foreach (var routine in m_routines)
        {
            StopRoutine(routine);
        }

        m_routines.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
