using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// One part being researched while a research runs: the part's picture and name over a gauge
/// that fills as the research nears its end.
/// </summary>
public sealed class ResearchItemController : Component
{
    public Image? cardImage;
    public List<(Subcategory itemType, string sprite)> sprites = [];
    public Label? cardName;
    public Image? gauge;
    public TimedEvent? tEvent;
    public float totalResearchTime;

    /// <summary>Shows the entry for a researcher's part, or hides it for an empty slot (DEFAULT).</summary>
    public void SetResearchItem(Subcategory cat, TimedEvent? order, float researchTime)
    {
        if (cat == Subcategory.DEFAULT)
        {
            SceneObject.SetActive(false);
            return;
        }
        tEvent = order;
        totalResearchTime = researchTime;
        SceneObject.SetActive(true);
        UpdateGauge();
        CancelInvoke(nameof(UpdateGauge));
        InvokeRepeating(nameof(UpdateGauge), 1f, 1f);
        if (cardImage is { } image && sprites.FindIndex(s => s.itemType == cat) is var at and >= 0)
        {
            image.SpritePath = sprites[at].sprite;
        }
        if (cardName is { } name)
        {
            name.Text = Localiser.Current.Get("ResearchBuilding." + cat);
        }
    }

    /// <summary>The share of the research done: 1 − minutes left ÷ the research's time, within 0..1.</summary>
    public static float Progress(TimedEvent? order, float totalMinutes, DateTime now)
    {
        if (order is null)
        {
            return 0f;
        }
        if (totalMinutes <= 0f)
        {
            return 1f;
        }
        var left = (float)(order.GetResoTime() - now).TotalMinutes;
        return Math.Clamp(1f - (left / totalMinutes), 0f, 1f);
    }

    public void UpdateGauge()
    {
        if (gauge is { } bar)
        {
            bar.FillAmount = Progress(tEvent, totalResearchTime, TimeService.Instance.GetTime());
        }
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateGauge));
}
