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
        var sizes = children.Select(c => ChildSize(c, axis)).ToList();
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
            used = mainSizes.Sum() + gaps;
        }
        var expandCross = cross == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var controlCross = cross == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var pos = AlignOffset(MainAxis, mainRoom, used);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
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
