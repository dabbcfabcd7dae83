using System.Numerics;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Ui;

/// <summary>Places its active children; the layout runs once a frame before drawing, or when forced.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    // Laid out every frame a layout is dirty: the group reuses one list (its callers read it before the next call).
    private readonly List<RectTransform> m_layoutChildren = [];

    internal List<RectTransform> LayoutChildren()
    {
        var list = m_layoutChildren;
        list.Clear();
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

    internal abstract void Arrange();

    /// <summary>Puts a child's top-left corner at (x, y) below the group's top-left, with a size.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + (child.Pivot.X * width), -y - ((1f - child.Pivot.Y) * height));
    }

    /// <summary>Offset of content of a size inside the available room, by the child alignment.</summary>
    protected float AlignOffset(Axis axis, float room, float content)
    {
        var column = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var f = axis == Axis.Horizontal ? column * 0.5f : row * 0.5f;
        return Math.Max(0f, room - content) * f;
    }
}
