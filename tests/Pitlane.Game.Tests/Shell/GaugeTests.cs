/*
 * Exercises the top bar's gauges: the value and threshold they write, the part of the bar they
 * fill, the icons they fly and the callback that ends a fill. Most tests build a separate level
 * gauge with LevelGauge, give it the thresholds in Levels, then fill it at once or start an
 * animation and step frames while sampling it. A callback set before the animation counts
 * completions, so both a missing and a repeated one are caught. The counter test uses the top
 * bar's own cash gauge, and the curve test needs no world.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

[Collection(BackendCollection.Name)]
public sealed class GaugeTests
{
    /// <summary>
    /// Ascending thresholds whose spans are 100, 150 and 200 wide. The expected fills below are
    /// worked out from these spans, so changing a number here changes those too.
    /// </summary>
    private static readonly int[] Levels = [0, 100, 250, 450];

    // A level gauge of its own: the top bar's follows the player's experience, which the shell's replies may move.
    private static HQGaugeWithStars LevelGauge(ShellWorld world, Func<bool>? canBeSeen = null)
    {
        var gauge = ShellUi.Gauge<HQGaugeWithStars>(world.Ui, "Test Gauge", new Vector2(200f, -600f), new Vector2(330f, 36f), Palette.Experience);
        var start = UiFactory.Element(world.Ui, "Test Start");
        var blocker = UiFactory.Image(world.Ui, "Test Blocker", Engine.Rendering.Color.Clear);
        blocker.RectTransform.Stretch();
        // The blocker starts hidden, so a test that finds it hidden at the end must also know that
        // an animation ran; the completion count shows that.
        blocker.SceneObject.SetActive(false);
        var self = gauge.SceneObject.GetComponent<RectTransform>();
        HqGauges.Numbers(gauge);
        HqGauges.Feedback(gauge, start, [self, self, self, self], blocker.SceneObject);
        // Without a condition from the caller the gauge counts as visible, so a fill is not held
        // back.
        gauge.CanBeSeen = canBeSeen ?? (() => true);
        world.Host.RunFrames(1);
        return gauge;
    }

    /// <summary>
    /// Reads what a player would see. The texts exist only after HqGauges.Numbers has run, which
    /// LevelGauge sees to.
    /// </summary>
    private static (string Value, string Max, float Fill) Shown(HQGauge gauge) =>
        (gauge.currentAmountText!.Text, gauge.maxAmountText!.Text, gauge.gauge!.FillAmount);

    // The threshold at the bar's right end is covered by the fill once the gauge is nearly full: it
    // must read there as well as the value does, and over the bare track too.
    [Theory]
    [InlineData("experience")]
    [InlineData("cups")]
    public void The_threshold_reads_over_the_fill_as_well_as_the_value_does(string fill)
    {
        using var world = new ShellWorld();
        var gauge = LevelGauge(world);
        static double Contrast(Engine.Rendering.Color a, Engine.Rendering.Color b) => ColourContrast.Ratio(a, b);
        var bar = fill == "cups" ? Palette.Cups : Palette.Experience;

        // The threshold is measured against the value's own contrast on the same bar, with 0.01
        // allowed for rounding, so the test still holds if the bar's colour changes.
        Assert.True(Contrast(gauge.maxAmountText!.Color, bar) >= Contrast(gauge.currentAmountText!.Color, bar) - 0.01,
            $"threshold {Contrast(gauge.maxAmountText.Color, bar):0.00} against value {Contrast(gauge.currentAmountText.Color, bar):0.00}");
        Assert.True(Contrast(gauge.maxAmountText.Color, Palette.Background) >= 4.5);
    }

    [Theory]
    // value, shown value, upper threshold, fill
    [InlineData(120f, "120", "250", 20f / 150f)]
    [InlineData(100f, "100", "250", 0f)]
    [InlineData(250f, "250", "450", 0f)]
    [InlineData(40f, "40", "100", 0.4f)]
    [InlineData(0f, "0", "100", 0f)]
    [InlineData(500f, "500", "450", 1f)]
    public void An_immediate_fill_shows_the_value_the_threshold_above_and_the_span_filled(float value, string shown, string max, float fill)
    {
        using var world = new ShellWorld();
        var gauge = LevelGauge(world);
        gauge.SetThresholds(Levels);

        // The fill is the share of the current span, not of the whole scale: 120 lies between 100
        // and 250, so (120 - 100) / (250 - 100) = 20/150. A value exactly on a threshold opens the
        // next span with an empty bar, and one past the last threshold keeps 450 as its maximum
        // and fills the bar.
        gauge.FillBarWithoutAnimation(value);

        var (v, m, f) = Shown(gauge);
        Assert.Equal((shown, max), (v, m));
        Assert.Equal(fill, f, 3);
    }

    // The value at the bar's left stands on the fill when the fill holds all of it, else wholly on
    // the bare track: a sliver of fill ending under its first digit read as part of the number.
    [Theory]
    // value on the thresholds 0, 100, 250, 450: empty, a sliver, a fill shorter than the figure, one that holds it, nearly full
    [InlineData(100f, false)]
    [InlineData(102f, false)]
    [InlineData(112f, false)]
    [InlineData(180f, true)]
    [InlineData(245f, true)]
    public void The_value_stands_wholly_on_the_fill_or_wholly_beside_it(float value, bool onFill)
    {
        using var world = new ShellWorld();
        var gauge = LevelGauge(world);
        gauge.SetThresholds(Levels);

        gauge.FillBarWithoutAnimation(value);
        // The positions are read after a frame has passed, so that the layout has taken in the new
        // value.
        world.Host.RunFrames(1);

        var text = gauge.currentAmountText!.RectTransform;
        var fill = gauge.gauge!.RectTransform.ScreenRect;
        var fillEnd = fill.X + (fill.Width * gauge.gauge.FillAmount);
        // PreferredSize is in canvas units while ScreenRect is in screen units; their ratio
        // converts the width of the digits so that it can be compared with the fill's end.
        var scale = text.ScreenRect.Width / text.Rect.Width;
        var left = text.ScreenRect.X;
        var right = left + (gauge.currentAmountText.PreferredSize.X * scale);
        // At 112 the fill is 12/150 of the bar, too short for the figure, so the value must stand
        // beside it; at 180 it is 80/150 and holds the figure.
        Assert.Equal(onFill, right <= fillEnd);
        // Beside the fill, a clear gap (8 canvas units) parts the fill's end from the first digit.
        Assert.True(onFill || left >= fillEnd + (8f * scale), $"the value starts at {left:0.0}, the fill ends at {fillEnd:0.0}");
        // The threshold is written against the right end, so its text begins one text width left
        // of that edge. The value must end before it, even when pushed aside by a short fill.
        Assert.True(right <= gauge.maxAmountText!.RectTransform.ScreenRect.XMax - (gauge.maxAmountText.PreferredSize.X * scale));
    }

    [Fact]
    public void An_animated_fill_empties_at_each_threshold_passed_and_completes_once_on_the_last()
    {
        using var world = new ShellWorld();
        var gauge = LevelGauge(world);
        gauge.SetThresholds(Levels);
        var completions = 0;
        gauge.SetCallback(() => completions++);
        var fills = new List<float>();
        var maxima = new HashSet<string>();

        // Going from 90 to 300 passes 100 and 250, so the bar should fill and empty twice before
        // it stops at 50/200 of the last span.
        gauge.StartAnim(90f, 300f, (int)ResourceKind.XP, 1);
        // Stops at the first completion; the limit of 300 frames keeps a fill that never completes
        // from hanging the test.
        for (var frame = 0; frame < 300 && completions == 0; frame++)
        {
            world.Host.RunFrames(1);
            fills.Add(gauge.gauge!.FillAmount);
            maxima.Add(gauge.maxAmountText!.Text);
        }

        // Counts falls of more than 0.3 between neighbouring frames, which only an emptying bar
        // makes here, since the value itself rises throughout.
        var empties = fills.Zip(fills.Skip(1), (a, b) => b < a - 0.3f).Count(drop => drop);
        Assert.Equal(2, empties);
        // Blank texts are left out, and the sort is by string, which agrees with the numeric order
        // because the three have the same length.
        Assert.Equal(["100", "250", "450"], maxima.Where(m => m.Length > 0).Order());
        Assert.Equal(("300", "450"), (gauge.currentAmountText!.Text, gauge.maxAmountText!.Text));
        // Runs on after the end so that a second call of the callback would be noticed.
        world.Host.RunFrames(30);
        Assert.Equal(1, completions);
        Assert.False(gauge.raycastObstacle!.ActiveSelf);
    }

    [Theory]
    [InlineData(450f, 600f, true)]
    [InlineData(700f, 900f, true)]
    [InlineData(10f, 20f, false)]
    public void A_fill_with_nothing_left_to_fill_ends_at_once_with_the_blocker_hidden(float from, float to, bool withThresholds)
    {
        using var world = new ShellWorld();
        var gauge = LevelGauge(world);
        // Null thresholds stand beside a start at or past the last threshold: in each case no span
        // is left to fill, yet the callback must still come or whoever waits for it would hang.
        gauge.thresholds = withThresholds ? Levels : null;
        var completions = 0;
        gauge.SetCallback(() => completions++);

        gauge.StartAnim(from, to, (int)ResourceKind.XP, 1);
        world.Host.RunFrames(120);

        Assert.False(gauge.raycastObstacle!.ActiveSelf);
        Assert.False(gauge.IsFilling);
        Assert.Equal(1, completions);
        Assert.Equal(1f, gauge.gauge!.FillAmount);
        // A real tap shows that input gets through again, which the blocker's flag alone would not
        // prove.
        world.Tap("Options");
        Assert.True(world.Ui.optionsMenu!.IsShown);
    }

    [Theory]
    // from, to, shown value, upper threshold, fill, rising text
    [InlineData(125f, 130f, "130", "250", 30f / 150f, "+ 5")]
    [InlineData(130f, 125f, "125", "250", 25f / 150f, "- 5")]
    [InlineData(260f, 240f, "240", "250", 140f / 150f, "- 20")]
    public void A_lost_race_s_cups_take_the_bar_down_to_the_new_value_and_rise_as_a_loss(float from, float to, string shown, string max, float fill, string amount)
    {
        using var world = new ShellWorld();
        var gauge = LevelGauge(world);
        gauge.SetThresholds(Levels);
        // The bar is put on the new value first, so the animation has to go back to the old value
        // by itself before it moves down.
        gauge.FillBarWithoutAnimation(to);
        var completions = 0;
        gauge.SetCallback(() => completions++);
        var texts = new HashSet<string>();

        // From 260 to 240 the bar falls back through 250 into the span below, so the maximum turns
        // from 450 to 250 and the fill ends at (240 - 100) / 150.
        gauge.StartAnim(from, to, (int)ResourceKind.Cups, 1);
        for (var frame = 0; frame < 240; frame++)
        {
            world.Host.RunFrames(1);
            // The text is collected only while clearly visible. The set must end with exactly one
            // entry, so an amount that changed while rising would fail.
            if (gauge.amount!.Alpha > 0.5f)
            {
                texts.Add(gauge.amount.Text);
            }
        }

        var (v, m, f) = Shown(gauge);
        Assert.Equal((shown, max), (v, m));
        Assert.Equal(fill, f, 3);
        Assert.Equal(1, completions);
        Assert.Equal(["<color=#fce000>" + amount + " <sprite name=\"CUPS\"></color>"], texts);
    }

    [Fact]
    public void A_fill_asked_for_while_the_small_bar_shows_runs_once_the_full_bar_is_back()
    {
        using var world = new ShellWorld();
        // The gauge's visibility follows the top bar here, so switching to the simple view holds
        // back a fill that has been asked for.
        var gauge = LevelGauge(world, world.Top.MainViewShown);
        gauge.SetThresholds(Levels);
        var completions = 0;
        gauge.SetCallback(() => completions++);
        world.Top.UpdateSimpleView(false);

        gauge.StartAnim(90f, 120f, (int)ResourceKind.XP, 1);
        world.Host.RunFrames(180);
        // Three seconds' worth of waiting must neither complete the fill nor drop it: no icon
        // flies yet, and the same request runs after the full bar returns.
        Assert.Equal(0, completions);
        Assert.Empty(gauge.stars);

        world.Top.UpdateSimpleView(true);
        world.Host.RunFrames(180);
        Assert.Equal(1, completions);
        Assert.Equal("120", gauge.currentAmountText!.Text);
    }

    [Fact]
    public void A_fill_of_two_seconds_flies_five_icons_and_the_bar_moves_only_once_the_first_has_landed()
    {
        using var world = new ShellWorld();
        var gauge = LevelGauge(world);
        gauge.SetThresholds(Levels);
        gauge.FillBarWithoutAnimation(90f);

        gauge.StartAnim(90f, 120f, (int)ResourceKind.XP, 2);
        var most = 0;
        var filledBeforeLanding = false;
        for (var frame = 0; frame < 200; frame++)
        {
            world.Host.RunFrames(1);
            // Keeps the largest number of icons in the air at once. The range starts at 2 because
            // early icons may land before the last one leaves.
            most = Math.Max(most, gauge.stars.Count);
            // In the first 20 frames no icon has arrived yet, so a value other than 90 means the
            // bar ran ahead of its icons.
            if (frame < 20 && gauge.currentAmountText!.Text != "90")
            {
                filledBeforeLanding = true;
            }
        }

        Assert.InRange(most, 2, 5);
        Assert.False(filledBeforeLanding);
        Assert.Equal("120", gauge.currentAmountText!.Text);
        Assert.Empty(gauge.stars);
    }

    [Theory]
    // amount, icons seen, amount text shown
    [InlineData(-50, false, false)]
    [InlineData(0, true, false)]
    [InlineData(250, true, true)]
    public void A_counter_gain_flies_icons_unless_negative_and_shows_its_amount_unless_zero(int amount, bool icons, bool text)
    {
        using var world = new ShellWorld();
        var counter = world.Top.cashGauge!;
        var sawIcons = false;
        var sawText = false;

        // The sign and the zero are judged separately: -50 shows nothing at all, 0 still flies
        // icons but writes no "+ 0", and 250 does both.
        counter.PlayAnim((int)ResourceKind.Soft, 3, amount);
        for (var frame = 0; frame < 120; frame++)
        {
            world.Host.RunFrames(1);
            // Icons and text come and go within the two seconds, so each frame's reading is added
            // to the flags instead of looking once at the end.
            sawIcons |= counter.stars.Count > 0;
            sawText |= counter.amount!.Alpha > 0.5f;
        }

        Assert.Equal((icons, text), (sawIcons, sawText));
        if (text)
        {
            Assert.Equal("<color=#5eb661>+ 250 <sprite name=\"CASH\"></color>", counter.amount!.Text);
        }
    }

    [Fact]
    public void The_curve_point_is_the_quadratic_bezier_of_its_three_points()
    {
        var start = Vector3.Zero;
        var middle = new Vector3(100f, 100f, 0f);
        var end = new Vector3(200f, 0f, 0f);

        // At t = 0.5 the weights are 1/4, 1/2 and 1/4, which gives x = 50 + 50 = 100 and y = 50.
        // The comparison is exact, so the curve must also end precisely on its last point.
        Assert.Equal(new Vector3(100f, 50f, 0f), HQGaugeWithStars.GetPointAlongCurve(start, middle, end, 0.5f));
        Assert.Equal(end, HQGaugeWithStars.GetPointAlongCurve(start, middle, end, 1f));
    }
}
