/*
 * Checks how pointer input reaches UI components: the order of hover, press, drag and drop events,
 * click bubbling, and what blocks or clips a hit. xUnit builds the test class anew for each test,
 * so host, canvas and journal start fresh. A test builds elements, runs a frame so they are laid
 * out, plays input and then checks the journal, a click count or a hit query. At 1126 x 2236 one
 * canvas unit is one pixel, so layout positions double as pointer positions and (563, 1118) is the
 * centre.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

/// <summary>Writes every pointer event it receives into a shared journal.</summary>
public sealed class EventProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Journal { get; set; } = [];

    public bool Drags { get; set; } = true;

    private void Note(string what) => Journal.Add(Name + ":" + what);

    public void OnPointerEnter(PointerEventData e) => Note("enter");

    public void OnPointerExit(PointerEventData e) => Note("exit");

    public void OnPointerDown(PointerEventData e) => Note("down");

    public void OnPointerUp(PointerEventData e) => Note("up");

    public void OnPointerClick(PointerEventData e) => Note("click");

    public void OnBeginDrag(PointerEventData e) => Note("begin-drag");

    public void OnDrag(PointerEventData e)
    {
        // A run of drags by this component is written once. Only the last entry is compared: with
        // Zone:enter in between, Card:drag is written a second time, which shows that the drag
        // went on over the zone.
        if (Journal.Count == 0 || Journal[^1] != Name + ":drag")
        {
            Note("drag");
        }
    }

    public void OnEndDrag(PointerEventData e) => Note("end-drag");

    public void OnDrop(PointerEventData e) => Note("drop(" + e.PointerDrag?.Name + ")");
}

/// <summary>Only takes clicks: the handler an ancestor offers its children.</summary>
public sealed class ClickProbe : Component, IPointerClickHandler
{
    public List<string> Journal { get; set; } = [];

    /// <summary>
    /// Name belongs to the component that handled the click and the raycast name to the graphic
    /// that was hit, so one entry shows both ends of the bubbling.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => Journal.Add(Name + ":click from " + e.PointerCurrentRaycast?.Name);
}

public sealed class PointerEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(windowWidth: 1126, windowHeight: 2236);
    private readonly Canvas _canvas;
    private readonly List<string> _journal = [];

    public PointerEventTests() => _canvas = UiFactory.Canvas("Canvas");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Anchors the box to its parent's bottom-left corner with a central pivot, so centre is
    /// measured from that corner. A 100 x 100 box at (200, 200) has its edges at 150 and 250 on
    /// both axes.
    /// </summary>
    private Image Box(Component parent, string name, Vector2 centre, Vector2 size)
    {
        var image = UiFactory.Image(parent, name, Color.White);
        image.RectTransform.Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        return image;
    }

    /// <summary>
    /// Needs the script already queued, as it runs frames until no step is left. One more frame
    /// follows, so results are read only after a frame with nothing queued.
    /// </summary>
    private void Run(ScriptedInput script)
    {
        while (script.QueuedSteps > 0)
        {
            _host.RunFrame();
        }
        _host.RunFrame();
    }

    [Fact]
    public void A_drag_onto_a_drop_zone_enters_it_drops_and_then_ends_the_drag()
    {
        var card = Box(_canvas, "Card", new Vector2(200f, 200f), new Vector2(100f, 100f)).SceneObject.AddComponent<EventProbe>();
        var zone = Box(_canvas, "Zone", new Vector2(800f, 200f), new Vector2(200f, 200f)).SceneObject.AddComponent<EventProbe>();
        card.Journal = _journal;
        zone.Journal = _journal;
        _host.RunFrame();

        // The card spans x 150 to 250 and the zone 700 to 900, so the pointer leaves the card,
        // crosses bare canvas and stops at the zone's centre.
        Run(_host.ScriptedInput.Drag(new Vector2(200f, 200f), new Vector2(800f, 200f), frames: 6));

        // The card is left before its drag begins. On release the card hears up, then the zone
        // hears the drop, and the end of the drag comes last, so a drop handler runs while the
        // drag is still open.
        Assert.Equal(
            ["Card:enter", "Card:down", "Card:exit", "Card:begin-drag", "Card:drag", "Zone:enter", "Card:drag", "Card:up", "Zone:drop(Card)", "Card:end-drag"],
            _journal);
    }

    [Fact]
    public void A_tap_on_a_child_bubbles_to_the_nearest_ancestor_that_handles_it()
    {
        var panel = Box(_canvas, "Panel", new Vector2(563f, 1118f), new Vector2(600f, 600f));
        panel.SceneObject.AddComponent<ClickProbe>().Journal = _journal;
        var row = UiFactory.Element(panel, "Row");
        var icon = Box(row, "Icon", Vector2.Zero, new Vector2(80f, 80f));
        // Replaces the corner anchoring given by Box with the row's centre, which puts the icon
        // under the tap. Neither icon nor row has a click handler added, so the click must climb
        // to the panel.
        icon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f));
        _host.RunFrame();

        Run(_host.ScriptedInput.Tap(new Vector2(563f, 1118f)));

        Assert.Equal(["Panel:click from Icon"], _journal);
    }

    /// <summary>One poll in which the left button went down and came up again over a point.</summary>
    private sealed class SamePollClick(Vector2 at) : IInputSource
    {
        /// <summary>
        /// Limits the press to the first poll; without it each later poll would press again.
        /// </summary>
        private bool _clicked;

        public void Poll(InputFrame frame)
        {
            frame.PointerPosition = at;
            // The button is up at the end of each poll, so the press can be learned only from
            // NotePress, not from the held state.
            frame.SetButton(MouseButton.Left, false);
            if (!_clicked)
            {
                frame.NotePress(MouseButton.Left);
                _clicked = true;
            }
        }
    }

    [Fact]
    public void A_button_clicked_and_released_within_one_poll_gets_its_click()
    {
        var button = UiFactory.Button(_canvas, "Button", "Go", Color.White);
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.RunFrame();

        _host.Runtime.InputOverride = new SamePollClick(new Vector2(563f, 1118f));
        for (var i = 0; i < 3; i++)
        {
            _host.RunFrame();
        }

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_that_turns_into_a_drag_does_not_click()
    {
        var button = UiFactory.Button(_canvas, "Button", "Go", Color.White);
        button.SceneObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(300f, 300f), new Vector2(300f, 120f), new Vector2(0.5f));
        var scroll = UiFactory.Element(_canvas, "Scroll").Stretch();
        // The scroll area fills the canvas, so keeping the button's local placement under the new
        // parent leaves it at (300, 300).
        button.Transform.SetParent(scroll.Transform, worldPositionStays: false);
        scroll.SceneObject.AddComponent<EventProbe>().Journal = _journal;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.RunFrame();

        Run(_host.ScriptedInput.Tap(new Vector2(300f, 300f)));
        // Moves 200 units up and out of the button, which reaches only 60 above its centre. The
        // tap before it accounts for the single click expected.
        Run(_host.ScriptedInput.Drag(new Vector2(300f, 300f), new Vector2(300f, 500f)));

        Assert.Equal(1, clicks);
        Assert.Contains("Scroll:begin-drag", _journal);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Canvas_groups_and_interactable_gate_clicks(bool blocksRaycasts, bool interactable, bool clicked)
    {
        var group = UiFactory.Element(_canvas, "Group").SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocksRaycasts;
        group.Interactable = interactable;
        var button = UiFactory.Button(group, "Button", "Go", Color.White);
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.RunFrame();

        Run(_host.ScriptedInput.Tap(new Vector2(563f, 1118f)));

        Assert.Equal(clicked ? 1 : 0, clicks);
        // A group that is not interactable stops the click but not the hit, so the pointer still
        // counts as over the UI. With raycasts not blocked, the button is not hit at all.
        Assert.Equal(blocksRaycasts, UiSystem.For(_host.Runtime).IsOverUi(new Vector2(563f, 1118f)));
    }

    [Fact]
    public void A_masked_child_outside_the_mask_cannot_be_hit_and_the_topmost_sibling_wins()
    {
        var viewport = Box(_canvas, "Viewport", new Vector2(563f, 1118f), new Vector2(200f, 200f));
        viewport.SceneObject.AddComponent<Mask>();
        var inside = Box(viewport, "Inside", Vector2.Zero, new Vector2(50f, 50f));
        inside.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        var outside = Box(viewport, "Outside", Vector2.Zero, new Vector2(50f, 50f));
        // Centred at x 863 while the viewport ends at 663, so the mask clips all of it.
        outside.RectTransform.Place(new Vector2(0.5f), new Vector2(300f, 0f), new Vector2(50f, 50f));
        var over = Box(_canvas, "Over", new Vector2(563f, 1118f), new Vector2(20f, 20f));
        _host.RunFrame();
        var ui = UiSystem.For(_host.Runtime);

        Assert.Equal("Over", ui.RaycastAll(new Vector2(563f, 1118f))[0].Graphic.Name);
        // x 580 is past Over, which ends at 573, but still within Inside, which ends at 588.
        Assert.Equal("Inside", ui.RaycastAll(new Vector2(580f, 1118f))[0].Graphic.Name);
        Assert.False(ui.IsOverUi(new Vector2(863f, 1118f)));
        _ = over;
        _ = outside;
    }

    [Fact]
    public void A_touch_that_began_over_the_ui_is_reported_as_such()
    {
        Box(_canvas, "Bar", new Vector2(563f, 100f), new Vector2(1126f, 200f));
        _host.RunFrame();
        var events = EventSystem.Current!;

        _host.ScriptedInput.PointerPosition = new Vector2(563f, 100f);
        _host.ScriptedInput.HoldButton(MouseButton.Left);
        _host.RunFrame();
        Assert.True(events.PointerBeganOverUi(0));
        // The button must be seen up for a frame; otherwise the next hold would continue the first
        // press, which began over the bar.
        _host.ScriptedInput.ReleaseButton(MouseButton.Left);
        _host.RunFrame();

        _host.ScriptedInput.PointerPosition = new Vector2(563f, 1500f);
        _host.ScriptedInput.HoldButton(MouseButton.Left);
        _host.RunFrame();
        Assert.False(events.PointerBeganOverUi(0));
    }
}
