using System.Text.Json.Nodes;
using Pitlane.Game.DevTools;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>Launcher scenes "Building." + a building: the headquarters over a stored player with that building entered.</summary>
public static class BuildingScenes
{
    public const string Prefix = "Building.";

    public static IReadOnlyList<string> Names { get; } =
        [.. new[] { BuildingType.FACTORY, BuildingType.DRIVER, BuildingType.RACING_CREW, BuildingType.MARKETING, BuildingType.RESEARCH }.Select(b => Prefix + b)];

    /// <summary>
    /// Before a fixture enters a building: greeting popups are put away, and unless the fixture's
    /// "info" value is true the panels' information popups count as seen.
    /// </summary>
    public static void BeforeEnter()
    {
        while (Shell.PopupController.Instance is { IsShown: true } host)
        {
            host.ExitPopup();
            if (host.IsShown && host.SceneObject.ActiveSelf)
            {
                host.SceneObject.SetActive(false);
            }
        }
        if (FixtureScene.Parameters?["info"]?.GetValue<bool>() != true)
        {
            foreach (var layout in PanelLayouts.Shipped.Values)
            {
                Foundation.LocalSettingsKeys.InformationPanelSeen(layout.InfoPanel).Set(1);
            }
        }
    }

    /// <summary>After a fixture enters a building: "show" opens "inventory", "cardView" (the inventory tile of "card" opened in the card view), "inventoryPage" (the headquarters' inventory page), "swap" (swap mode on the first open department's "slot", centring "card" when given), "purchase" (the first slot for sale's popup), "collect" (a finished research's cards collected), "fastTrack" (the running research's fast-tracking).</summary>
    public static void AfterEnter()
    {
        if (BuildingUIController.Instance is not { } screen)
        {
            return;
        }
        if (FixtureScene.GetString("show") is not { } what)
        {
            return;
        }
        switch (what)
        {
            case "inventoryPage":
                screen.HideInfoPanel();
                Shell.BottomPanelController.Instance?.OnInventoryClicked();
                break;
            case "inventory":
                screen.OpenInventoryCurrentBuilding();
                break;
            case "cardView":
                screen.OpenInventoryCurrentBuilding();
                if (FixtureScene.Parameters?["card"]?.GetValue<int>() is int shown
                    && screen.Inventory?.sections.SelectMany(s => s.itemsInSection).FirstOrDefault(t => t.item?.id == shown) is { item: { } tileCard } tile)
                {
                    Shell.UIService.Instance?.m_CardCanvas.GenerateInformation(tileCard, tile);
                }
                break;
            case "swap" when screen.CurrentPanelController?.departments.FirstOrDefault(d => d.IsOpen) is { } department:
                var slotIndex = FixtureScene.Parameters?["slot"]?.GetValue<int>() ?? 0;
                if (FixtureScene.Parameters?["card"]?.GetValue<int>() is int id && Player.UserService.Instance.GetInventoryItem(id) is { } card)
                {
                    screen.Inventory?.Swapper?.OpenFromInventory(department, slotIndex, card);
                }
                else
                {
                    screen.Inventory?.Swapper?.OpenFromSlot(department, slotIndex);
                }
                break;
            case "collect":
                screen.CollectButton?.OnClick.Invoke();
                break;
            case "fastTrack":
                screen.researchPanel?.OpenFastTrackPopup();
                break;
            case "purchase" when screen.CurrentPanelController?.slotControllers.FirstOrDefault(s => s.IsLocked && (s.department?.IsOpen ?? false)) is { } slot:
                screen.OpenSlotPurchasePopup(slot.PriceIndex);
                break;
        }
    }

    /// <summary>Asks the boot to open the facilities and enter the scene's building (a fixture's own "facilities" value wins).</summary>
    public static void Request(string scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        FixtureScene.Parameters ??= new JsonObject();
        FixtureScene.Parameters["tab"] ??= "Facilities";
        FixtureScene.Parameters["facilities"] ??= "enter:" + scene[Prefix.Length..];
    }
}
