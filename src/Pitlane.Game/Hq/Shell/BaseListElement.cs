using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>One widget of a <see cref="BaseList{T}"/>: it shows one item, and passes clicks to its handlers (or, not interactable, to its parent).</summary>
public abstract class BaseListElement<T> : Component, IPointerClickHandler
{
    private readonly List<Action<BaseListElement<T>>> handlers_OnElementClicked = [];
    private T? _elementData;

    public event Action<BaseListElement<T>> OnElementClicked
    {
        add => handlers_OnElementClicked.Add(value);
        remove => handlers_OnElementClicked.Remove(value);
    }

    /// <summary>The item shown; setting it redraws the widget.</summary>
    public T? Data
    {
        get => _elementData;
        set
        {
            _elementData = value;
            UpdateElement();
        }
    }

    public bool Interactable { get; set; }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable)
        {
            // A handler added during the calls is called in the same pass.
            for (var i = 0; i < handlers_OnElementClicked.Count; i++)
            {
                handlers_OnElementClicked[i](this);
            }

            return;
        }

        var parent = Transform.Parent;
        while (parent is not null)
        {
            if (parent.SceneObject.GetComponent<IPointerClickHandler>() is { } handler)
            {
                handler.OnPointerClick(eventData);
                return;
            }

            parent = parent.Parent;
        }
    }

    public abstract void UpdateElement();

    public virtual void Refresh()
    {
    }

    public virtual void DisplayElement()
    {
    }

    public virtual void HideElement()
    {
    }

    public virtual void DestroyElement()
    {
    }
}
