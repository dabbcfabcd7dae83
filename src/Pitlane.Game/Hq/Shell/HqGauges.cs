using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Economy;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// Gives the top bar's gauges and currency counters their reward feedback: the numbers of the
/// level and league gauges, the rising amounts, the flying icons' template and path, the touch
/// blocker, and the economy's gauge calls.
/// </summary>
public static class HqGauges
{
    public static readonly string[] IconSprites = ["Text/CASH", "Text/CREDITS", "Text/XP", "Text/CUPS"];

    public static void Equip(TopPanelController bar, Canvas canvas)
    {
        var start = UiFactory.Element(canvas, "Gain Start");
        start.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var blocker = UiFactory.Image(canvas, HQGauge.BlockerName, Color.Clear);
        blocker.RectTransform.Stretch();
        blocker.SceneObject.SetActive(false);

        var cash = bar.m_cashBalance?.RectTransform.ParentRect;
        var credits = bar.m_creditsBalance?.RectTransform.ParentRect;
        var xp = bar.xpGaugeController?.SceneObject.GetComponent<RectTransform>();
        var league = bar.lpGaugeController?.SceneObject.GetComponent<RectTransform>();
        RectTransform?[] ends = [cash, credits, xp, league];
        foreach (var gauge in new[] { bar.xpGaugeController, bar.lpGaugeController }.OfType<HQGaugeWithStars>())
        {
            Numbers(gauge);
            Feedback(gauge, start, ends, blocker.SceneObject);
            gauge.CanBeSeen = bar.MainViewShown;
        }

        if (cash is not null && credits is not null)
        {
            bar.cashGauge = Counter(cash, start, ends);
            bar.creditsGauge = Counter(credits, start, ends);
            EconomyService.Presentation = new HqEconomyPresentation(bar);
        }
    }

    // The value at the left of the bar, the threshold it fills toward at the right. The threshold is
    // lettered like the value: a nearly full bar runs under it, where a muted grey vanishes in the fill.
    public static void Numbers(HQGauge gauge)
    {
        if (gauge.currentAmountText is { } value)
        {
            value.Alignment = TextAlignment.MiddleLeft;
            value.RectTransform.Stretch(HQGauge.ValueInset, 0f, HQGauge.ValueInset, 0f);
            gauge.valueClearOfFillEnd = true;
        }

        var max = UiFactory.Label(gauge, "Max", string.Empty, 24f, Palette.Text, TextAlignment.MiddleRight);
        max.Bold = true;
        max.Wrap = false;
        max.RectTransform.Stretch(HQGauge.ValueInset, 0f, HQGauge.ValueInset, 0f);
        gauge.maxAmountText = max;
    }

    /// <summary>The flying icons' template, path and sprites, the rising amount and the touch blocker of a gauge.</summary>
    public static void Feedback(HQGaugeWithStars gauge, RectTransform start, RectTransform?[] ends, Engine.SceneObject? blocker)
    {
        gauge.startPosition = start;
        gauge.endPositions = ends;
        gauge.paths = [start];
        gauge.sprites = [.. IconSprites.Select(path => SpriteRegistry.Current.Get(path))];
        var icon = UiFactory.Image(gauge, "Flying Icon", Color.White, IconSprites[0]);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        icon.SceneObject.SetActive(false);
        gauge.curveSprite = icon;
        var amount = UiFactory.Label(gauge, "Amount", string.Empty, 40f, Palette.Text, TextAlignment.MiddleCenter);
        amount.Bold = true;
        amount.Wrap = false;
        amount.RaycastTarget = false;
        amount.Alpha = 0f;
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(360f, 56f));
        gauge.amount = amount;
        if (blocker is not null)
        {
            gauge.raycastObstacle = blocker;
            gauge.blockUserInteractionsWhileFilling = true;
        }
    }

    // A currency counter: no bar, only the flying icons and the rising amount; the small bar shows it too.
    private static HQGaugeWithStars Counter(RectTransform chip, RectTransform start, RectTransform?[] ends)
    {
        var holder = UiFactory.Element(chip, "Gain Feedback");
        holder.Stretch();
        var gauge = holder.SceneObject.AddComponent<HQGaugeWithStars>();
        gauge.CanBeSeen = () => true;
        Feedback(gauge, start, ends, blocker: null);
        gauge.amount!.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
        return gauge;
    }
}
