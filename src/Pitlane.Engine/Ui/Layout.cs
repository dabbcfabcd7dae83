/*
 * Computes sizes and positions for trees of UI rectangles. The rebuilder walks down from a root,
 * and at each active element a fitter may resize the rectangle before a group places the children
 * and the walk enters them. Size questions recurse separately: a group asks its children, which
 * may be groups themselves, until a stated size, label or sprite answers. Nothing is cached here,
 * so the steps communicate only through the rectangles they write, and a parent has to be settled
 * before its children.
 */
using System.Numerics;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Ui;

/// <summary>Sizes an element asks of a layout group; a negative value means "no opinion".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Honoured only while this component is enabled; the element then keeps its own place and
    /// takes no slot or gap in the group.
    /// </summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;
}

public enum FitMode
{
    /// <summary>
    /// Being zero, this is what a new fitter starts with, so it changes nothing until a mode is
    /// set.
    /// </summary>
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Gives its element the size its content asks for, per axis (a list's content grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }
}

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Places its active children; the layout runs once a frame before drawing, or when forced.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>
    /// Matters only on an axis with room left over; content that fills or overflows the room starts
    /// at the padding.
    /// </summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>
    /// When on, the group asks the child for its preferred width; when off, it reads the child's
    /// current width and writes it back.
    /// </summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>
    /// Takes effect only together with ChildControlWidth, because a child whose width is not
    /// controlled keeps it.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>
    /// Preferred and Arrange both start from this list, in sibling order, so the size a group asks
    /// for counts the same children it places.
    /// </summary>
    internal List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            if (child.GetComponent<LayoutElement>() is { IgnoreLayout: true, Enabled: true })
            {
                continue;
            }
            list.Add(rect);
        }
        return list;
    }

    /// <summary>The size this group asks for along an axis.</summary>
    internal abstract float Preferred(Axis axis);

    /// <summary>
    /// Runs after the element's own fitter, so the group's rectangle already has its fitted size.
    /// </summary>
    internal abstract void Arrange();

    /// <summary>Puts a child's top-left corner at (x, y) below the group's top-left, with a size.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        // With both anchors on one point, SizeDelta is the size itself and the parent's later
        // resizing does not stretch the child.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        // The position is that of the pivot, and y grows upwards, hence the minus signs. With a
        // centred pivot, x 10, y 20 and size 100 by 40 give (60, -40).
        child.AnchoredPosition = new Vector2(x + (child.Pivot.X * width), -y - ((1f - child.Pivot.Y) * height));
    }

    /// <summary>Offset of content of a size inside the available room, by the child alignment.</summary>
    protected float AlignOffset(Axis axis, float room, float content)
    {
        // Relies on the alignment values counting left to right in threes, then down. Value 4
        // gives column 1 and row 1, so a factor of 0.5: content of 60 in a room of 100 starts at
        // 20.
        var column = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var f = axis == Axis.Horizontal ? column * 0.5f : row * 0.5f;
        // Content larger than the room gets offset 0, so it spills past the far edge rather than
        // the near one.
        return Math.Max(0f, room - content) * f;
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical), spaced, with optional size control and expansion.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract Axis MainAxis { get; }

    internal override float Preferred(Axis axis)
    {
        var children = LayoutChildren();
        var pad = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        // Max throws on an empty list, and the gap count below would be -1.
        if (children.Count == 0)
        {
            return pad;
        }
        var sizes = children.Select(c => ChildSize(c, axis)).ToList();
        // Along the main axis sizes add up: three children of 20 with spacing 5 and padding 10 in
        // all ask for 80. Across it, the largest child decides.
        return axis == MainAxis ? pad + sizes.Sum() + (Spacing * (children.Count - 1)) : pad + sizes.Max();
    }

    private float ChildSize(RectTransform child, Axis axis)
    {
        var controlled = axis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        return controlled ? LayoutRebuilder.PreferredSize(child, axis) : child.Size.Get(axis);
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
        {
            return;
        }
        var size = SceneObject.GetComponent<RectTransform>()!.Size;
        var cross = MainAxis == Axis.Horizontal ? Axis.Vertical : Axis.Horizontal;
        var mainRoom = size.Get(MainAxis) - (MainAxis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical);
        var crossRoom = size.Get(cross) - (cross == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical);
        var mainSizes = children.Select(c => ChildSize(c, MainAxis)).ToArray();
        var expandMain = MainAxis == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var controlMain = MainAxis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var used = mainSizes.Sum() + (Spacing * (children.Count - 1));
        var gaps = Spacing * (children.Count - 1);
        // Spare room is split equally, not by size. Two children of 50 with spacing 10 in a room
        // of 210 use 110, so each gains 50 and becomes 100.
        if (expandMain && controlMain && used < mainRoom)
        {
            var extra = (mainRoom - used) / children.Count;
            for (var i = 0; i < mainSizes.Length; i++)
            {
                mainSizes[i] += extra;
            }
            used = mainRoom;
        }
        else if (controlMain && used > mainRoom && mainSizes.Sum() > 0f)
        {
            // Children that ask for more than there is share the room in proportion, never below their minimum.
            var scale = Math.Max(0f, mainRoom - gaps) / mainSizes.Sum();
            for (var i = 0; i < mainSizes.Length; i++)
            {
                mainSizes[i] = Math.Max(LayoutRebuilder.MinSize(children[i], MainAxis), mainSizes[i] * scale);
            }
            // Summed again because minimums can hold the total above the room; the row then
            // overflows at its end.
            used = mainSizes.Sum() + gaps;
        }
        var expandCross = cross == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var controlCross = cross == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var pos = AlignOffset(MainAxis, mainRoom, used);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A controlled child fills the cross room when expanding, and otherwise takes its
            // preferred size, capped at that room. An uncontrolled child keeps its size whatever
            // the expand flag says.
            var crossSize = controlCross ? (expandCross ? crossRoom : Math.Min(crossRoom, LayoutRebuilder.PreferredSize(child, cross))) : child.Size.Get(cross);
            var crossPos = AlignOffset(cross, crossRoom, crossSize);
            if (MainAxis == Axis.Horizontal)
            {
                Place(child, Padding.Left + pos, Padding.Top + crossPos, mainSizes[i], crossSize);
            }
            else
            {
                Place(child, Padding.Left + crossPos, Padding.Top + pos, crossSize, mainSizes[i]);
            }
            pos += mainSizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override Axis MainAxis => Axis.Horizontal;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override Axis MainAxis => Axis.Vertical;
}

public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>Children in cells of one size, row after row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f);

    /// <summary>
    /// Grids use this for both axes and do not read the inherited Spacing.
    /// </summary>
    public Vector2 CellSpacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Returns at least 1, since callers divide by it. In the flexible case n cells have only n - 1
    /// gaps, so one gap is added to the width first: width 320, cells of 100 and gaps of 10 give
    /// 330 / 110 = 3. The small 0.001 keeps float rounding from flooring an exact fit to 2. With a
    /// fixed row count, 7 children in 3 rows need 3 columns.
    /// </summary>
    private int Columns(int count, float width)
    {
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount))),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + CellSpacing.X + 0.001f) / (CellSize.X + CellSpacing.X))),
        };
    }

    internal override float Preferred(Axis axis)
    {
        var count = LayoutChildren().Count;
        var width = SceneObject.GetComponent<RectTransform>()!.Size.X;
        // Capped at the child count so unused columns are not asked for. An empty grid still asks
        // for one cell.
        var columns = Math.Min(Columns(count, width), Math.Max(1, count));
        var rows = Math.Max(1, (int)Math.Ceiling(count / (double)columns));
        return axis == Axis.Horizontal
            ? Padding.Horizontal + (columns * CellSize.X) + ((columns - 1) * CellSpacing.X)
            : Padding.Vertical + (rows * CellSize.Y) + ((rows - 1) * CellSpacing.Y);
    }

    internal override void Arrange()
    {
        var children = LayoutChildren();
        var size = SceneObject.GetComponent<RectTransform>()!.Size;
        var columns = Math.Min(Columns(children.Count, size.X), Math.Max(1, children.Count));
        var rows = Math.Max(1, (int)Math.Ceiling(children.Count / (double)columns));
        var usedW = (columns * CellSize.X) + ((columns - 1) * CellSpacing.X);
        var usedH = (rows * CellSize.Y) + ((rows - 1) * CellSpacing.Y);
        // The block is aligned as a whole, so a last row that is not full still starts at the
        // first column.
        var x0 = Padding.Left + AlignOffset(Axis.Horizontal, size.X - Padding.Horizontal, usedW);
        var y0 = Padding.Top + AlignOffset(Axis.Vertical, size.Y - Padding.Vertical, usedH);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], x0 + (col * (CellSize.X + CellSpacing.X)), y0 + (row * (CellSize.Y + CellSpacing.Y)), CellSize.X, CellSize.Y);
        }
    }
}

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
        // Stops the walk for the whole subtree, which keeps its old rectangles until a rebuild
        // finds it active.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (obj.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
        {
            // Width goes first because the height of a wrapped label or a flexible grid is
            // computed from the current width.
            Fit(rect, Axis.Horizontal, fitter.HorizontalFit);
            Fit(rect, Axis.Vertical, fitter.VerticalFit);
        }
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            group.Arrange();
        }
        var t = rect.Transform;
        // Visits children the group left out too, so ignored ones still get their own subtree laid
        // out. A child without a RectTransform ends the walk on that branch. A fitter on a child
        // runs after the group has placed it and can change the size it was given.
        for (var i = 0; i < t.ChildCount; i++)
        {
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
        // A missing element gives null, which fails the test just as a negative value does; both
        // mean 0.
        return value is >= 0f ? value.Value : 0f;
    }

    /// <summary>
    /// The first source that answers wins: a stated preferred size, then a group, a label, a
    /// sprite, and last the minimum. A stated size of 0 counts as an answer, and the minimum is not
    /// applied to earlier ones.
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
            // A wrapping label's height is measured at the rectangle's present width, so set the
            // width before asking.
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
