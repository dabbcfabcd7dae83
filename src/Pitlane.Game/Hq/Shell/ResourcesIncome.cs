using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// One gain's fly-in: a few currency icons (4 for a small gain, up to 20 for a large one) fly on
/// curved paths into the top bar's counter; each landing counts the shown amount up by its share
/// and the last lands on the exact total. A "+ amount" label rises and fades beside the counter.
/// </summary>
public sealed class ResourcesIncome : Component
{
    public const int MinSprites = 4;
    public const int MaxSprites = 20;

    public float minTime = 0.75f;
    public float maxTime = 0.5f;
    public float minPause = 0.03f;
    public float maxPause = 0.09f;
    public int minSoft = 100;
    public int maxSoft = 20000;
    public int minHard = 5;
    public int maxHard = 500;
    public int minExp = 10;
    public int maxExp = 1000;
    public int minCups = 5;
    public int maxCups = 100;
    public float timeScaleText = 0.25f;
    public float timeFadeScale = 0.6f;
    public float timeMoveText = 0.8f;
    public float hiehgtMovementText = 90f;

    /// <summary>The pooled icons, used in order; each carries a <see cref="ResourcesMove"/>.</summary>
    public List<ResourcesMove> Resources { get; } = [];

    /// <summary>Where the icons take off (canvas units, the fly layer's space) and the middle points of their curves, used in turn.</summary>
    public Vector2 StartPoint { get; set; }

    public List<Vector2> differentPath { get; } = [];

    /// <summary>The counter the icons land on; it hops and flashes on each landing.</summary>
    public RectTransform? LandingIcon { get; set; }

    public Image? LandingImage { get; set; }

    public Label? textResourcesPositive;

    public QueueSystemResources? scriptQueueResources;

    public string SpritePath { get; set; } = "Text/CASH";

    public ResourceKind Kind { get; set; } = ResourceKind.Soft;

    public int currentDisplayedSoft;
    public int currentDisplayedHard;
    public int numberSprites;
    public int countSprites;
    public int currencyAmountBySprite;
    public float pause;
    public float speed;
    public int rndPath = -1;

    private QueueResources? m_entry;
    private Vector2 m_landingRest;
    private Color? m_landingColor;
    private Vector2 m_textRest;

    /// <summary>True from the start of a fly-in to its last landing.</summary>
    public bool Running { get; private set; }

    /// <summary>Sprites for an income: 4 at or below the kind's minimum, 20 at or above its maximum.</summary>
    public int SpritesFor(ResourceKind kind, int income) => MinSprites + (int)((MaxSprites - MinSprites) * Position(kind, income));

    public float Position(ResourceKind kind, int income)
    {
        var (min, max) = kind switch
        {
            ResourceKind.Soft => (minSoft, maxSoft),
            ResourceKind.Hard => (minHard, maxHard),
            ResourceKind.XP => (minExp, maxExp),
            _ => (minCups, maxCups),
        };
        return max <= min ? 1f : Math.Clamp((income - min) / (float)(max - min), 0f, 1f);
    }

    /// <summary>Starts the fly-in of one queued gain.</summary>
    public void StartIncome(QueueResources entry)
    {
        m_entry = entry;
        Running = true;
        var kind = (ResourceKind)entry.ResourcesType;
        if (kind == ResourceKind.Soft)
        {
            currentDisplayedSoft = entry.StartResourcesValue;
        }
        else if (kind == ResourceKind.Hard)
        {
            currentDisplayedHard = entry.StartResourcesValue;
        }

        if (entry.Income < 0)
        {
            // A spend flies nothing: the counter takes the new balance and the queue goes on.
            Show(entry.StartResourcesValue + entry.Income);
            Finish();
            return;
        }

        var t = Position(kind, entry.Income);
        numberSprites = SpritesFor(kind, entry.Income);
        speed = minTime + ((maxTime - minTime) * t);
        pause = maxPause + ((minPause - maxPause) * t);
        currencyAmountBySprite = entry.Income / numberSprites;
        countSprites = 0;
        TextAppear_Positive(entry.Income);
        StartRoutine(IncomeResources(entry));
    }

    public IEnumerator IncomeResources(QueueResources entry)
    {
        for (var i = 0; i < numberSprites; i++)
        {
            yield return new WaitForSeconds(pause);
            rndPath = differentPath.Count == 0 ? -1 : (rndPath + 1) % differentPath.Count;
            if (i < Resources.Count)
            {
                Resources[i].MoveResources(this, speed, rndPath);
            }
            else
            {
                UpdateResources();
            }
        }
    }

    /// <summary>Where a flight ends: the landing counter's place in the fly layer.</summary>
    public Vector2 LandingPoint(RectTransform layer) =>
        LandingIcon is { } icon ? layer.CanvasToLocal(icon.CanvasPosition) : StartPoint;

    /// <summary>One landing: the counter hops, flashes and counts up by one share; the last shows the exact total.</summary>
    public void UpdateResources()
    {
        if (m_entry is not { } entry)
        {
            return;
        }

        countSprites++;
        var shown = countSprites >= numberSprites
            ? entry.StartResourcesValue + entry.Income
            : entry.StartResourcesValue + (countSprites * currencyAmountBySprite);
        if (Kind == ResourceKind.Soft)
        {
            currentDisplayedSoft = shown;
        }
        else if (Kind == ResourceKind.Hard)
        {
            currentDisplayedHard = shown;
        }

        Show(shown);
        Hop();
        SoundManager.Instance.PlaySound(Kind == ResourceKind.Soft ? "Cash" : "Credits", Kind == ResourceKind.Soft ? 1f : 0.1f);
        if (countSprites >= numberSprites)
        {
            Finish();
        }
    }

    public void TextAppear_Positive(int income)
    {
        if (textResourcesPositive is not { } label)
        {
            return;
        }

        label.Text = "+ " + Localiser.Current.FormatNumber(income);
        label.Color = (Kind == ResourceKind.Hard ? Engine.Art.Palette.Credits : Engine.Art.Palette.Cash).WithAlpha(1f);
        var rect = label.RectTransform;
        Tweens.Kill(rect);
        Tweens.Kill(label);
        rect.AnchoredPosition = m_textRest;
        rect.Transform.LocalScale = Vector3.Zero;
        rect.Transform.ScaleTo(1f, timeScaleText).SetEase(Ease.OutBack);
        rect.AnchorMoveTo(m_textRest + new Vector2(0f, hiehgtMovementText), timeMoveText).SetEase(Ease.OutQuad);
        label.FadeTo(0f, timeFadeScale).SetEase(Ease.InQuad).SetDelay(timeMoveText - timeFadeScale + 0.2f).OnComplete(ResetText);
    }

    public void ResetText()
    {
        if (textResourcesPositive is { } label)
        {
            label.RectTransform.AnchoredPosition = m_textRest;
            label.Color = label.Color.WithAlpha(0f);
        }
    }

    protected override void Start()
    {
        if (LandingIcon is { } icon)
        {
            m_landingRest = icon.AnchoredPosition;
        }

        if (textResourcesPositive is { } label)
        {
            m_textRest = label.RectTransform.AnchoredPosition;
            label.Color = label.Color.WithAlpha(0f);
        }
    }

    private void Show(int amount)
    {
        if (Kind == ResourceKind.Soft)
        {
            UIService.Instance?.UpdateTopPanelCurrency(amount, -1);
        }
        else if (Kind == ResourceKind.Hard)
        {
            UIService.Instance?.UpdateTopPanelCurrency(-1, amount);
        }
    }

    private void Hop()
    {
        if (LandingIcon is not { } icon)
        {
            return;
        }

        Tweens.Kill(icon);
        icon.AnchoredPosition = m_landingRest;
        icon.AnchorJumpTo(m_landingRest, 10f, 1, 0.25f);
        if (LandingImage is { } image)
        {
            // The flash goes back to the chip's own colour, taken before the first flash.
            var rest = m_landingColor ??= image.Color;
            Tweens.Kill(image);
            image.Color = rest;
            image.ColorTo(Color.Lerp(rest, new Color(1f, 1f, 0.75f), 0.6f), 0.12f).OnComplete(() => image.ColorTo(rest, 0.3f));
        }
    }

    private void Finish()
    {
        countSprites = 0;
        Running = false;
        m_entry = null;
        scriptQueueResources?.Release();
    }
}
