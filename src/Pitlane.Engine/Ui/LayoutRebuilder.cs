/*
 * Walks a tree of rect transforms from the top down and stops at inactive objects. At each element
 * an enabled fitter sets the size, an enabled group arranges its children within that size, and
 * the walk then enters the children. Fitters and groups get their numbers from MinSize and
 * PreferredSize; the latter may ask a group, which asks it again for children whose size it
 * controls. No state is kept between calls.
 */
using System.Numerics;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Runs fitters and groups over a tree: a fitter sizes its element first, then a group places its
/// children, then each child's subtree follows. Preferred sizes are asked of the content below.
/// </summary>
public static class LayoutRebuilder
{
    public static void Rebuild(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Visit(root);
    }

    /// <summary>Lays out the tree of one element now, so code can read final positions this frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(rect);

    private static void Visit(RectTransform rect)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (obj.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
        {
            // Width is fitted before height because a wrapping label measures its height at the
            // width the rectangle has by then.
            Fit(rect, Axis.Horizontal, fitter.HorizontalFit);
            Fit(rect, Axis.Vertical, fitter.VerticalFit);
        }
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            group.Arrange();
        }
        var t = rect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            // A child without a RectTransform ends the walk there, so nothing below it is laid
            // out.
            if (t.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } child)
            {
                Visit(child);
            }
        }
    }

    private static void Fit(RectTransform rect, Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var size = mode == FitMode.MinSize ? MinSize(rect, axis) : PreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    public static float MinSize(RectTransform rect, Axis axis)
    {
        var element = rect.SceneObject.GetComponent<LayoutElement>();
        var value = axis == Axis.Horizontal ? element?.MinWidth : element?.MinHeight;
        // A missing element (null) or a negative minimum counts as unset and gives 0.
        return value is >= 0f ? value.Value : 0f;
    }

    /// <summary>
    /// The first source that applies decides: an enabled element's own size, then a group, a label,
    /// an image's sprite, and last the minimum. An element with PreferredWidth 80 on a group gives
    /// 80 without asking the group.
    /// </summary>
    public static float PreferredSize(RectTransform rect, Axis axis)
    {
        var obj = rect.SceneObject;
        var element = obj.GetComponent<LayoutElement>();
        var set = axis == Axis.Horizontal ? element?.PreferredWidth : element?.PreferredHeight;
        if (set is >= 0f && element!.Enabled)
        {
            return set.Value;
        }
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            return group.Preferred(axis);
        }
        if (obj.GetComponent<Label>() is { Enabled: true } label)
        {
            return axis == Axis.Horizontal ? label.PreferredSize.X : label.Wrap ? label.PreferredHeightAt(rect.Size.X) : label.PreferredSize.Y;
        }
        if (obj.GetComponent<Image>() is { Sprite: { } sprite, Enabled: true })
        {
            return axis == Axis.Horizontal ? sprite.Width : sprite.Height;
        }
        return Math.Max(MinSize(rect, axis), 0f);
    }

    internal static float Get(this Vector2 v, Axis axis) => axis == Axis.Horizontal ? v.X : v.Y;
}
