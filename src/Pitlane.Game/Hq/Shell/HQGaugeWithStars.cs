using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// A gauge with its reward feedback: resource icons fly along curves to their counter, the bar
/// fills when the first one lands and the gained amount fades in and rises. Without a bar (the
/// currency counters) it only flies icons and shows the amount.
/// </summary>
public sealed class HQGaugeWithStars : HQGauge
{
    public const float RetryInterval = 0.1f;
    public const float FlightTime = 1f;
    public const float AmountRise = 200f;

    public ResourceKind resourcesType;
    public RectTransform? startPosition;

    /// <summary>Where the icons land, by resource type.</summary>
    public RectTransform?[] endPositions = new RectTransform?[4];

    /// <summary>Candidates for the middle control point of the icons' curves.</summary>
    public RectTransform[] paths = [];

    /// <summary>Icon sprite by resource type.</summary>
    public Sprite?[] sprites = new Sprite?[4];

    /// <summary>The rising text with the gained amount.</summary>
    public Label? amount;

    /// <summary>Template of a flying icon, hidden.</summary>
    public Image? curveSprite;

    public float oldValue;
    public float newValue;
    public int animationTime;

    /// <summary>The amount text's resting place (its anchored position).</summary>
    public Vector2 initialPosition;

    public readonly List<SceneObject> stars = [];

    public float tempOldVal;
    public float tempNewVal;
    public int tempAnimTime;

    /// <summary>Whether the top bar shows the form this gauge belongs to; the top bar's full view unless told otherwise.</summary>
    public Func<bool> CanBeSeen { get; set; } = () => TopPanelController.Instance?.MainViewShown() ?? true;

    protected override void Start()
    {
        curveSprite?.SceneObject.SetActive(false);
        if (amount is { } text)
        {
            text.Alpha = 0f;
            initialPosition = text.RectTransform.AnchoredPosition;
        }
    }

    // Showing a gauge again shows the experience as it is now, animated once when a gain asked for it.
    protected override void OnEnable()
    {
        var levels = LevelUpService.Instance;
        var animate = levels.ShouldPlayAnim;
        levels.ShouldPlayAnim = false;
        levels.UpdateXPWithoutSaving(animate);
    }

    // Replaces the plain gauge's handling: a fill running stays as it is.
    protected override void OnDisable()
    {
        if (amount is { } text)
        {
            text.Color = Engine.Rendering.Color.Black with { A = 0f };
            text.RectTransform.AnchoredPosition = initialPosition;
        }

        foreach (var star in stars)
        {
            Objects.Destroy(star);
        }

        stars.Clear();
    }

    /// <summary>Icons, then the bar when the first lands, then the amount; retried every 0.1 s while the gauge cannot be seen.</summary>
    public override void StartAnim(float oldValue, float newValue, int resources, int animationTime)
    {
        resourcesType = (ResourceKind)resources;
        if (!SceneObject.ActiveInHierarchy || !CanBeSeen())
        {
            tempOldVal = oldValue;
            tempNewVal = newValue;
            tempAnimTime = animationTime;
            CancelInvoke(nameof(StartAnimWithTempVals));
            Invoke(nameof(StartAnimWithTempVals), RetryInterval);
            return;
        }

        this.oldValue = oldValue;
        this.newValue = newValue;
        this.animationTime = animationTime;
        for (var i = 0; i <= 2 * animationTime; i++)
        {
            StartRoutine(Flight(resourcesType, i * 0.5f, fillsBar: i == 0));
        }

        if (SceneObject.ActiveSelf)
        {
            StartRoutine(ShowAmount(newValue - oldValue));
        }
    }

    public void StartAnimWithTempVals() => StartAnim(tempOldVal, tempNewVal, (int)resourcesType, tempAnimTime);

    /// <summary>Icons and the amount only; a negative amount shows nothing, 0 flies icons without text.</summary>
    public void PlayAnim(int resourceType, int howManyObjects, int amount)
    {
        if (amount < 0)
        {
            return;
        }

        resourcesType = (ResourceKind)resourceType;
        for (var i = 0; i < howManyObjects; i++)
        {
            StartRoutine(Flight(resourcesType, i * 0.2f, fillsBar: false));
        }

        if (amount != 0)
        {
            StartRoutine(ShowAmount(amount));
        }
    }

    /// <summary>The quadratic Bezier point: Lerp(Lerp(start, tangent, t), Lerp(tangent, end, t), t).</summary>
    public static Vector3 GetPointAlongCurve(Vector3 start, Vector3 tangent, Vector3 end, float t) =>
        Vector3.Lerp(Vector3.Lerp(start, tangent, t), Vector3.Lerp(tangent, end, t), t);

    /// <summary>What the rising text says for a gain, or a loss (cups of a lost race): the signed amount in the language's numbers, coloured, with its currency's icon.</summary>
    public static string AmountText(ResourceKind kind, float value)
    {
        var sign = value < 0 ? "- " : "+ ";
        var (colour, sprite) = kind switch
        {
            ResourceKind.Soft => ("<color=#5eb661>", "CASH"),
            ResourceKind.Hard => ("<color=#f8c760>", "CREDITS"),
            ResourceKind.XP => ("<color=#64ffff>", "XP"),
            ResourceKind.Cups => ("<color=#fce000>", "CUPS"),
            _ => (string.Empty, string.Empty),
        };
        return colour + sign + Localiser.Current.FormatNumber(Math.Abs((int)value)) + " <sprite name=\"" + sprite + "\"></color>";
    }

    // The gain queue of this gauge's own interface, so a second headquarters (a test's) never holds it up.
    private bool QueueBusy => (GetComponentInParent<QueueSystemResources>(includeInactive: true) ?? QueueSystemResources.Instance) is { PauseCurrenciesAnim: true };

    private IEnumerator Flight(ResourceKind kind, float delay, bool fillsBar)
    {
        while (QueueBusy)
        {
            yield return null;
        }

        yield return new WaitForSecondsRealtime(delay);
        if (curveSprite is not { } template || startPosition is null || (int)kind >= endPositions.Length || endPositions[(int)kind] is not { } end)
        {
            Landed(fillsBar);
            yield break;
        }

        var icon = Objects.Instantiate(template.SceneObject, SceneObject.Transform);
        stars.Add(icon);
        var canvas = icon.GetComponent<Canvas>() ?? icon.AddComponent<Canvas>();
        icon.SetActive(true);
        if (kind is ResourceKind.Soft or ResourceKind.Hard)
        {
            yield return new WaitForEndOfFrame();
            icon.GetComponent<RectTransform>()!.SizeDelta = new Vector2(210f, 210f);
        }

        canvas.OverrideSorting = true;
        canvas.SortOrder = 10;
        var rect = icon.GetComponent<RectTransform>()!;
        var from = OnCanvas(startPosition);
        var to = OnCanvas(end);
        var middle = paths.Length > 0 ? OnCanvas(paths[Random.Shared.Next(paths.Length)]) : (from + to) / 2f;
        rect.CanvasPosition = from;
        var elapsed = 0f;
        while (elapsed < FlightTime && Objects.IsAlive(icon))
        {
            if ((int)kind < sprites.Length && sprites[(int)kind] is { } sprite && icon.GetComponent<Image>() is { } image)
            {
                image.Sprite = sprite;
            }

            elapsed += Time.DeltaTime;
            var p = GetPointAlongCurve(new Vector3(from, 0f), new Vector3(middle, 0f), new Vector3(to, 0f), Math.Clamp(elapsed / FlightTime, 0f, 1f));
            rect.CanvasPosition = new Vector2(p.X, p.Y);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        stars.Remove(icon);
        Objects.Destroy(icon);
        Landed(fillsBar);
    }

    private void Landed(bool fillsBar)
    {
        if (fillsBar)
        {
            base.StartAnim(oldValue, newValue, (int)resourcesType, animationTime);
        }

        Progression.Tracks.ProgressionManager.ShouldPlayCurrencyAnimation = true;
    }

    // A point of another element on this gauge's canvas, through the window they share.
    private Vector2 OnCanvas(RectTransform target)
    {
        var screen = UiPlace.ScreenPosition(target);
        var own = SceneObject.GetComponent<RectTransform>();
        var canvas = own?.Canvas;
        return canvas is null ? screen : canvas.ScreenToCanvas(screen);
    }

    private IEnumerator ShowAmount(float value)
    {
        while (QueueBusy)
        {
            yield return null;
        }

        if (amount is not { } text)
        {
            yield break;
        }

        text.Text = AmountText(resourcesType, value);
        text.Color = Engine.Rendering.Color.White with { A = 0f };
        var elapsed = 0f;
        while (elapsed < 1f)
        {
            elapsed += Time.DeltaTime;
            text.Alpha = Math.Clamp(elapsed, 0f, 1f);
            yield return null;
        }

        elapsed = 0f;
        while (elapsed < 2f)
        {
            elapsed += Time.DeltaTime;
            text.RectTransform.AnchoredPosition = initialPosition + new Vector2(0f, AmountRise * Math.Clamp(elapsed / 2f, 0f, 1f));
            yield return null;
        }

        text.Alpha = 0f;
        text.RectTransform.AnchoredPosition = initialPosition;
    }
}
