using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>One department block of a panel: its four slots when open, the unlocking level when locked, or the construction countdown with its fast track.</summary>
public sealed class BuildingDepartmentController : Component
{
    public BuildingType department;
    public Label? title;
    public Button? itemSlotToLock;
    public SceneObject? slotsParent;
    public SceneObject? lockedParent;
    public Label? lockedText;
    public UnlockItemController? unlockItem;
    public SceneObject? underConstructionParent;
    public Label? underConstructionTimer;
    public Button? fastTrackButton;
    public TimedEvent? constructionEvent;

    public SceneObject? SlotsParent => slotsParent;

    public bool IsOpen => slotsParent is { ActiveSelf: true };

    /// <summary>The department's card slots in their order on screen; swap mode counts a slot by its place here.</summary>
    public SlotController[] Slots => slotsParent?.GetComponentsInChildren<SlotController>(includeInactive: true) ?? [];

    /// <summary>Opens swap mode on one of its slots, unless swap mode is already open.</summary>
    public bool ChooseCardFor(SlotController slot)
    {
        var index = Array.IndexOf(Slots, slot);
        if (index < 0 || BuildingUIController.Instance?.Inventory?.Swapper is not { IsShown: false } swapper)
        {
            return false;
        }
        swapper.OpenFromSlot(this, index);
        return true;
    }

    public bool IsLocked => lockedParent is { ActiveSelf: true };

    public bool IsUnderConstruction => underConstructionParent is { ActiveSelf: true };

    /// <summary>Built, but its slots closed for now (the research team while its research runs or waits).</summary>
    public bool IsBusy { get; private set; }

    public void SetUnlocked()
    {
        StopTimer();
        IsBusy = false;
        slotsParent?.SetActive(true);
        lockedParent?.SetActive(false);
        underConstructionParent?.SetActive(false);
    }

    public void SetLocked()
    {
        StopTimer();
        IsBusy = false;
        slotsParent?.SetActive(false);
        underConstructionParent?.SetActive(false);
        lockedParent?.SetActive(true);
        unlockItem?.SetBuilding(department);
        if (lockedText is { } text)
        {
            text.Text = Localiser.Current.Get("Building.UnlockDepartment", Progression.Tracks.ProgressionController.UnlockLevel(department).ToString(Localiser.Current.Culture));
        }
    }

    /// <summary>Hides the slots behind a message: no card goes in or out until the department is unlocked again.</summary>
    public void SetBusy(string message)
    {
        StopTimer();
        IsBusy = true;
        slotsParent?.SetActive(false);
        underConstructionParent?.SetActive(false);
        lockedParent?.SetActive(true);
        unlockItem?.SetBuilding(department);
        if (lockedText is { } text)
        {
            text.Text = message;
        }
    }

    public void SetConstruction(TimedEvent e)
    {
        IsBusy = false;
        slotsParent?.SetActive(false);
        lockedParent?.SetActive(false);
        underConstructionParent?.SetActive(true);
        constructionEvent = e;
        UpdateTimer();
        CancelInvoke(nameof(UpdateTimer));
        InvokeRepeating(nameof(UpdateTimer), 1f, 1f);
        if (fastTrackButton is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OpenFastTrack);
        }
    }

    public void UpdateTimer()
    {
        if (constructionEvent is not { } e)
        {
            StopTimer();
            return;
        }
        if (underConstructionTimer is { } timer)
        {
            timer.Text = Localiser.Current.Get("BuildingUI.RemainingTime", TimeService.Instance.GetTimerString(e.GetResoTime()));
        }
    }

    public void OpenFastTrack()
    {
        if (constructionEvent is { } e)
        {
            FastTrackingPanelController.Open("Inventory/Buildings/" + department, e, () => BuildingUIController.Instance?.HideInfoPanel());
        }
    }

    private void StopTimer()
    {
        CancelInvoke(nameof(UpdateTimer));
        constructionEvent = null;
    }

    protected override void OnEnable()
    {
        if (itemSlotToLock is { } button)
        {
            button.Interactable = UserService.Instance.GetUserTutorialState() >= (int)Player.TutorialState.DONE;
        }
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateTimer));
}
