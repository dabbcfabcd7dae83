/*
 * Lays out children one after another along MainAxis, which the subclass chooses, and aligns each
 * one separately across it. Preferred reports the room the children want, while Arrange divides
 * the room the group has: it measures the children into m_mainSizes, stretches or shrinks those
 * sizes if the group controls that axis, then places the children in order. Both measure the main
 * axis through ChildSize, so they start from the same numbers.
 */
namespace Pitlane.Engine.Ui;

/// <summary>Children in a row (horizontal) or a column (vertical), spaced, with optional size control and expansion.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract Axis MainAxis { get; }

    internal override float Preferred(Axis axis)
    {
        var children = LayoutChildren();
        var pad = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        if (children.Count == 0)
        {
            return pad;
        }
        var sum = 0f;
        var max = float.MinValue;
        foreach (var child in children)
        {
            var size = ChildSize(child, axis);
            sum += size;
            max = Math.Max(max, size);
        }
        // Sizes add up along the main axis, but across it only the largest counts: children of 30
        // and 50 with Spacing 5 and padding of 10 give 95 along and 60 across.
        return axis == MainAxis ? pad + sum + (Spacing * (children.Count - 1)) : pad + max;
    }

    // The main-axis sizes of the last arrangement, kept so a frame's layout allocates nothing.
    private float[] m_mainSizes = [];

    /// <summary>
    /// Takes a count because the buffer only grows and may hold sizes from a longer, earlier
    /// arrangement past it.
    /// </summary>
    private static float Sum(float[] values, int count)
    {
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            sum += values[i];
        }
        return sum;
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
        var count = children.Count;
        if (m_mainSizes.Length < count)
        {
            m_mainSizes = new float[count];
        }
        var mainSizes = m_mainSizes;
        for (var i = 0; i < count; i++)
        {
            mainSizes[i] = ChildSize(children[i], MainAxis);
        }
        var expandMain = MainAxis == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var controlMain = MainAxis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var used = Sum(mainSizes, count) + (Spacing * (count - 1));
        var gaps = Spacing * (children.Count - 1);
        // Spare room is shared equally, whatever the sizes: with room 200 and 140 used, three
        // children gain 20 each. Nothing is then left for alignment to shift.
        if (expandMain && controlMain && used < mainRoom)
        {
            var extra = (mainRoom - used) / children.Count;
            for (var i = 0; i < count; i++)
            {
                mainSizes[i] += extra;
            }
            used = mainRoom;
        }
        else if (controlMain && used > mainRoom && Sum(mainSizes, count) > 0f)
        {
            // Children that ask for more than there is share the room in proportion, never below their minimum.
            var scale = Math.Max(0f, mainRoom - gaps) / Sum(mainSizes, count);
            for (var i = 0; i < count; i++)
            {
                mainSizes[i] = Math.Max(LayoutRebuilder.MinSize(children[i], MainAxis), mainSizes[i] * scale);
            }
            // Summed again because minimums can keep the total above the room. Sizes 60 and 120 in
            // room 100 with a gap of 10 scale by 0.5 to 30 and 60; a minimum of 40 lifts the
            // first, so 110 is used and AlignOffset gives 0.
            used = Sum(mainSizes, count) + gaps;
        }
        var expandCross = cross == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var controlCross = cross == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var pos = AlignOffset(MainAxis, mainRoom, used);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A controlled child fills the cross room or takes its preferred size capped to it; an
            // uncontrolled one keeps its size, even if larger.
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
