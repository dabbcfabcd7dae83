/*
 * Checks scroll views, scrollbars, toggles, sliders and input fields in a headless 1126 x 2236
 * window, where one unit is one pixel. Each test gets a fresh host and canvas, builds its widgets,
 * and drives them through scripted input or by setting properties. The scroll tests share one kind
 * of list, whose normalised position is 1 at the top and 0 at the bottom. The field tests tap the
 * field before typing, so that it has the focus.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class ScrollAndWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new(windowWidth: 1126, windowHeight: 2236);
    private readonly Canvas _canvas;

    public ScrollAndWidgetTests() => _canvas = UiFactory.Canvas("Canvas");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rows are 100 high with gaps of 12, so 20 rows make 2228 units of content, of which 1428 lie
    /// beyond the 800 unit viewport. The frame at the end lays the list out, so its position can be
    /// read at once.
    /// </summary>
    private ScrollRect List(int rows)
    {
        var scroll = UiFactory.ScrollView(_canvas, "List", Color.Black);
        scroll.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 824f));
        for (var i = 0; i < rows; i++)
        {
            var row = UiFactory.Image(scroll.Content!, "Row" + i, Color.White);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100f;
        }
        _host.RunFrame();
        return scroll;
    }

    /// <summary>
    /// Stops as soon as the queue is empty, with no extra frame, so a test reads position and
    /// velocity right at the end of the drag.
    /// </summary>
    private void Run(ScriptedInput script)
    {
        while (script.QueuedSteps > 0)
        {
            _host.RunFrame();
        }
    }

    [Fact]
    public void A_flung_list_glides_on_and_comes_to_rest_inside_its_bounds()
    {
        var scroll = List(20);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // A quick upward flick from the lower part of the list.
        Run(_host.ScriptedInput.Drag(new Vector2(563f, 900f), new Vector2(563f, 1300f), frames: 4));
        var released = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f, $"velocity {scroll.Velocity.Y}");

        _host.RunFrames(30);
        Assert.True(scroll.Content.AnchoredPosition.Y > released + 50f, "inertia carried the list on");
        _host.RunSeconds(10);

        // Compared exactly: the glide has to come to a full stop, not just slow down, or the list
        // could creep on during the ten frames below.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var resting = scroll.Content.AnchoredPosition;
        _host.RunFrames(10);
        Assert.Equal(resting, scroll.Content.AnchoredPosition);
        Assert.InRange(scroll.VerticalNormalizedPosition, -0.001f, 1.001f);
    }

    [Fact]
    public void A_list_pulled_past_its_top_springs_back()
    {
        var scroll = List(20);

        Run(_host.ScriptedInput.Drag(new Vector2(563f, 1300f), new Vector2(563f, 1000f), frames: 3));
        // Content can be pulled beyond its bounds while held, which takes the value above 1; 0.01
        // is about 14 of the 1428 units that can scroll.
        Assert.True(scroll.VerticalNormalizedPosition > 1.01f, "pulled past the top while dragging");
        _host.RunSeconds(3);

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Setting_the_normalised_position_scrolls_to_the_end_and_reports_it()
    {
        var scroll = List(20);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);

        scroll.VerticalNormalizedPosition = 0f;

        // 20 rows of 100 with 19 gaps of 12, seen through a viewport of 824 - 2 x 12.
        Assert.Equal((20 * 100f) + (19 * 12f) - 800f, scroll.Content!.AnchoredPosition.Y, 1);
        // The setter reports the change without a frame being run.
        Assert.Equal(0f, reported[^1].Y, 3);
    }

    [Fact]
    public void The_scrollbar_follows_the_list_and_scrolls_it_when_moved()
    {
        var scroll = List(20);
        var bar = scroll.VerticalScrollbar!;
        _host.RunFrame();
        Assert.Equal(1f, bar.Value, 3);
        // The bar's size is viewport over content, 800 / 2228, about 0.36.
        Assert.Equal(800f / ((20 * 100f) + (19 * 12f)), bar.Size, 3);

        bar.Value = 0.5f;
        _host.RunFrame();

        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0.5f, bar.Value, 3);
    }

    [Fact]
    public void Toggles_of_a_group_leave_only_one_on_and_set_without_notify_is_silent()
    {
        var group = UiFactory.Element(_canvas, "Group").SceneObject.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle(_canvas, "A", "A", isOn: true, group);
        var b = UiFactory.Toggle(_canvas, "B", "B", isOn: false, group);
        var heard = new List<string>();
        a.OnValueChanged.AddListener(v => heard.Add("A=" + v));
        b.OnValueChanged.AddListener(v => heard.Add("B=" + v));

        b.IsOn = true;
        a.SetIsOnWithoutNotify(true);
        // With a the only toggle on, switching it off is refused and raises no event. The step
        // before turned b off silently, which leaves just the two events from b.IsOn = true, the
        // toggle going off being heard first.
        a.IsOn = false;

        Assert.Equal(["A=False", "B=True"], heard);
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
        Assert.Same(a, group.ActiveToggle);
    }

    /// <summary>
    /// The NaN row ends at 5, which is both the minimum and the starting value: a value that is not
    /// a number must not get into the slider.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, false, 3.4f, 3.4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(5f, 10f, false, float.NaN, 5f)]
    public void Sliders_clamp_and_round_their_values(float min, float max, bool whole, float set, float expected)
    {
        var slider = UiFactory.Slider(_canvas, "Slider", min, max, min);
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void An_input_field_shows_typed_markup_as_written_and_keeps_its_limit()
    {
        var field = UiFactory.InputField(_canvas, "Name", "Type a name");
        field.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 88f));
        field.CharacterLimit = 12;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _host.RunFrame();

        Run(_host.ScriptedInput.Tap(new Vector2(563f, 1118f)));
        _host.ScriptedInput.Type("<b>Bob</b> the great");
        _host.RunFrame();
        Run(_host.ScriptedInput.PressKey(Key.Return));

        // Markup characters count towards the limit: the name with its tags takes 10 of the 12,
        // leaving room for the space and one letter.
        Assert.Equal("<b>Bob</b> t", field.Text);
        Assert.Equal(["<b>Bob</b> t"], ended);
        Assert.False(field.TextComponent!.RichText);
        Assert.Contains(field.TextComponent.Layout().Glyphs, g => g.Codepoint == '<');
    }

    [Fact]
    public void A_password_field_keeps_the_text_and_shows_only_one_mark_per_character()
    {
        var field = UiFactory.InputField(_canvas, "Password", "Password");
        field.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 88f));
        field.ContentType = ContentType.Password;
        _host.RunFrame();

        Run(_host.ScriptedInput.Tap(new Vector2(563f, 1118f)));
        _host.ScriptedInput.Type("sécret 漢");
        _host.RunFrame();
        Run(_host.ScriptedInput.PressKey(Key.Return));

        Assert.Equal("sécret 漢", field.Text);
        // Eight characters including the space; counted in UTF-8 bytes the same text would give 11
        // marks.
        Assert.Equal(new string(InputField.MaskCharacter, 8), field.TextComponent!.Text);
    }
}
