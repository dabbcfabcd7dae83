/*
 * Runs the customization screen over the main view's car models. Its core is a pair of parallel
 * lists, purchasedCars and purchasedCarsID, in display order: entry 0 is the central car and entry
 * p stands on carAnchors[p - 1]. OpenCustomization fills them, MoveCar and SwapCars reorder them
 * and move the models to match, and AfterMove then equips the new central car and refills the
 * livery row. CloseCustomization settles the livery and drops the lists. The paint-switch material
 * must be taken off before the central car changes and put on again afterwards, which the callers
 * of MoveCar and SwapCars do.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Hq.MainView;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Customization;

/// <summary>
/// The car customization screen over the main view: walk through the owned cars (the one brought
/// to the centre is equipped), preview each livery with the paint change, buy one for 400 credits
/// or apply an owned one. A preview of a livery not owned is never kept.
/// </summary>
public sealed class CustomizationManager : Singleton<CustomizationManager>
{
    public SceneObject? m_customizationCanvas;
    public RectTransform? m_liveriesReference;
    public SceneObject? m_buyButtonReference;
    public SceneObject? m_selectButtonReference;
    public SceneObject? m_navigationReference;
    public Label? m_carName;

    /// <summary>
    /// The main view display's transform, set on opening; the central model is its first child,
    /// which is what CentralSwapper relies on.
    /// </summary>
    public Transform? car;
    public List<Transform> carAnchors = [];
    public List<SceneObject> purchasedCars = [];
    /// <summary>
    /// Pairs with purchasedCars by index, but can be longer: Equip appends owned cars that have no
    /// model on display. After Equip it is also the very list the user object holds.
    /// </summary>
    public List<int> purchasedCarsID = [];
    public Item? currentCar;
    /// <summary>
    /// The central car's item as it was before the latest opening; compared with currentCar to tell
    /// whether the livery row still fits.
    /// </summary>
    public Item? previousCar;
    public CarLiverySwapper? carLiverySwapper;
    public List<LiveryButton> liveryClones = [];
    public LiveryButton? selectedButton;
    public bool updateLivery;
    public SceneObject? clickedCar;
    public bool firstOpen;

    public readonly PaintSwitchMode paintSwitch = new();

    /// <summary>Builds one livery button inside the row (the screen's builder sets it).</summary>
    public Func<RectTransform, LiveryButton>? m_liveryIconReference { get; set; }

    public Func<int, CarVO?> CarRecords { get; set; } = GarageManager.DefaultRecord;

    public bool IsOpen => m_customizationCanvas?.ActiveSelf ?? false;

    public bool ActivateBuyButton
    {
        get => m_buyButtonReference?.ActiveSelf ?? false;
        set => m_buyButtonReference?.SetActive(value);
    }

    public bool ActivateSelectButton
    {
        set => m_selectButtonReference?.SetActive(value);
    }

    public bool UpdateLivery { get => updateLivery; set => updateLivery = value; }

    public bool FirstOpen { get => firstOpen; set => firstOpen = value; }

    public Engine.Rendering.Material LiverySwitcherMaterial => LiverySwitcher.Instance.SwitchMaterial;

    /// <summary>
    /// Without a user or a livery list nothing counts as owned.
    /// </summary>
    public bool Owns(int liveryId) => UserService.Instance.User?.ownedLiveries?.Contains(liveryId) ?? false;

    /// <summary>The central car's swapper (the model under the display).</summary>
    public CarLiverySwapper? CentralSwapper() => car is { ChildCount: > 0 } display ? display.GetChild(0).SceneObject.GetComponentInChildren<CarLiverySwapper>(includeInactive: true) : null;

    public void OpenCustomization()
    {
        // A second call while the screen is open does nothing, so the lists and hidden controls
        // are not set up twice.
        if (IsOpen || MainViewCarManager.instance is not { } display)
        {
            return;
        }

        display.showCustoButton = true;
        car = display.Transform;
        previousCar = currentCar;
        carAnchors = display.CarAnchors;
        var owned = UserService.Instance.User?.purchasedCars ?? [];
        // CloseCustomization leaves empty lists, so this normally runs at each opening. It also
        // left a new ID list, which matters because Clear on a list shared with the user would
        // wipe the owned cars.
        if (purchasedCars.Count < owned.Count && owned.Count > 0 && CentralSwapper() is { } central)
        {
            purchasedCars.Clear();
            purchasedCarsID.Clear();
            purchasedCars.Add(central.SceneObject);
            purchasedCarsID.Add(owned[0]);
            // The central car is owned[0], so anchor i carries owned[i + 1]: with owned cars 7, 3,
            // 9 the IDs become 7, 3, 9 and cars 3 and 9 come from anchors 0 and 1. An empty anchor
            // adds to neither list, which keeps them paired.
            for (var i = 0; i <= owned.Count - 2 && i < carAnchors.Count; i++)
            {
                if (carAnchors[i].ChildCount > 0)
                {
                    purchasedCars.Add(carAnchors[i].GetChild(0).SceneObject);
                    purchasedCarsID.Add(owned[i + 1]);
                }
            }
        }

        display.custoButton?.DeactivateButton();
        m_customizationCanvas?.SetActive(true);
        Hide(display, false);
        ShowCurrentCar();
        // Buttons survive closing, so they are rebuilt only for another central car or when there
        // are none; ShowCurrentCar must have updated currentCar first.
        if (!ReferenceEquals(currentCar, previousCar) || liveryClones.Count == 0)
        {
            ClearLiveryList();
            SetLiveryList();
        }

        ActivateBuyButton = false;
        m_navigationReference?.SetActive(owned.Count > 1);
        SwitchMaterial();
        firstOpen = false;
    }

    public void CloseCustomization()
    {
        m_customizationCanvas?.SetActive(false);
        if (MainViewCarManager.instance is { } shown)
        {
            Hide(shown, true);
        }

        // The paint-switch material comes off before the car gets its final livery below.
        ResetMaterial();
        // An owned choice is stored and saved; any other preview is replaced by the livery the
        // player wears.
        if (selectedButton is { } selected && Owns(selected.buttonId))
        {
            ApplyLivery();
        }
        else
        {
            WearWorn();
        }

        UIService.Instance?.UpdateTopPanelUser();
        // Dropped only now, as ApplyLivery and WearWorn need purchasedCarsID[0]. New lists are
        // assigned instead of clearing the old ones because, after Equip, the user's purchasedCars
        // is the same list object.
        purchasedCars = [];
        purchasedCarsID = [];
        if (MainViewCarManager.instance is { } display && display.carModel is not null)
        {
            display.custoButton?.ActivateButton();
        }

        firstOpen = true;
    }

    public void LaunchCloseAnim() => CloseCustomization();

    public void ShowNextCar()
    {
        ResetMaterial();
        // For up to five cars LEFT brings the last one to the centre: A, B, C becomes C, A, B.
        // RIGHT in ShowPreviousCar turns that back into A, B, C.
        MoveCar(SlideDirection.LEFT);
        SwitchMaterial();
    }

    public void ShowPreviousCar()
    {
        ResetMaterial();
        MoveCar(SlideDirection.RIGHT);
        SwitchMaterial();
    }

    public void MoveCar(SlideDirection direction)
    {
        if (CentralSwapper() is null || purchasedCars.Count < 2)
        {
            return;
        }

        // Also forgets the selected button, so the car that leaves the centre goes back to its
        // worn livery and not to the previewed one.
        ClearLiveryList();
        if (CentralSwapper() is { } central && central.GetNumberLivery() > 1)
        {
            WearWorn();
        }

        // Counts the models, not the IDs: appended IDs without a model lie past n and keep their
        // places, while both lists get the same permutation.
        var n = purchasedCars.Count;
        CarOrder.Move(purchasedCars, n, direction);
        CarOrder.Move(purchasedCarsID, n, direction);
        // Each model is placed anew, so the old central car has left the display before AfterMove
        // looks for the new one there.
        for (var p = 0; p < n; p++)
        {
            Place(purchasedCars[p], p == 0 ? car! : carAnchors[p - 1]);
        }

        AfterMove();
    }

    /// <summary>Brings a touched car to the centre, the central car taking its anchor.</summary>
    public void SwapCars(int carId)
    {
        ClearLiveryList();
        var k = purchasedCarsID.IndexOf(carId);
        // Index 0 is already central, -1 is unknown, and an index past the models is an owned car
        // that is not on display; none of them can be swapped.
        if (k <= 0 || k >= purchasedCars.Count)
        {
            return;
        }

        if (CentralSwapper() is { } central && central.GetNumberLivery() > 1)
        {
            if (selectedButton is { } selected && Owns(selected.buttonId))
            {
                ApplyLivery();
            }
            else
            {
                WearWorn();
            }
        }

        var c0 = purchasedCars[0];
        // The car at entry k stands on anchor k - 1, so for k = 2 the central car goes to
        // carAnchors[1]. Both lists are then swapped the same way to keep them paired.
        Place(c0, carAnchors[k - 1]);
        Place(purchasedCars[k], car!);
        (purchasedCars[0], purchasedCars[k]) = (purchasedCars[k], purchasedCars[0]);
        (purchasedCarsID[0], purchasedCarsID[k]) = (purchasedCarsID[k], purchasedCarsID[0]);
        AfterMove();
    }

    /// <summary>
    /// Only adds buttons, so ClearLiveryList has to run first or the row would hold the old car's
    /// liveries too.
    /// </summary>
    public void SetLiveryList()
    {
        carLiverySwapper = CentralSwapper();
        if (carLiverySwapper is null || m_liveriesReference is null || m_liveryIconReference is null || purchasedCarsID.Count == 0)
        {
            return;
        }

        var carId = purchasedCarsID[0];
        var count = Math.Min(carLiverySwapper.GetNumberLivery(), LiveryIds.LiveryName.Length);
        var record = CarRecords(carId);
        for (var i = 0; i < count; i++)
        {
            var button = m_liveryIconReference(m_liveriesReference);
            button.manager = this;
            // The number in the ID starts at 1 while buttonIndex starts at 0: the third button has
            // i = 2, forms its ID with 3 and swaps to livery 2.
            button.buttonId = LiveryIds.Form(carId, i + 1);
            button.buttonIndex = i;
            button.LiveryName = LiveryIds.LiveryName[i];
            // Used for the picture only: the record's ID where it has one, else the formed one.
            // buttonId stays the formed ID either way.
            var liveryId = record?.Liveries is { } list && i < list.Count ? list[i] : button.buttonId;
            button.SetPaint(LiveryPaints.ForLivery(liveryId));
            button.SceneObject.SetActive(true);
            button.InitButton();
            liveryClones.Add(button);
        }
    }

    public void ClearLiveryList()
    {
        foreach (var button in liveryClones)
        {
            Objects.DestroyImmediate(button.SceneObject);
        }

        liveryClones.Clear();
        selectedButton = null;
    }

    /// <summary>
    /// Locks the chosen toggle against being switched off and releases the rest; it does not switch
    /// the chosen one on.
    /// </summary>
    public void SetSelectedLivery(int selectedButtonID)
    {
        foreach (var button in liveryClones)
        {
            if (button.toggle is not { } toggle)
            {
                continue;
            }

            if (button.buttonId == selectedButtonID)
            {
                toggle.Interactable = false;
            }
            else
            {
                toggle.IsOn = false;
                toggle.Interactable = true;
            }
        }
    }

    /// <summary>
    /// Stores the selected livery as worn on the central car, shows it and equips the car.
    /// Ownership is not checked here, so the caller has to ask Owns first.
    /// </summary>
    public void ApplyLivery()
    {
        if (selectedButton is not { } selected || purchasedCarsID.Count == 0 || UserService.Instance.User is not { } user)
        {
            return;
        }

        (user.usedLiveries ??= [])[purchasedCarsID[0]] = selected.buttonId;
        CentralSwapper()?.SwapLivery(selected.buttonIndex);
        Equip();
        UserService.Instance.RequestSaveUserToGS();
    }

    /// <summary>The central car becomes the equipped car; the display order becomes the owned order.</summary>
    public void Equip()
    {
        var users = UserService.Instance;
        if (users.User is not { } user || purchasedCarsID.Count == 0)
        {
            return;
        }

        // Owned cars without a place on display are appended so that none is lost: 3, 7 on display
        // and 7, 3, 9 owned give 3, 7, 9.
        foreach (var id in (user.purchasedCars ?? []).ToList())
        {
            if (!purchasedCarsID.Contains(id))
            {
                purchasedCarsID.Add(id);
            }
        }

        // Hands over the list itself, not a copy, so later moves on this screen reorder the user's
        // cars directly.
        user.purchasedCars = purchasedCarsID;
        var old = GarageManager.EquippedCar();
        // Without an inventory item for the car the used flags stay as they are and
        // SwitchEquippedCar does not save.
        if (users.GetInventoryItem(purchasedCarsID[0]) is { } now)
        {
            SwitchEquippedCar(old, now);
        }

        if (CarRecords(purchasedCarsID[0])?.Name is { Length: > 0 } name)
        {
            SoundManager.Instance.PlaySound("Engine_Car/" + name, 0.8f);
        }

        updateLivery = true;
    }

    public void SwitchEquippedCar(Item? oldItem, Item newItem)
    {
        // Read before the new item is marked, because the old item takes over this flag: old used
        // and new unused become old unused and new used. If both are the same item, it simply
        // stays used.
        var wasUsed = newItem.isUsed;
        if (oldItem is not null && !ReferenceEquals(oldItem, newItem))
        {
            oldItem.SetUsed(wasUsed);
        }

        newItem.SetUsed(true);
        UserService.Instance.RequestSaveUserToGS();
        UserService.Instance.SaveInventoryToGS();
    }

    public void SwitchMaterial()
    {
        if (CentralSwapper() is { } central)
        {
            var switcher = LiverySwitcher.Instance;
            switcher.CentralCar = central;
            paintSwitch.SwitchMaterial(central, switcher.SwitchMaterial);
        }
    }

    public void ResetMaterial() => paintSwitch.ResetMaterial(LiverySwitcher.Instance.SwitchMaterial);

    public void OpenValidationPopup() => ValidationPopup.Open(this);

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        var touch = Input.TouchCount > 0 ? Input.GetTouch(0) : default;
        var began = (Input.TouchCount > 0 && touch.Phase == TouchPhase.Began) || Input.GetMouseButtonDown(0);
        // A press on the arrows, livery buttons or other UI must not also pick the car behind it.
        if (!began || (EventSystem.Current?.IsPointerOverUi() ?? false))
        {
            return;
        }

        if (MainViewCarManager.PickCar(Input.TouchCount > 0 ? touch.Position : Input.MousePosition) is not { } hit)
        {
            return;
        }

        clickedCar = hit;
        // The hit may be the model itself or an object inside it, so both are matched. The central
        // car gives 0 and an unknown one -1, and neither starts a swap.
        var k = purchasedCars.FindIndex(c => ReferenceEquals(c, hit) || hit.Transform.IsChildOf(c.Transform));
        if (k > 0)
        {
            ResetMaterial();
            SwapCars(purchasedCarsID[k]);
            SwitchMaterial();
        }
    }

    // The main view's own controls make way for the screen's.
    private static void Hide(MainViewCarManager display, bool shown)
    {
        // Despite the method's name the flag is passed straight on: false on opening hides the
        // controls, true on closing brings them back.
        foreach (var hidden in display.m_hideObjects())
        {
            hidden.SetActive(shown);
        }
    }

    // Puts the central car back in the livery the player wears on it.
    private void WearWorn()
    {
        // Leaves the model as it is when there is no car, no swapper or no record to look the worn
        // livery up in.
        if (purchasedCarsID.Count == 0 || CentralSwapper() is not { } central || CarRecords(purchasedCarsID[0]) is not { } record)
        {
            return;
        }

        central.SwapLivery(LiveryIds.WornIndex(record, UserService.Instance.User));
    }

    private void ShowCurrentCar()
    {
        currentCar = purchasedCarsID.Count > 0 ? UserService.Instance.GetInventoryItem(purchasedCarsID[0]) : null;
        if (m_carName is not null)
        {
            // Inside this expression car is the inventory item, not the transform field of that
            // name. Without an item the record's name is shown in capitals, and without a record
            // the label is empty.
            m_carName.Text = currentCar is { } car
                ? Garage.GarageManager.Title(car)
                : (purchasedCarsID.Count > 0 ? CarRecords(purchasedCarsID[0])?.Name ?? string.Empty : string.Empty).ToUpperInvariant();
        }
    }

    /// <summary>
    /// Expects reordered lists, placed models and an emptied livery row. Besides equipping the car
    /// it points the main view's model and the customization button's follower at the new central
    /// car, which would otherwise stay with the old one.
    /// </summary>
    private void AfterMove()
    {
        ShowCurrentCar();
        Equip();
        SetLiveryList();
        if (MainViewCarManager.instance is { } display)
        {
            display.carModel = purchasedCars[0];
            if (display.custoButton?.follower is { } follower)
            {
                follower.Target = purchasedCars[0].Transform;
            }
        }
    }

    private static void Place(SceneObject model, Transform parent)
    {
        model.Transform.SetParent(parent, worldPositionStays: false);
        // The model keeps its local values when its parent changes, so position and rotation are
        // zeroed to seat it exactly on the anchor; its scale is left alone.
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
    }
}
