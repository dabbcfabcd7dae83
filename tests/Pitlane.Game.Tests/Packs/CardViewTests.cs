/*
 * Tests the full-screen card view on the shell: which buttons and texts a card gets, how an
 * upgrade is paid and credited, and how unequipping and the developer's free copies behave. Open
 * prepares one Case, building the card, the inventory and the departments, and then fills the view
 * with SetItem. An upgrade takes time: a tap starts it, the world must run for UpgradeLength
 * before its result can be checked, and the experience is settled by the server's reply. Tests
 * therefore tap, run the clock, deliver replies where needed, and only then compare.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Packs;

/// <summary>The full-screen card view: what it shows for each kind of card, and the upgrade, equip and unequip it offers.</summary>
[Collection(BackendCollection.Name)]
public sealed class CardViewTests
{
    /// <summary>
    /// The kinds of card Open can prepare. The two Owned cases share one branch there and differ in
    /// the number of copies alone.
    /// </summary>
    public enum Case
    {
        OwnedUpgradable,
        OwnedShort,
        NotOwned,
        MaxLevel,
        Blueprint,
        DriverInUse,
    }

    private sealed record Shown(bool Upgrade, bool Equip, bool Unequip, bool UnequipInteractable, string Level, bool Progress, string ProgressText);

    /// <summary>
    /// One row for each Case. The progress text is copies held over copies needed: 5/4 lights the
    /// upgrade, while 1/4 hides it but leaves equipping possible. A driver in use shows its unequip
    /// button but cannot press it. That row expects level 3 although Open saves the driver at level
    /// 1, so the number shown is not the saved one.
    /// </summary>
    public static TheoryData<Case, bool, bool, bool, bool, string, bool, string> ViewCases => new()
    {
        // case, upgrade, equip, unequip, unequip interactable, level, progress shown, progress text
        { Case.OwnedUpgradable, true, true, false, true, "2", true, "<sprite name=\"CARDCOUNT\"> 5/4" },
        { Case.OwnedShort, false, true, false, true, "2", true, "<sprite name=\"CARDCOUNT\"> 1/4" },
        { Case.NotOwned, false, false, false, true, "-", false, "Not owned" },
        { Case.MaxLevel, false, true, false, true, "3", true, "MAX" },
        { Case.Blueprint, false, false, false, true, "", false, "Not owned" },
        { Case.DriverInUse, false, true, true, false, "3", true, "<sprite name=\"CARDCOUNT\"> 0/3" },
    };

    /// <summary>
    /// Builds the world and the card for a case and shows the card. The caller owns the returned
    /// world and disposes it.
    /// </summary>
    private static (ShellWorld World, CardCanvasController View, Item Card) Open(Case c)
    {
        var w = new ShellWorld();
        // The table supplies the two texts that the expected rows compare with.
        Engine.Localisation.Localiser.Current.Add(new Engine.Localisation.LocalisationTable("en", new Dictionary<string, string>
        {
            ["Inventory.NOTOWNED"] = "Not owned",
            ["Generic.MAX"] = "MAX",
        }));
        var view = w.Ui.m_CardCanvas;
        Item card;
        switch (c)
        {
            case Case.NotOwned:
                // The card is made without being put in the inventory, which is what makes it not
                // owned.
                card = CardFixtures.Card(3001);
                break;
            case Case.Blueprint:
                card = CardFixtures.Card(1014);
                break;
            case Case.DriverInUse:
                w.World.RestoreInventory(CardFixtures.Saved(4011, level: 1, count: 0, used: true, slot: 1));
                card = w.World.Users.GetInventoryItem(4011)!;
                break;
            case Case.MaxLevel:
                w.World.RestoreInventory(CardFixtures.Saved(3001, level: 3, count: 2));
                card = w.World.Users.GetInventoryItem(3001)!;
                // The cap is lowered to the card's own level, so the case does not depend on how
                // far the catalogue lets this card go.
                card.maxLevel = card.level;
                break;
            default:
                // Four copies are needed at level 2, so five are enough and one is too few.
                w.World.RestoreInventory(CardFixtures.Saved(3001, level: 2, count: c == Case.OwnedShort ? 1 : 5));
                card = w.World.Users.GetInventoryItem(3001)!;
                break;
        }

        // The player has built every department, so equipping is offered.
        foreach (var department in Hq.Buildings.ItemToBuildingMapper.ItemToDepartmentsMapped(card))
        {
            w.World.Users.BuildingLevels[department] = 1;
        }

        view.SetItem(card);
        return (w, view, card);
    }

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void TheViewShowsWhatEachCardAllows(Case c, bool upgrade, bool equip, bool unequip, bool unequipInteractable, string level, bool progress, string progressText)
    {
        var (w, view, _) = Open(c);
        using var world = w;
        Assert.Equal(upgrade, view.upgradeButton!.SceneObject.ActiveSelf);
        Assert.Equal(equip, view.equipButton!.SceneObject.ActiveSelf);
        Assert.Equal(unequip, view.unequipButton!.SceneObject.ActiveSelf);
        Assert.Equal(unequipInteractable, view.unequipButton.Interactable);
        Assert.Equal(level, view.m_cardLevel!.Text);
        Assert.Equal(progress, view.m_progressParent!.ActiveSelf);
        Assert.Equal(progressText, view.m_progressText!.Text);
    }

    [Fact]
    public void The_tutorials_upgrade_step_lifts_the_experience_the_upgrade_earns_with_its_button_above_the_darkening()
    {
        var (w, view, _) = Open(Case.OwnedUpgradable);
        using var world = w;
        view.SceneObject.SetActive(true);
        // The tutorial's position is stored on the user both by name and by number, and the two
        // are kept in step before the director runs that state.
        world.User.tutorialProgresion = nameof(TutorialState.HQ_UPGRADE_CARD);
        world.User.tutoState = (int)TutorialState.HQ_UPGRADE_CARD;
        Pitlane.Game.Tutorial.TutorialDirector.Install(UserService.Instance).Run((int)TutorialState.HQ_UPGRADE_CARD);
        world.Host.RunFrames(3);

        var lifted = world.Ui.OnboardingController.highlightedElements.Select(h => h.rectTransform).ToList();
        // Both the button and the experience label must be among the lifted elements, so that the
        // player sees what the upgrade earns while the rest is darkened.
        Assert.Contains(view.UpgradeButton!.SceneObject.GetComponent<Engine.Ui.RectTransform>(), lifted);
        Assert.Contains(view.upgradeXP!.RectTransform, lifted);
    }

    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_card_view_covers_the_whole_window_not_only_the_layout(int width, int height)
    {
        var (w, view, _) = Open(Case.OwnedUpgradable);
        using var world = w;
        (world.Host.WindowWidth, world.Host.WindowHeight) = (width, height);
        view.SceneObject.SetActive(true);
        world.Host.RunFrames(2);

        // A single image has to reach all four window edges, with half a pixel of tolerance for
        // rounding. Several images that cover the window only together would not pass.
        var covered = view.SceneObject.GetComponentsInChildren<Engine.Ui.Image>().Select(i => i.RectTransform.ScreenRect)
            .Any(r => r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= width - 0.5f && r.YMax >= height - 0.5f);
        Assert.True(covered, $"nothing of the card view covers {width} x {height}");
    }

    // The experience shown is the backend's: its credit moves it, and a credit it refuses (the same
    // card's upgrade to the same level, repeated after a restart) leaves it where the backend has it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUpgradeIsPaidOnceLevelsTheCardAndShowsTheExperienceTheBackendCredits(bool credited)
    {
        var (w, view, card) = Open(Case.OwnedUpgradable);
        using var world = w;
        // Price, cash and earned experience are read before the tap, because the upgrade raises
        // card.level and these figures belong to the level being left.
        var price = card.Cost;
        var cash = EconomyService.Instance.GetCurrency(EconomyService.Soft);
        // Starts from some experience instead of none, so a refused credit can be seen to keep the
        // earlier amount.
        Pitlane.Game.Progression.LevelUpService.Instance.ApplyServerXP(30, playAnim: false);
        var xp = UserService.Instance.PlayerXP;
        var earned = DatabaseService.Instance.cardSimulatorDictionary[CardRarity.COMMON].xpEarned[card.level];
        // Just the upgrade credit gets a special answer. When granted, it carries the amount
        // earned and the new total; when refused, the upgrade itself still stands and only the
        // experience stays put.
        w.World.Server.Answer = request => FakeServer.ServiceIdOf(request) != "CreditCardUpgrade" ? FakeServer.Ok()
            : credited ? FakeServer.Ok(new System.Text.Json.Nodes.JsonObject { ["xp"] = earned, ["progression"] = new System.Text.Json.Nodes.JsonObject { ["xp"] = xp + earned } })
            : FakeServer.Failure("this card's upgrade to this level was already credited");
        Assert.True(view.upgradeButton!.Interactable);
        w.Tap("UpgradeButton");
        // The second tap lands while the first upgrade is running. It must neither pay nor credit
        // again, as the cash and request count below confirm.
        w.Tap("UpgradeButton");
        w.Host.RunSeconds(CardCanvasController.UpgradeLength + 0.5);
        w.World.Server.DeliverReplies();
        w.Host.RunFrames(2);

        Assert.Equal(cash - price, EconomyService.Instance.GetCurrency(EconomyService.Soft));
        Assert.Equal(3, card.level);
        Assert.Equal(1, w.World.Server.Count("CreditCardUpgrade"));
        Assert.Equal(credited ? xp + earned : xp, UserService.Instance.PlayerXP);
        // The space after the number matters: without it, an expected 30 would also match a gauge
        // reading 300.
        Assert.StartsWith((credited ? xp + earned : xp).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ", w.Top.xpGaugeController!.currentAmountText!.Text, StringComparison.Ordinal);
        Assert.False(view.Upgrading);
    }

    [Fact]
    public void AnUpgradeShortOfCashAtThePayMomentChangesNothing()
    {
        var (w, view, card) = Open(Case.OwnedUpgradable);
        using var world = w;
        w.Tap("UpgradeButton");
        // The button was lit; the balance runs short before the payment.
        EconomyService.Instance.SetCurrency(EconomyService.Soft, card.Cost - 1);
        // The price is checked again when payment falls due. With the balance one short, the level
        // stays at 2, the five copies remain and no cash is taken.
        w.Host.RunSeconds(CardCanvasController.UpgradeLength + 0.5);

        Assert.Equal(2, card.level);
        Assert.Equal(card.Cost - 1, EconomyService.Instance.GetCurrency(EconomyService.Soft));
        Assert.Equal(5, card.count);
    }

    [Fact]
    public void TheCloseButtonWaitsForTheUpgradeToEnd()
    {
        var (w, view, _) = Open(Case.OwnedUpgradable);
        using var world = w;
        w.Tap("UpgradeButton");
        // Closing is ignored while the upgrade runs; the same call works once the time has passed.
        view.OnCancelClicked();
        Assert.True(view.IsOpen);
        w.Host.RunSeconds(CardCanvasController.UpgradeLength + 0.5);
        view.OnCancelClicked();
        Assert.False(view.IsOpen);
    }

    [Fact]
    public void UnequipTakesTheCardOutAndSavesTheInventory()
    {
        var (w, view, card) = Open(Case.OwnedUpgradable);
        using var world = w;
        // The card is marked as equipped by hand, so that Unequip has something to undo without
        // going through swap mode.
        card.slot = 1;
        card.isUsed = true;
        // Saves are counted from here, so that exactly one more can be put down to Unequip.
        var saves = w.World.Server.Count("SavePlayerInventory");
        view.Unequip();
        Assert.False(card.isUsed);
        Assert.Equal(0, card.slot);
        Assert.Equal(saves + 1, w.World.Server.Count("SavePlayerInventory"));
        Assert.False(view.IsOpen);
    }

    [Fact]
    public void ShowingACardKeepsItsZeroStats()
    {
        var (w, view, _) = Open(Case.NotOwned);
        using var world = w;
        var block = CardFixtures.Card(3001);
        block.itemStats.Add(new CharacterStats { name = "Handling", value = 0f });
        // Counted after the zero stat is added. If showing the card removed zero entries from the
        // card's own list, the count would drop.
        var stats = block.itemStats.Count;
        view.SetItem(block);
        Assert.Equal(stats, block.itemStats.Count);
        Assert.Equal(1, view.statValues.Count(v => v.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FreeCopiesAreOnlyForDeveloperBuilds(bool granted, bool shown)
    {
        var (w, view, card) = Open(Case.OwnedShort);
        using var world = w;
        DeveloperAccess.BuildGrants = granted;
        // Open filled the view before the flag was set, so the card is shown again for the button
        // to follow it.
        view.SetItem(card);
        Assert.Equal(shown, view.addCardButton!.SceneObject.ActiveSelf);
        var count = card.count;
        // The handler is called even when its button is hidden, to show that the handler itself
        // refuses without the grant.
        view.OnAddCardButtonClicked();
        Assert.Equal(granted, card.count > count);
    }
}
