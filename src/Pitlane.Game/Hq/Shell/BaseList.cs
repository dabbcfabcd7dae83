/*
 * Two parallel lists carry the state: the item and the widget at the same index belong together,
 * and Insert and RemoveAt change both. Insert takes a widget from the pool or the template, places
 * it under the scroll content (or this object when there is none), and then gives it the item.
 * Removal runs the DestroyElement hook and then pools or destroys the widget. The template must be
 * set before the first insert, and Initialize must have run for pooling and the scroll content to
 * take part.
 */
using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// A list of items shown by one widget each, made from an element template; the list operations
/// keep items and widgets in step. With pooling on, removed widgets wait hidden under "pool" and
/// the next insert reuses the one pooled longest.
/// </summary>
public abstract class BaseList<T> : Component, IList<T>
{
    private readonly List<Action<BaseListElement<T>>> handlers_OnElementClicked = [];
    private readonly List<T> m_dataList = [];
    private readonly List<BaseListElement<T>?> m_widgetsList = [];
    private readonly Queue<BaseListElement<T>> m_widgetsPool = new();
    private SceneObject? m_poolParent;
    private ScrollRect? m_scrollRect;
    private bool m_initialized;

    /// <summary>
    /// Read on removal; widgets already pooled are still reused after it is turned off.
    /// </summary>
    public bool m_enablePooling;

    /// <summary>
    /// Affects where a widget is placed among its siblings when inserted, not the index of its
    /// item.
    /// </summary>
    public bool reverseOrder;

    /// <summary>Makes one element widget (the template); it must carry a <see cref="BaseListElement{T}"/>.</summary>
    public Func<Transform, SceneObject>? m_listElementPrefab;

    public event Action<BaseListElement<T>> OnElementClicked
    {
        add => handlers_OnElementClicked.Add(value);
        remove => handlers_OnElementClicked.Remove(value);
    }

    public IReadOnlyList<BaseListElement<T>?> Widgets => m_widgetsList;

    public int PooledCount => m_widgetsPool.Count;

    public SceneObject? PoolParent => m_poolParent;

    public int Count => m_dataList.Count;

    public bool IsReadOnly => false;

    /// <summary>
    /// An index out of range throws. If the widget has been destroyed elsewhere, just the item is
    /// replaced.
    /// </summary>
    public T this[int index]
    {
        get => m_dataList[index];
        set
        {
            m_dataList[index] = value;
            if (m_widgetsList[index] is { } widget && Objects.IsAlive(widget))
            {
                widget.Data = value;
            }
        }
    }

    /// <summary>
    /// May be called ahead of Awake; the flag keeps the later call from making a second pool.
    /// </summary>
    public void Initialize()
    {
        if (m_initialized)
        {
            return;
        }

        m_initialized = true;
        m_poolParent = new SceneObject("pool", Transform) { Layer = SceneObject.Layer };
        m_poolParent.AddComponent<RectTransform>();
        m_poolParent.SetActive(false);
        m_scrollRect = SceneObject.GetComponentInChildren<ScrollRect>(includeInactive: true);
    }

    public int IndexOf(T item) => m_dataList.IndexOf(item);

    /// <summary>
    /// The widget comes first: without a template, or with one lacking the component, neither list
    /// changes and Count stays the same. Setting Data redraws the widget before the item is in the
    /// list, so a redraw can't find it there yet.
    /// </summary>
    public void Insert(int index, T item)
    {
        if (CreateElement(index) is not { } widget)
        {
            return;
        }

        widget.Data = item;
        m_widgetsList.Insert(index, widget);
        m_dataList.Insert(index, item);
    }

    public void Add(T item) => Insert(Count, item);

    public void RemoveAt(int index)
    {
        // Goes first, so the item is still in the list during the DestroyElement hook, and a bad
        // index throws before anything has changed.
        RemoveElement(index);
        m_dataList.RemoveAt(index);
    }

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        // Taking widgets from the front pools them in order: A, B, C come back as A, B, C on the
        // next three inserts. The items stay until the last widget is gone.
        while (m_widgetsList.Count > 0)
        {
            RemoveElement(0);
        }

        m_dataList.Clear();
    }

    public bool Contains(T item) => m_dataList.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => m_dataList.CopyTo(array, arrayIndex);

    public IEnumerator<T> GetEnumerator() => m_dataList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void RefreshElement(int index) => At(index)?.Refresh();

    public void UpdateElement(int index) => At(index)?.UpdateElement();

    public void DisplayElement(int index, bool value)
    {
        if (At(index) is { } widget)
        {
            if (value)
            {
                widget.DisplayElement();
            }
            else
            {
                widget.HideElement();
            }
        }
    }

    /// <summary>
    /// Called on each insert, for reused widgets too, before the widget is placed, activated or
    /// given its item.
    /// </summary>
    protected virtual void InitializeElement(BaseListElement<T> element)
    {
    }

    /// <summary>
    /// Called on removal even when the widget is then pooled, so an override must leave it fit for
    /// reuse.
    /// </summary>
    protected virtual void DestroyElement(BaseListElement<T> element) => element.DestroyElement();

    protected override void Awake() => Initialize();

    /// <summary>
    /// Null for an index out of range or a destroyed widget, which turns the refresh, update and
    /// display calls into no-ops.
    /// </summary>
    private BaseListElement<T>? At(int index) =>
        index >= 0 && index < m_widgetsList.Count && m_widgetsList[index] is { } widget && Objects.IsAlive(widget) ? widget : null;

    private BaseListElement<T>? CreateElement(int index)
    {
        if (m_listElementPrefab is not { } template)
        {
            return null;
        }

        BaseListElement<T> widget;
        if (m_widgetsPool.TryDequeue(out var pooled))
        {
            widget = pooled;
        }
        else
        {
            var made = template(Transform);
            if (made.GetComponent<BaseListElement<T>>() is not { } element)
            {
                Objects.DestroyImmediate(made);
                Log.Warning("Cannot create list, component not found on prefab.");
                return null;
            }

            widget = element;
            // Subscribed just when the widget is made: a pooled one keeps its subscription, and a
            // second would report each click twice.
            widget.OnElementClicked += ElementClickedHandler;
        }

        InitializeElement(widget);
        var parent = m_scrollRect?.Content?.Transform ?? Transform;
        Reparent(widget, parent, worldPositionStays: false);

        widget.SceneObject.SetActive(true);
        if (reverseOrder)
        {
            widget.Transform.SetAsFirstSibling();
        }

        // Moving into the pool keeps the world position, which can alter the local scale, so it is
        // set back here.
        widget.Transform.LocalScale = Vector3.One;
        if (index >= 0)
        {
            SetElementIndex(index, widget);
        }

        // Stretches content shorter than the list: 300 in a list of 500 adds 200 to SizeDelta.Y.
        if (m_scrollRect is { Content: { } content } scroll && GetComponent<RectTransform>() is { } own && content.Size.Y < own.Size.Y)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, content.SizeDelta.Y + (own.Size.Y - content.Size.Y));
            scroll.VerticalNormalizedPosition = 0f;
        }

        return widget;
    }

    private void SetElementIndex(int index, BaseListElement<T> widget)
    {
        var parent = widget.Transform.Parent;
        // The widget already counts among the parent's children here. In reverse with four
        // children, index 0 goes to place 3 and index 3 to place 0.
        widget.Transform.SiblingIndex = reverseOrder && parent is not null ? parent.ChildCount - 1 - index : index;
    }

    private void RemoveElement(int index)
    {
        var widget = m_widgetsList[index];
        if (widget is not null && Objects.IsAlive(widget))
        {
            DestroyElement(widget);
            // Clears the Button's listeners so they don't carry over to the next item; the list's
            // own click subscription sits on the widget's event and survives.
            widget.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            if (!TryPoolElementWidget(widget))
            {
                Objects.Destroy(widget.SceneObject);
            }
        }

        m_widgetsList.RemoveAt(index);
    }

    private bool TryPoolElementWidget(BaseListElement<T> widget)
    {
        // False tells the caller to destroy the widget instead.
        if (!m_enablePooling || m_poolParent is null || !Objects.IsAlive(m_poolParent))
        {
            return false;
        }

        m_widgetsPool.Enqueue(widget);
        Reparent(widget, m_poolParent.Transform, worldPositionStays: true);

        widget.SceneObject.SetActive(false);
        return true;
    }

    private static void Reparent(BaseListElement<T> widget, Transform parent, bool worldPositionStays)
    {
        if (widget.GetComponent<RectTransform>() is { } rect)
        {
            rect.SetParent(parent, worldPositionStays);
        }
        else
        {
            widget.Transform.SetParent(parent, worldPositionStays);
        }
    }

    /// <summary>
    /// Passes a widget's click on to the list's subscribers in the order they were added.
    /// </summary>
    private void ElementClickedHandler(BaseListElement<T> element)
    {
        for (var i = 0; i < handlers_OnElementClicked.Count; i++)
        {
            handlers_OnElementClicked[i](element);
        }
    }
}
