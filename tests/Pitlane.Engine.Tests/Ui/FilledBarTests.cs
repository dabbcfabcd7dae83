using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

/// <summary>
/// A progress bar filled in part with the rounded gauge picture: the filled part reads as a
/// shorter bar with the same rounded ends, not as the whole picture squeezed or stretched along
/// the bar (its ends then spread into points).
/// </summary>
public sealed class FilledBarTests : IDisposable
{
    private const float Length = 400f;
    private const float Across = 40f;
    // The gauge picture's rounded end, in units, along either axis.
    private const float End = 16f;
    private readonly HeadlessHost _host = new(windowWidth: 600, windowHeight: 600);

    public void Dispose() => _host.Dispose();

    public static TheoryData<FillMethod, int, float> Bars() => new()
    {
        { FillMethod.Horizontal, 0, 0.5f },
        { FillMethod.Horizontal, 1, 0.5f },
        { FillMethod.Horizontal, 0, 1f },
        { FillMethod.Vertical, 0, 0.25f },
        { FillMethod.Vertical, 1, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_filled_part_spans_its_share_of_the_bar_with_rounded_ends_of_the_pictures_own_size(FillMethod method, int origin, float fill)
    {
        var canvas = UiFactory.Canvas("Canvas", mode: CanvasScaleMode.ConstantPixelSize);
        var bar = UiFactory.Image(canvas, "Fill", Color.White, "UI/Gauge/Fill", ImageType.Filled);
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = fill;
        var horizontal = method == FillMethod.Horizontal;
        bar.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), horizontal ? new Vector2(Length, Across) : new Vector2(Across, Length), Vector2.Zero);
        _host.RunFrame();

        // Each rectangle drawn, as its span along the bar.
        var spans = UiSystem.For(_host.Runtime).DrawList.Commands
            .SelectMany(c => c.QuadStarts.Select(s => c.Vertices.Skip(s).Take(6).Select(v => horizontal ? v.Position.X : v.Position.Y).ToList()))
            .Select(p => (Min: p.Min(), Max: p.Max()))
            .ToList();
        Assert.NotEmpty(spans);
        var from = spans.Min(s => s.Min);
        var to = spans.Max(s => s.Max);
        var start = origin == 1 ? 100f + (Length * (1f - fill)) : 100f;

        Assert.Equal(start, from, 0.01f);
        Assert.Equal(start + (Length * fill), to, 0.01f);
        foreach (var end in spans.Where(s => MathF.Abs(s.Min - from) < 0.01f || MathF.Abs(s.Max - to) < 0.01f))
        {
            Assert.True(end.Max - end.Min <= End + 0.01f, $"an end of the filled part is drawn {end.Max - end.Min:F1} units long");
        }
    }

    // A pill lower than its picture's rounded ends: the ends shrank up and down only, into ovals.
    [Theory]
    [InlineData(80f, 30f)]
    [InlineData(30f, 80f)]
    [InlineData(200f, 20f)]
    public void A_pill_smaller_than_its_rounded_ends_keeps_them_round(float width, float height)
    {
        var canvas = UiFactory.Canvas("Canvas", mode: CanvasScaleMode.ConstantPixelSize);
        var pill = UiFactory.Image(canvas, "Pill", Color.White, "UI/Pill", ImageType.Sliced);
        pill.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(width, height), Vector2.Zero);
        _host.RunFrame();

        var quads = UiSystem.For(_host.Runtime).DrawList.Commands
            .SelectMany(c => c.QuadStarts.Select(s => c.Vertices.Skip(s).Take(6).ToList()))
            .Select(v => (X: v.Min(p => p.Position.X), Y: v.Min(p => p.Position.Y), W: v.Max(p => p.Position.X) - v.Min(p => p.Position.X), H: v.Max(p => p.Position.Y) - v.Min(p => p.Position.Y)))
            .ToList();
        var corner = Assert.Single(quads, q => MathF.Abs(q.X - 100f) < 0.01f && MathF.Abs(q.Y - 100f) < 0.01f);

        Assert.Equal(corner.W, corner.H, 0.01f);
        Assert.Equal(MathF.Min(width, height) / 2f, corner.W, 0.01f);
    }
}
