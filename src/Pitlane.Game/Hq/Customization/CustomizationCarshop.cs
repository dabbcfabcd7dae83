/*
 * Fills and empties the livery row for the car on the shop's podium and keeps the index of the
 * chosen livery for the garage. SwitchMaterial is the way in when the podium car changes: it
 * stores the car, rebuilds the row and then puts the paint-switch material on the body. Each icon
 * gets a reference back to this object, and SetSelectedLivery brings all toggles in line with one
 * livery ID. Disabling the row destroys its icons, after which it offers no choice until it is
 * rebuilt. The new-car presentation is only passed on to MainViewCarManager.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Hq.MainView;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Customization;

/// <summary>
/// The car shop's livery row under a car the player does not own yet: one icon per livery, the
/// chosen one previewed on the podium car with the paint change and kept on it, so the car is
/// unlocked in it. It also hands the garage the main view's new-car presentation.
/// </summary>
public sealed class CustomizationCarshop : Singleton<CustomizationCarshop>, IGaragePresentation
{
    public const float IconSize = 120f;
    public const float SelectedIconSize = 150f;

    public RectTransform? m_liveriesReference;
    public CarLiverySwapper? m_podiumCar;
    public List<LiveryIcon> liveryIconClones = [];
    public LiveryIcon? selectedLiveryIcon;
    public int selectedLiveryIndex;
    public GarageManager? garage;

    /// <summary>
    /// Separate from the paint switch of CustomizationManager, so each screen can reset its own car
    /// without touching the other's.
    /// </summary>
    private readonly PaintSwitchMode _paintSwitch = new();

    public CarLiverySwapper? SelectedCar => m_podiumCar;

    public LiveryIcon? SelectedLiveryIcon { get => selectedLiveryIcon; set => selectedLiveryIcon = value; }

    public Engine.Rendering.Material LiverySwitcherMaterial => LiverySwitcher.Instance.SwitchMaterial;

    /// <summary>
    /// Gives the last index even when the row is empty, since clearing the icons does not reset it;
    /// SelectedLiveryIndex gives null in that case.
    /// </summary>
    public int GetSelectedLiveryIndex() => selectedLiveryIndex;

    /// <summary>The row's choice while it shows icons.</summary>
    public int? SelectedLiveryIndex => liveryIconClones.Count > 0 ? selectedLiveryIndex : null;

    /// <summary>
    /// Without a main view this is false, and StartNewPurchaseModeAnim does nothing.
    /// </summary>
    public bool InNewPurchaseMode => MainViewCarManager.instance?.newPurchaseMode ?? false;

    public void StartNewPurchaseModeAnim() => MainViewCarManager.instance?.StartNewPurchaseModeAnim();

    /// <summary>
    /// The car is held in two places, here and in LiverySwitcher, so change it through this method
    /// and not through the field; null clears both.
    /// </summary>
    public void SetPodiumCar(CarLiverySwapper? car)
    {
        m_podiumCar = car;
        LiverySwitcher.Instance.CarShopCar = car;
    }

    /// <summary>The podium car changed: the row is rebuilt for it and its body shows the paint-switch material.</summary>
    public void SwitchMaterial(CarLiverySwapper podiumCar)
    {
        // The car has to be set before the row is rebuilt, because SetLiveryIcons reads its livery
        // count from m_podiumCar.
        SetPodiumCar(podiumCar);
        RefreshLiveries();
        _paintSwitch.SwitchMaterial(podiumCar, LiverySwitcherMaterial);
    }

    public void ResetMaterial(CarLiverySwapper podiumCar)
    {
        // Only the car that wears the material now is reset, so a late call for an earlier podium
        // car leaves the current one alone.
        if (ReferenceEquals(_paintSwitch.Car, podiumCar))
        {
            _paintSwitch.ResetMaterial();
        }
    }

    public void RefreshLiveries()
    {
        ClearLiveryIcons();
        SetLiveryIcons();
    }

    public void SetLiveryIcons()
    {
        var users = UserService.Instance;
        // The row stays empty unless a car is selected, it is not yet owned, the tutorial is done
        // and both podium car and livery record exist. A missing user or car list counts as not
        // owned.
        if (garage?.SelectedCarItem is not { } car || (users.User?.purchasedCars?.Contains(car.id) ?? false)
            || users.GetUserTutorialState() != (int)TutorialState.DONE || m_podiumCar is not { } podium || m_liveriesReference is null
            || garage.CarRecords(car.id) is not { Liveries: { } liveries })
        {
            return;
        }

        // An icon needs a paint on the model, an ID in the record and a name, so the shortest list
        // decides: 4 paints, 3 IDs and 5 names give 3 icons.
        var count = Math.Min(Math.Min(podium.GetNumberLivery(), liveries.Count), LiveryIds.LiveryName.Length);
        for (var i = 0; i < count; i++)
        {
            var icon = Icon(m_liveriesReference, this);
            icon.iconID = liveries[i];
            icon.iconIndex = i;
            icon.IconImage = LiveryPaints.ForLivery(liveries[i]);
            icon.SceneObject.SetActive(true);
            liveryIconClones.Add(icon);
            // Comes last, so that the icon has its fields, is active and is already in
            // liveryIconClones when it sets itself up.
            icon.InitButton();
        }
    }

    public void ClearLiveryIcons()
    {
        foreach (var icon in liveryIconClones)
        {
            // Destroyed at once, because RefreshLiveries adds the new icons in the same call and
            // the layout would otherwise still count the old ones.
            Objects.DestroyImmediate(icon.SceneObject);
        }

        liveryIconClones.Clear();
        selectedLiveryIcon = null;
    }

    /// <summary>
    /// Locks the toggle of the chosen livery so a second press cannot switch it off, and releases
    /// the others. It does not switch the chosen toggle on. An ID that is not in the row releases
    /// every toggle and leaves selectedLiveryIndex as it was.
    /// </summary>
    public void SetSelectedLivery(int selectedIconID)
    {
        for (var i = 0; i < liveryIconClones.Count; i++)
        {
            var icon = liveryIconClones[i];
            if (icon.toggle is not { } toggle)
            {
                continue;
            }

            if (icon.iconID == selectedIconID)
            {
                toggle.Interactable = false;
                selectedLiveryIndex = i;
            }
            else
            {
                toggle.IsOn = false;
                toggle.Interactable = true;
            }
        }
    }

    /// <summary>Adds the row to the workshop screen, above its car panel, and becomes the garage's presentation port.</summary>
    public static CustomizationCarshop Build(GarageManager garage, RectTransform workshop)
    {
        var row = UiFactory.Element(workshop, "Car Shop Liveries");
        // The height of 160 holds an icon grown to 150 together with its outline of 5 on either
        // side.
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, WorkshopBuilder.StatusHeight + WorkshopBuilder.StatsHeight + 70f), new Vector2(900f, SelectedIconSize + 10f), new Vector2(0.5f, 0f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        var shop = row.SceneObject.AddComponent<CustomizationCarshop>();
        shop.m_liveriesReference = row;
        shop.garage = garage;
        garage.Presentation = shop;
        return shop;
    }

    /// <summary>
    /// Leaves SelectedLiveryIndex null while the row is hidden; enabling the row does not bring the
    /// icons back, RefreshLiveries or SwitchMaterial does.
    /// </summary>
    protected override void OnDisable() => ClearLiveryIcons();

    private static LiveryIcon Icon(RectTransform parent, CustomizationCarshop shop)
    {
        var (icon, back, element, toggle, border) = CustomizationBuilder.LiveryTile<LiveryIcon>(parent, "Livery Icon", new Vector2(IconSize), 5f);
        icon.shop = shop;
        icon.liveryBackground = back.RectTransform;
        icon.layout = element;
        icon.originalRect = new Vector2(IconSize);
        icon.toggle = toggle;
        icon.m_border = border;
        var image = UiFactory.Element(back, "Icon").SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.RectTransform.Stretch(14f, 14f, 14f, 14f);
        icon.m_iconImage = image;
        return icon;
    }
}
