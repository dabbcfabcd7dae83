/*
 * Scripts mouse drags over a small canvas with one scrolling list and five card slots, then checks
 * which cards were picked up, equipped or left alone. DragWorld builds the scene and the inventory
 * behind it, and the theory runs one row of Gestures per kind of drag against it. Input steps are
 * queued first and play out as frames run, so a helper queues its steps and then runs more frames
 * than it queued. The last test queues its steps by hand, because it has to look at the slots
 * while the button is still held.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Packs;

/// <summary>Cards dragged out of a scrolling list or out of slots, onto slots and off them, with scripted drags over a small screen.</summary>
[Collection(BackendCollection.Name)]
public sealed class DragEquipTests
{
    private sealed class DragWorld : IDisposable
    {
        public DragWorld()
        {
            Shell = new ShellWorld();
            // Slots 2 and 3 saved here must match the ids given to DriverSlot and SponsorSlot
            // below, so that inventory and widgets agree on where 4010 and 5001 sit.
            Shell.World.RestoreInventory(
                CardFixtures.Saved(3001, count: 1),
                CardFixtures.Saved(3003, count: 1),
                CardFixtures.Saved(4010, count: 1, used: true, slot: 2),
                CardFixtures.Saved(5001, count: 1, used: true, slot: 3));
            var canvas = UiFactory.Canvas("DragBench", 60);
            var root = canvas.SceneObject.GetComponent<RectTransform>()!;
            List = UiFactory.ScrollView(root, "List", Palette.Panel);
            Rect(List).Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1000f, 500f), new Vector2(0.5f, 1f));
            ListCard = Widget(List.Content!, "ListCard", Card(3001));
            Widget(List.Content!, "ListCard2", Card(3003));
            // With the fillers the list has eight rows of height 200, 1600 in all against a view
            // of 500. Without that overflow a downward drag would have nothing to scroll.
            for (var i = 0; i < 6; i++)
            {
                Widget(List.Content!, "Filler" + i, Card(3003));
            }

            EngineSlot = Slot(root, "EngineSlot", new Vector2(0.3f, 0.5f), 1, InventoryItem.ENGINE, null);
            LockedSlot = Slot(root, "LockedSlot", new Vector2(0.7f, 0.5f), 4, InventoryItem.ENGINE, null);
            // The filter is the same as EngineSlot's, so the lock is the one thing that makes this
            // slot refuse 3001.
            LockedSlot.m_locked = true;
            DriverSlot = Slot(root, "DriverSlot", new Vector2(0.3f, 0.35f), 2, InventoryItem.DRIVER, Card(4010));
            SponsorSlot = Slot(root, "SponsorSlot", new Vector2(0.7f, 0.35f), 3, InventoryItem.MARKETING, Card(5001));
            LowSlot = Slot(root, "LowSlot", new Vector2(0.5f, 0.08f), 5, InventoryItem.ENGINE, null);
            // Gestures are aimed with ScreenRect, so the layout gets a few frames before a test
            // reads a position.
            Shell.Host.RunFrames(3);
        }

        public ShellWorld Shell { get; }

        public ScrollRect List { get; }

        public ItemController ListCard { get; }

        public CardSlot EngineSlot { get; }

        public CardSlot LockedSlot { get; }

        public CardSlot DriverSlot { get; }

        public CardSlot SponsorSlot { get; }

        public CardSlot LowSlot { get; }

        /// <summary>
        /// Hands out the inventory's own entry, so a test sees changes made by a drop and can
        /// compare cards by reference.
        /// </summary>
        public Item Card(int id) => Shell.World.Users.GetInventoryItem(id)!;

        public static RectTransform Rect(Component c) => c.SceneObject.GetComponent<RectTransform>()!;

        public static Vector2 Centre(Component c) => Rect(c).ScreenRect.Center;

        public void Drag(Vector2 from, Vector2 to)
        {
            // Moves in a straight line, so the first step already heads for the target. From a
            // list card that direction matters; DropAt is the helper that forces an upward start.
            // The frames beyond 8 leave time for the release to be handled.
            Shell.Host.ScriptedInput.Drag(from, to, 8);
            Shell.Host.RunFrames(14);
        }

        private static ItemController Widget(RectTransform parent, string name, Item card)
        {
            var image = UiFactory.Image(parent, name, Palette.PanelLight);
            image.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 200f;
            var widget = image.SceneObject.AddComponent<ItemController>();
            widget.SetItem(card);
            image.SceneObject.AddComponent<Draggable>();
            return widget;
        }

        /// <summary>
        /// The slot object is the drop target, while the card is drawn by a child inset by 10 on
        /// each side. The slot id is kept on that child's widget, not on the CardSlot.
        /// </summary>
        private static CardSlot Slot(RectTransform parent, string name, Vector2 anchor, int id, InventoryItem type, Item? card)
        {
            var image = UiFactory.Image(parent, name, Palette.Panel);
            image.RectTransform.Place(anchor, Vector2.Zero, new Vector2(300f, 200f));
            var slot = image.SceneObject.AddComponent<CardSlot>();
            slot.filterList.slotFilters.Add(new SlotFilter(type, [], type == InventoryItem.ENGINE ? 0 : -1));
            image.SceneObject.AddComponent<DropZone>();
            var shown = UiFactory.Image(image, "Card", Palette.PanelLight);
            shown.RectTransform.Stretch(10f, 10f, 10f, 10f);
            var widget = shown.SceneObject.AddComponent<ItemController>();
            widget.slotID = id;
            // An empty slot still gets a widget but no Draggable: it can receive a card, yet no
            // drag can start from it.
            if (card is null)
            {
                widget.SetAsEmpty(null);
            }
            else
            {
                widget.SetItem(card);
                shown.SceneObject.AddComponent<Draggable>();
            }

            slot.widget = widget;
            return slot;
        }

        public void Dispose() => Shell.Dispose();
    }

    /// <summary>
    /// Each value needs a case in the theory's switch as well as a row in Gestures; without the
    /// case no drag would be played and the row would check an untouched world.
    /// </summary>
    public enum Gesture
    {
        SidewaysFromList,
        UpwardFromListOntoSlot,
        DownwardFromList,
        OntoLockedSlot,
        OntoSlotOfAnotherKind,
        SlottedCardDownOntoSlot,
        SlottedSponsorLetGoLow,
        SlottedDriverLetGoLow,
        ListCardOntoLowSlot,
    }

    /// <summary>
    /// All columns after the gesture are expected results. A picked-up id of 0 means that no
    /// pick-up event is expected, and a slot of 0 that 3001 sits in no slot.
    /// </summary>
    public static TheoryData<Gesture, bool, bool, int, bool, int> Gestures => new()
    {
        // gesture, list scrolled, 3001 used, 3001 slot, sponsor 5001 still used, card picked up
        { Gesture.SidewaysFromList, false, false, 0, true, 0 },
        { Gesture.UpwardFromListOntoSlot, false, true, 1, true, 3001 },
        { Gesture.DownwardFromList, true, false, 0, true, 0 },
        { Gesture.OntoLockedSlot, false, false, 0, true, 3001 },
        { Gesture.OntoSlotOfAnotherKind, false, false, 0, true, 3001 },
        { Gesture.SlottedCardDownOntoSlot, false, false, 0, true, 4010 },
        { Gesture.SlottedSponsorLetGoLow, false, false, 0, false, 5001 },
        { Gesture.SlottedDriverLetGoLow, false, false, 0, true, 4010 },
        { Gesture.ListCardOntoLowSlot, false, true, 5, true, 3001 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void DragsOutOfListsAndSlots(Gesture gesture, bool scrolled, bool used, int slot, bool sponsorUsed, int picked)
    {
        using var w = new DragWorld();
        var pickedUp = new List<int>();
        // Subscribed before any input is queued, so the list holds each pick-up of the drag in
        // order.
        w.Shell.World.Events.AddListener<Pitlane.Game.Foundation.OnCardToPlaceSelected>(e => pickedUp.Add(e.Item.id));
        // Both values are read before the drag, since scrolling moves the content and the card
        // with it.
        var card = DragWorld.Centre(w.ListCard);
        var listBefore = w.List.Content!.AnchoredPosition;
        switch (gesture)
        {
            case Gesture.SidewaysFromList:
                w.Drag(card, card + new Vector2(200f, 0f));
                break;
            case Gesture.UpwardFromListOntoSlot:
                DropAt(w, card, DragWorld.Centre(w.EngineSlot));
                break;
            case Gesture.DownwardFromList:
                // Starts on the same card as the upward gesture; only the direction differs, and
                // here the list must scroll and the card stay put.
                w.Drag(card, card - new Vector2(0f, 150f));
                break;
            case Gesture.OntoLockedSlot:
                DropAt(w, card, DragWorld.Centre(w.LockedSlot));
                break;
            case Gesture.OntoSlotOfAnotherKind:
                // The card is taken, as the expected 3001 shows, but a DRIVER slot refuses it and
                // 4010 already sits there, so 3001 ends unused.
                DropAt(w, card, DragWorld.Centre(w.DriverSlot));
                break;
            case Gesture.SlottedCardDownOntoSlot:
                // The slotted driver goes straight down (any way works from a slot) onto a slot that refuses it.
                w.Drag(DragWorld.Centre(w.DriverSlot), DragWorld.Centre(w.LowSlot));
                // Checked here because the shared assertions follow 3001 and 5001, not the driver.
                Assert.Equal(2, w.Card(4010).slot);
                break;
            case Gesture.SlottedSponsorLetGoLow:
                // Lets go 5 units above the bottom edge, straight below the slot; the row expects
                // this to take 5001 out of use.
                w.Drag(DragWorld.Centre(w.SponsorSlot), new Vector2(DragWorld.Centre(w.SponsorSlot).X, 5f));
                break;
            case Gesture.SlottedDriverLetGoLow:
                w.Drag(DragWorld.Centre(w.DriverSlot), new Vector2(DragWorld.Centre(w.DriverSlot).X + 200f, 5f));
                break;
            case Gesture.ListCardOntoLowSlot:
                DropAt(w, card, DragWorld.Centre(w.LowSlot));
                break;
        }

        Assert.Equal(scrolled, w.List.Content!.AnchoredPosition != listBefore);
        Assert.Equal(used, w.Card(3001).isUsed);
        Assert.Equal(slot, w.Card(3001).slot);
        Assert.Equal(sponsorUsed, w.Card(5001).isUsed);
        // Whether the drop was accepted or refused, no drag holder may stay behind in the scene.
        Assert.Null(Objects.FindByName(Draggable.HolderName));
        // Comparing whole lists also catches a card that is announced twice.
        Assert.Equal(picked == 0 ? [] : [picked], pickedUp);
    }

    /// <summary>An upward start (which takes a list card), then a move to <paramref name="to"/> and the release there.</summary>
    private static void DropAt(DragWorld w, Vector2 from, Vector2 to)
    {
        // Queues 14 steps: one press, four moves up, eight moves to the target and one release.
        // The 20 frames run at the end leave six to settle.
        var input = w.Shell.Host.ScriptedInput;
        input.Then(i =>
        {
            i.PointerPosition = from;
            i.HoldButton(MouseButton.Left);
        });
        // Rises by 15, 30, 45 and 60 with x unchanged, so the drag counts as upward even when the
        // target lies below the list.
        for (var f = 1; f <= 4; f++)
        {
            // Declared inside the loop so that each queued step captures its own point; a shared
            // variable would give every step the last one.
            var p = from + new Vector2(0f, 15f * f);
            input.Then(i => i.PointerPosition = p);
        }

        for (var f = 1; f <= 8; f++)
        {
            // Continues from the raised point, 60 above the start, and at f = 8 the factor is 1,
            // which lands exactly on the target.
            var p = Vector2.Lerp(from + new Vector2(0f, 60f), to, f / 8f);
            input.Then(i => i.PointerPosition = p);
        }

        input.Then(i => i.ReleaseButton(MouseButton.Left));
        w.Shell.Host.RunFrames(20);
    }

    [Fact]
    public void HoveringASlotThatShowsACardPreviewsAndLeavingClearsWhileTheHeadquartersViewHoldsStill()
    {
        using var w = new DragWorld();
        var view = w.Shell.Camera.SceneObject.AddComponent<TouchCamera>();
        var previews = new List<Item?>();
        // Both slots write to one list, so the final comparison covers the order of the calls and
        // also proves that EngineSlot made none.
        w.SponsorSlot.Preview = (_, dragged, _) => previews.Add(dragged);
        w.EngineSlot.Preview = (_, dragged, _) => previews.Add(dragged);
        var card = DragWorld.Centre(w.ListCard);
        var input = w.Shell.Host.ScriptedInput;
        // Repeats DropAt's upward start without its release, as the card must still be held for
        // the checks that follow.
        input.Then(i =>
        {
            i.PointerPosition = card;
            i.HoldButton(MouseButton.Left);
        });
        for (var f = 1; f <= 4; f++)
        {
            var p = card + new Vector2(0f, 15f * f);
            input.Then(i => i.PointerPosition = p);
        }

        var sponsor = DragWorld.Centre(w.SponsorSlot);
        input.Then(i => i.PointerPosition = sponsor);
        w.Shell.Host.RunFrames(8);
        // SponsorSlot takes MARKETING cards, yet it previews the engine card: the preview depends
        // on the slot showing a card, not on its filter.
        Assert.Same(w.Card(3001), w.SponsorSlot.PreviewedCard);
        Assert.False(view.isInteractive);

        var empty = DragWorld.Centre(w.EngineSlot);
        input.Then(i => i.PointerPosition = empty);
        w.Shell.Host.RunFrames(3);
        Assert.Null(w.SponsorSlot.PreviewedCard);
        Assert.Null(w.EngineSlot.PreviewedCard);
        // Releases in a corner, so the drop equips nothing and only the end of the drag is left to
        // give the view back.
        input.Then(i => i.PointerPosition = new Vector2(5f, 5f)).Then(i => i.ReleaseButton(MouseButton.Left));
        w.Shell.Host.RunFrames(4);
        Assert.Equal([w.Card(3001), null], previews);
        Assert.True(view.isInteractive);
    }
}
