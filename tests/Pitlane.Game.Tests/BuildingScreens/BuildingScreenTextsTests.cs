/*
 * Checks the shipped panel file and the texts that depend on it, straight from the content folder
 * and without a running screen. The first test derives text keys from the parsed panels and looks
 * them up in both languages. The second checks the numbering that ties slots to prices, and the
 * third feeds broken panel files to the same parser and compares the errors.
 */
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>The building screens' texts and the panel file.</summary>
public sealed class BuildingScreenTextsTests
{
    /// <summary>
    /// Gathers the top-level keys of each file of that language in the folders below Texts into one
    /// set, so a key may stand in any of them.
    /// </summary>
    private static HashSet<string> KeysOf(string language) =>
    [
        .. Directory.GetFiles(Path.Combine(ShippedContent.Root, "data", "Texts"), language + ".json", SearchOption.AllDirectories)
            .SelectMany(file => System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject().Select(p => p.Key)),
    ];

    private static string PanelsText => File.ReadAllText(Path.Combine(ShippedContent.Root, "data", "Buildings", "Panels.json"));

    [Fact]
    public void Every_text_the_building_screens_ask_for_is_in_english_and_french()
    {
        var panels = PanelLayouts.Parse(PanelsText, "Panels.json");
        var keys = new List<string>
        {
            "BuildingUI.Inventory", "BuildingUI.NoCar", "BuildingUI.PurchaseSlot", "BuildingUI.NoCardToEquip", "BuildingUI.SwapHint",
            "Building.UnlockDepartment", "Documentation.Unlock_Title", "Documentation.Unlock_Text1", "Generic.Driver", "Inventory.NOTOWNED",
            "Generic.MAX", "Generic.LevelShort", "Generic.Cancel", "Generic.Ok",
        };
        // Built from the enum's names, so a new inventory group needs its text in both languages
        // before this test passes again.
        keys.AddRange(Enum.GetNames<Game.Cards.InventoryGroup>().Select(g => "InventoryGroup." + g));
        foreach (var panel in panels.Values)
        {
            keys.Add("BuildingName." + panel.Building);
            keys.Add("BuildingNameFull." + panel.Building);
            keys.Add("BuildingInfo." + panel.InfoPanel + "_Title");
            keys.Add("BuildingInfo." + panel.InfoPanel + "_Text");
            keys.AddRange(panel.Departments.Select(d => "BuildingNameFull." + d.Department));
            keys.AddRange(panel.Stats.SelectMany(s => s.Bars).Select(b => "ItemStat." + b));
            // An empty locked message means the slot has none, so there is no key to look up.
            keys.AddRange(panel.AllSlots.Select(s => s.LockedMessage).Where(m => m.Length > 0));
        }
        var english = KeysOf("en");
        var french = KeysOf("fr");
        // A key counts as missing when either language lacks it; they are collected first so that
        // one failure names them together.
        var missing = keys.Where(k => !english.Contains(k) || !french.Contains(k)).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    /// <summary>
    /// Slot numbers must run from 1 without a gap across a panel's departments, since slot n takes
    /// its price from entry n - 1: the drivers' slot 7 is priced by entry 6.
    /// </summary>
    [Fact]
    public void The_shipped_panels_number_each_slot_as_its_price_entry_plus_one()
    {
        var panels = PanelLayouts.Parse(PanelsText, "Panels.json");
        Assert.Equal([BuildingType.FACTORY, BuildingType.DRIVER, BuildingType.RACING_CREW, BuildingType.MARKETING, BuildingType.RESEARCH], panels.Keys);
        foreach (var panel in panels.Values)
        {
            Assert.Equal(Enumerable.Range(1, panel.AllSlots.Count()), panel.AllSlots.Select(s => s.SlotLevel));
        }
        // A driver card with no particular class, gTcategory -1, must fit just the two seats, 1
        // and 5; a filter that let it into a coach's slot would add a number here.
        Assert.Equal([1, 5], panels[BuildingType.DRIVER].AllSlots.Where(s => s.Filters.MatchesFilters(new Game.Cards.Item { itemType = Game.Cards.InventoryItem.DRIVER, subcategory = Game.Cards.Subcategory.DRIVER, gTcategory = -1 })).Select(s => s.SlotLevel));
    }

    /// <summary>
    /// Each row breaks one rule, from the slot's number, category and filters up to the department,
    /// the building and the JSON itself. The expected text grows shorter as the fault lies further
    /// out, down to the file name alone.
    /// </summary>
    [Theory]
    [InlineData("""{"panels":[{"building":"FACTORY","departments":[{"department":"CHASSIS","slots":[{"slotLevel":2,"filters":[{"category":"CHASSIS"}]}]}]}]}""", "Panels.json, panel FACTORY, slot 1: \"slotLevel\" must be its price entry + 1, 1")]
    [InlineData("""{"panels":[{"building":"FACTORY","departments":[{"department":"CHASSIS","slots":[{"slotLevel":1,"filters":[{"category":"WINGS"}]}]}]}]}""", "Panels.json, panel FACTORY, slot 1: unknown category \"WINGS\"")]
    [InlineData("""{"panels":[{"building":"FACTORY","departments":[{"department":"SPONSOR","slots":[]}]}]}""", "Panels.json, panel FACTORY, department SPONSOR: not a department of FACTORY")]
    [InlineData("""{"panels":[{"building":"CHASSIS","departments":[]}]}""", "Panels.json, panel CHASSIS: a building named once is expected")]
    [InlineData("""{"panels":[{"building":"FACTORY","departments":[{"department":"CHASSIS","slots":[{"slotLevel":1,"filters":[]}]}]}]}""", "Panels.json, panel FACTORY, slot 1: the slot takes nothing")]
    [InlineData("""{"panels": 3}""", "Panels.json: a \"panels\" list is expected")]
    [InlineData("""{"panels":[""", "Panels.json: not readable JSON")]
    public void A_bad_panel_file_names_the_file_the_panel_and_the_slot(string text, string message)
    {
        var error = Assert.Throws<PanelLayoutException>(() => PanelLayouts.Parse(text, "Panels.json"));
        // Only the start is compared, so an error may go on with further detail after the part
        // that says where the fault is.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
