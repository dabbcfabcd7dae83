using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>One pooled currency icon of a fly-in: it pops in, follows a curve to the counter and lands.</summary>
public sealed class ResourcesMove : Component
{
    public Vector2 startPos;

    public Image? image;

    /// <summary>The flight: scale in, then a Catmull-Rom curve through the middle point to the landing.</summary>
    public void MoveResources(ResourcesIncome income, float speed, int rndPath)
    {
        var rect = GetComponent<RectTransform>()!;
        var layer = rect.ParentRect!;
        if (image is { } picture)
        {
            picture.SpritePath = income.SpritePath;
        }

        rect.AnchoredPosition = income.StartPoint;
        startPos = income.StartPoint;
        SceneObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
        var end = income.LandingPoint(layer);
        var middle = rndPath >= 0 && rndPath < income.differentPath.Count ? income.differentPath[rndPath] : Vector2.Lerp(startPos, end, 0.5f);
        rect.AnchorPathTo([middle, end], speed).SetEase(Ease.InQuad).OnComplete(() => CurrencyEnd(income));
    }

    public void CurrencyEnd(ResourcesIncome income)
    {
        SceneObject.SetActive(false);
        GetComponent<RectTransform>()!.AnchoredPosition = startPos;
        income.UpdateResources();
    }
}
