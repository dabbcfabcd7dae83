/*
 * Checks the large card face and the hint that glides a card to its slot. The face is built on the
 * shell's UI and filled from an item, either directly or through a card click, and it follows
 * language changes while it is active. The glide is advanced by hand with fixed time steps, so its
 * distances and rest can be worked out exactly.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

[Collection(BackendCollection.Name)]
public sealed class CardWidgetTests
{
    /// <summary>
    /// The type alone does not settle the colour: driver 1000 wears ENGINE, while driver 1001 wears
    /// DRIVER.
    /// </summary>
    [Theory]
    // item type, id, the building whose colour the card wears
    [InlineData(InventoryItem.DRIVER, 1000, BuildingType.ENGINE)]
    [InlineData(InventoryItem.MARKETING, 17, BuildingType.ENGINE)]
    [InlineData(InventoryItem.DRIVER, 1001, BuildingType.DRIVER)]
    [InlineData(InventoryItem.CHASSIS, 2040, BuildingType.FACTORY)]
    [InlineData(InventoryItem.RACING_CREW, 3002, BuildingType.RACING_CREW)]
    [InlineData(InventoryItem.CAR, 5001, BuildingType.FACTORY)]
    public void A_card_takes_its_building_colour_and_starter_cards_the_engine_department_colour(InventoryItem type, int id, BuildingType building)
    {
        using var world = new ShellWorld();
        var card = SimpleCardCanvasController.Build(world.Ui, new Vector2(300f, 420f));
        var item = new Item(type, id, []) { cardRarity = CardRarity.EPIC };

        card.SetBackground(item);

        Assert.Equal(building, SimpleCardCanvasController.BuildingOf(item));
        Assert.Equal(BuildingColours.Of(building), card.baseColor);
        Assert.Equal(SimpleCardCanvasController.Brighten(card.baseColor, 1.4f), card.m_background!.Color);
        // Brightening scales the colour, but the result must stay fully opaque.
        Assert.Equal(1f, card.veryModifiedColor.A);
        Assert.Equal(Palette.RarityEpic, card.m_border!.Color);
    }

    [Fact]
    public void A_clicked_card_shows_itself_and_without_a_description_its_name_twice()
    {
        using var world = new ShellWorld();
        var card = SimpleCardCanvasController.Build(world.Ui, new Vector2(300f, 420f));
        var widget = new SceneObject("Widget").AddComponent<ItemController>();
        widget.item = new Item(InventoryItem.DRIVER, 1014, []) { name = "driver_a" };

        card.GenerateInformation(new OnCardClicked(widget, false));

        Assert.True(card.SceneObject.ActiveSelf);
        Assert.Same(widget.item, card.item);
        // The item has no description yet, so the name fills both texts.
        Assert.Equal(card.m_itemName!.Text, card.m_itemDescription!.Text);
        Assert.Same(SpritePackerService.Instance.GetSprite("1014"), card.m_itemImage!.Sprite);

        widget.item.Description = "Quick in the wet";
        // Changing the item does not redraw the face by itself here; the new description shows
        // after this call.
        card.UpdateItemInfo();
        Assert.Equal("Quick in the wet", card.m_itemDescription.Text);
    }

    // The options can change the language while a face is up: its name and description follow at once.
    [Fact]
    public void A_shown_card_says_itself_again_when_the_language_changes()
    {
        using var world = new ShellWorld();
        var texts = Engine.Localisation.Localiser.Current;
        // The name driver_a is looked up in upper case as ItemType.DRIVER_A. The description is
        // plain English text that fits the pattern "Quick in the {0}." with "rain" in the gap.
        texts.Add(new Engine.Localisation.LocalisationTable("en", new Dictionary<string, string> { ["ItemType.DRIVER_A"] = "Ada Quill", ["CardText.Wet"] = "Quick in the {0}." }));
        texts.Add(new Engine.Localisation.LocalisationTable("fr", new Dictionary<string, string> { ["ItemType.DRIVER_A"] = "Ada Plume", ["CardText.Wet"] = "Rapide sous la {0}." }));
        Assert.True(texts.SetLanguage("en"));
        var card = SimpleCardCanvasController.Build(world.Ui, new Vector2(300f, 420f));
        var widget = new SceneObject("Widget").AddComponent<ItemController>();
        widget.item = new Item(InventoryItem.DRIVER, 1014, []) { name = "driver_a", Description = "Quick in the rain." };
        card.GenerateInformation(new OnCardClicked(widget, false));
        Assert.Equal(("Ada Quill", "Quick in the rain."), (card.m_itemName!.Text, card.m_itemDescription!.Text));

        Assert.True(texts.SetLanguage("fr"));

        // The sentence is rebuilt from the French pattern, but the word in the gap is carried over
        // as it is, hence "la rain".
        Assert.Equal(("Ada Plume", "Rapide sous la rain."), (card.m_itemName.Text, card.m_itemDescription.Text));
        // A face put away no longer listens.
        card.SceneObject.SetActive(false);
        // The language does change back, so the French name still on the hidden face shows that it
        // was not redrawn.
        Assert.True(texts.SetLanguage("en"));
        Assert.Equal("Ada Plume", card.m_itemName.Text);
    }

    [Fact]
    public void The_glide_stops_near_the_target_rests_a_second_then_starts_over()
    {
        using var world = new ShellWorld();
        var canvas = UiFactory.Canvas("Hint Canvas", 50);
        var hint = UiFactory.Element(canvas, "Hint");
        hint.Stretch();
        var image = UiFactory.Image(hint, "Card", Engine.Rendering.Color.White).RectTransform;
        // Start and slot share an anchor and differ only in height, from -600 to 400, which makes
        // the way exactly 1000 units.
        image.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -600f), new Vector2(120f, 160f));
        var target = UiFactory.Element(canvas, "Slot");
        target.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 400f), new Vector2(120f, 160f));
        var anim = hint.SceneObject.AddComponent<EquipCardAnim>();
        anim.m_image = image;
        anim.speed = 1000f;

        anim.StartAnim(target);
        Assert.Equal(new Vector2(0f, -600f), anim.startPos);
        // Twenty steps of 0.05 s make one second, enough at this speed for the whole way, so the
        // card has arrived when the loop ends.
        for (var i = 0; i < 20; i++)
        {
            anim.Step(0.05f);
        }

        // 1000 units at 1000 per second, stopping once within 50 of the slot.
        Assert.InRange(Vector2.Distance(image.CanvasPosition, anim.destination), 0f, EquipCardAnim.ArrivalDistance);
        var arrived = image.AnchoredPosition;
        var rested = 0f;
        // Counts time until the card moves again. The 3 second cap ends the loop if it never does,
        // and the checks below then fail instead of the test hanging.
        while (image.AnchoredPosition == arrived && rested < 3f)
        {
            anim.Step(0.05f);
            rested += 0.05f;
        }

        Assert.Equal(anim.startPos, image.AnchoredPosition);
        // The window around one second allows for the 0.05 s steps and for rest time already used
        // up in the glide loop.
        Assert.InRange(rested, 0.95f, 1.11f);
        // The restart put the card exactly on its start, so one more step is needed to see it
        // under way, with the rest timer back at zero.
        anim.Step(0.05f);
        Assert.True(image.AnchoredPosition.Y > anim.startPos.Y);
        Assert.Equal(0f, anim.wait);
    }
}
