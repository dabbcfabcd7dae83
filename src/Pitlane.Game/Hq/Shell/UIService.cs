using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The headquarters' user-interface facade, alive while the headquarters is loaded: pages, the
/// top and bottom bars, message boxes, popups and the options go through it. It also runs the
/// actions of messages the backend pushed, collects the marketing cards' daily income and asks
/// the backend for a new day at once and every ten minutes.
/// </summary>
public sealed class UIService : Component
{
    public const float AmbianceVolume = 0.015f;
    public const float NewDayInterval = 600f;

    public static UIService? Instance { get; set; }

    public MainMenuController? m_MainMenuController;
    public TopPanelController? topPanelController;
    public BottomPanelController? bottomPanelController;
    public MessageBoxController? m_bottomMessageBoxController;
    public MessageBoxController? m_topMessageBoxController;
    public OptionsMenu? optionsMenu;
    public CanvasGroup? group;

    public int currentPanelIndex = (int)PanelTag.HQ;

    /// <summary>Whether a finger may drag the buildings view; off while a building's screen shows it up close.</summary>
    public bool canDrag = true;

    /// <summary>What the top bar shows now (the last amounts written to it).</summary>
    public int ShownSoft { get; private set; }

    public int ShownHard { get; private set; }

    public MainMenuController? MainMenuController => m_MainMenuController;

    /// <summary>The pack-opening screen, made on first use.</summary>
    public Packs.PackOpeningPanel PackOpeningPanel =>
        Packs.PackOpeningPanel.Instance is { } panel && Objects.IsAlive(panel) ? panel : Packs.PackOpeningBuilder.Build();

    /// <summary>The full-screen card view, made on first use.</summary>
    public Cards.CardCanvasController m_CardCanvas =>
        Cards.CardCanvasController.Instance is { } view && Objects.IsAlive(view) ? view : Cards.CardCanvasBuilder.Build();

    private Onboarding.OnboardingHighlight? m_onboarding;

    /// <summary>The headquarters' onboarding overlay, made on first use.</summary>
    public Onboarding.OnboardingHighlight OnboardingController =>
        m_onboarding is { } overlay && Objects.IsAlive(overlay) ? overlay : m_onboarding = BuildOnboarding();

    /// <summary>
    /// The overlay belongs to the headquarters' scene. Made while the headquarters is still loading
    /// (a tutorial step run at once on a restart), it would be made in the boot scene and go with it,
    /// taking along whatever it has lifted, the race button among them.
    /// </summary>
    private Onboarding.OnboardingHighlight BuildOnboarding()
    {
        var overlay = Onboarding.OnboardingBuilder.Build("HQ Onboarding");
        var root = overlay.Transform.Root;
        if (root.SceneObject.Scene != SceneObject.Scene)
        {
            // Parenting moves an object into its parent's scene; let go, it stays there as a root.
            root.SetParent(Transform);
            root.SetParent(null);
        }

        return overlay;
    }

    public bool IsPAckopeningPanelOpen => Packs.PackOpeningPanel.Instance is { IsOpen: true };

    public void GoToPanel(int index)
    {
        m_MainMenuController?.Execute(index);
        CloseInventory();
    }

    /// <summary>Whether the building screen's card inventory is open.</summary>
    public bool IsInventoryOpen => Buildings.BuildingUIController.Instance?.Inventory is { IsOpen: true };

    /// <summary>Closes the building screen's card inventory when it is open.</summary>
    public void CloseInventory()
    {
        if (Buildings.BuildingUIController.Instance?.Inventory is { IsOpen: true } inventory)
        {
            inventory.CloseInventory();
        }
    }

    public void ShowOptionsMenu(bool showUI) => ShowOptionsMenu(showUI, playSound: true);

    public void ShowOptionsMenu(bool showUI, bool playSound)
    {
        if (optionsMenu is null || (!showUI && !optionsMenu.IsShown))
        {
            return;
        }

        optionsMenu.ShowOptionsMenu(showUI);
        if (playSound)
        {
            SoundManager.Instance.PlaySound("Card_Select", 0.7f);
        }
    }

    /// <summary>Shows or hides the whole headquarters interface (screens that take the whole view hide it).</summary>
    public void ShowAll(bool show)
    {
        if (group is { } all)
        {
            all.Alpha = show ? 1f : 0f;
            all.Interactable = show;
            all.BlocksRaycasts = show;
        }
    }

    public void DisableBottomPanel() => bottomPanelController?.DisableBottomBar();

    public void EnableBottomPanel() => bottomPanelController?.EnableBottomBar();

    public void UpdateButtonsTutorial()
    {
        bottomPanelController?.UpdateButtonsTutorial();
        topPanelController?.UpdateButtonsTutorial();
        topPanelController?.SetInterractable(UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE);
    }

    public void UpdateTopPanelUser() => topPanelController?.UpdateUser();

    /// <summary>The SOCIAL page, its refresh run as it opens.</summary>
    public Social.SocialMenu? m_socialMenu => Social.SocialMenu.Instance;

    /// <summary>Opens the SOCIAL page; the bar marks the leaderboard tab, the one the page is reached from.</summary>
    public void ShowSocial()
    {
        topPanelController?.UpdateSimpleView(false);
        GoToPanel((int)PanelTag.SOCIAL);
        bottomPanelController?.Select(BottomTab.Named("Leaderboard"));
    }

    /// <summary>The player's own profile screen, opened from the top bar's player block.</summary>
    public void ShowPlayerInfo() => Social.PlayerProfileController.Show();

    /// <summary>Opens or closes the profile menu (team name and language).</summary>
    public void ShowProfileMenu(bool showUI) => Social.ProfileMenu.ShowProfileMenu(showUI);

    /// <summary>The welcome panel in which a new team takes its name and logo.</summary>
    public void ActivateWelcomePanel() => Social.WelcomePanel.Activate();

    public void UpdateTopPanelCurrency(int softAmount, int hardAmount)
    {
        if (softAmount != -1)
        {
            ShownSoft = softAmount;
        }

        if (hardAmount != -1)
        {
            ShownHard = hardAmount;
        }

        // While a gain flies in, its counter counts up on its own; the balance lands with the last icon.
        var queue = QueueSystemResources.Instance;
        if (queue is { } gains && (gains.PauseCurrenciesAnim || gains.Waiting > 0) && softAmount != -1 && hardAmount != -1)
        {
            return;
        }

        topPanelController?.UpdateMoneyInterface(softAmount, hardAmount);
    }

    public void UpdateTopPanelXP(int oldXP, int newXP, int level, float animationTime, bool playAnim) =>
        topPanelController?.UpdateXPInterface(oldXP, newXP, level, animationTime, playAnim);

    public void UpdateTopPanelLP(int lp, int maxLP, float time, bool playAnim) =>
        topPanelController?.UpdateLPInterface(lp, maxLP, time, playAnim);

    /// <summary>Shows a message in the bottom box; one asked for while another shows waits its turn.</summary>
    public void OpenMessageBox(string text, string buttonText, bool showButton, Action? callBack, bool isBottom)
    {
        var box = isBottom ? m_bottomMessageBoxController ?? m_topMessageBoxController : m_topMessageBoxController ?? m_bottomMessageBoxController;
        if (box is null)
        {
            Log.Warning("No message box to show: " + text);
            return;
        }

        box.Enqueue(text, buttonText, showButton, callBack);
    }

    public void OpenTimedMessageBox(string text, string buttonText, int time, Action? callBack, bool isBottom) =>
        (isBottom ? m_bottomMessageBoxController : m_topMessageBoxController)?.SetTimedMessageBox(text, buttonText, time, callBack);

    public void CloseMessageBox()
    {
        m_bottomMessageBoxController?.CloseBox();
        m_topMessageBoxController?.CloseBox();
    }

    /// <summary>Closes or drops one message in both boxes, leaving any other.</summary>
    public void WithdrawMessage(string text)
    {
        m_bottomMessageBoxController?.Withdraw(text);
        m_topMessageBoxController?.Withdraw(text);
    }

    /// <summary>A popup by name, after the tutorial only (alternative background, close button, dimmed).</summary>
    public PopupInfo? OpenPopup(string name) =>
        UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE
            ? PopupController.Ensure().OpenPanel(name, true, true, true)
            : null;

    /// <summary>The equipped marketing cards' daily cash: ⌊(1 + Σ multiplier / 100) × Σ ⌊income⌋⌋.</summary>
    public static int ComputeDailyIncome()
    {
        var total = 0;
        var factor = 1f;
        foreach (var card in UserService.Instance.GetEquipedItemsByType(InventoryItem.MARKETING, Subcategory.DEFAULT, false))
        {
            total += (int)MathF.Floor(card.FindStatIgnoreCase("DAILY_INCOME") ?? 0f);
            factor += (card.FindStatIgnoreCase("DAILY_INCOME_MULTIPLIER") ?? 0f) / 100f;
        }

        return (int)MathF.Floor(factor * total);
    }

    /// <summary>
    /// Income to collect on a day after the last collection's: a clock put back behind the stamp
    /// (a developer's next day undone, a device's date moved back) pays nothing until it is past it.
    /// </summary>
    public static bool DailyIncomeAvailable() =>
        ComputeDailyIncome() > 0
        && UserService.Instance.User is { } user
        && user.lastDailyIncomeCollect.Date < TimeService.Instance.GetTime().Date;

    /// <summary>
    /// Collects the day's income under the cash cap; only a collection that credited something
    /// counts (its quest advances, the day is stamped), and what is announced is what was credited.
    /// </summary>
    public static int CollectDailyIncome()
    {
        var income = ComputeDailyIncome();
        var credited = 0;
        if (income > 0 && UserService.Instance.User is { } user)
        {
            credited = EconomyService.Instance.AddCash(EconomyService.Soft, income, capped: true, playAnimation: true);
            if (credited > 0)
            {
                user.lastDailyIncomeCollect = TimeService.Instance.GetTime();
                UserService.Instance.RequestSaveUserToGS();
            }
        }

        EventService.Instance?.TriggerEvent(new DailyIncomeCollected(credited));
        if (credited > 0)
        {
            QuestsService.Instance.IncrementQuestObjective(QuestsService.COLLECT_DAILY_INCOME, 1);
        }

        return credited;
    }

    public void CheckNewDay() => UserService.Instance.CheckNewDay();

    /// <summary>Developer action: the backend moves the league to its next day, then the new day is checked.</summary>
    public void NextDay()
    {
        if (!DevTools.DeveloperAccess.Granted)
        {
            return;
        }

        BackendEnvironment.Backend.Send(BackendRequests.Script("TestService", "UpdateLeague"), reply =>
        {
            if (reply.HasErrors)
            {
                var errors = reply.ErrorsJson;
                BackendEnvironment.Log.Error("Error Loading NextDay... " + errors);
                if (errors.Contains("timeout", StringComparison.Ordinal))
                {
                    BackendEnvironment.Analytics.SendEvent("Timeout");
                }

                return;
            }

            CheckNewDay();
        });
    }

    public void Handle(OnServerMessage eventData) => ApplicationManager.instance?.RunOldestQueuedAction();

    /// <summary>
    /// A card tapped on the headquarters' card page (where an alliance request's card is chosen)
    /// opens its card view; the building screens and swap mode answer their own taps.
    /// </summary>
    public void Handle(OnCardClicked eventData)
    {
        if (eventData?.Item is not { item: { } card } tile || eventData.IsInSwapMode || currentPanelIndex != (int)PanelTag.INVENTORY
            || card.itemType is InventoryItem.LIVERY or InventoryItem.BUILDING)
        {
            return;
        }

        m_CardCanvas.GenerateInformation(card, tile);
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => InvokeRepeating(nameof(CheckNewDay), 0f, NewDayInterval);

    protected override void OnDisable() => CancelInvoke(nameof(CheckNewDay));

    protected override void Start()
    {
        EventService.Instance?.AddListener<OnServerMessage>(Handle);
        EventService.Instance?.AddListener<OnCardClicked>(Handle);
        ApplicationManager.instance?.RunAllQueuedActions();
        var music = MusicManager.Instance;
        if (music.playedMusic != MusicManager.HqAmbiance)
        {
            music.PlaySoundLoop(MusicManager.HqAmbiance, AmbianceVolume);
        }

        UpdateButtonsTutorial();
        UpdateTopPanelUser();
        bottomPanelController?.OnHqClicked();
    }

    protected override void OnDestroy()
    {
        EventService.Instance?.RemoveListener<OnServerMessage>(Handle);
        EventService.Instance?.RemoveListener<OnCardClicked>(Handle);
        CancelInvoke();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
