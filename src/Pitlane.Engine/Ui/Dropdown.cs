/*
 * Keeps a list of options and a chosen index, and builds the open list on a separate canvas each
 * time it is shown. Both ways of setting the value go through Set, which clamps, refreshes the
 * caption and then notifies if asked. Choosing an option sets Value and then calls Hide, which
 * destroys the canvas; Show builds a new one from the current options.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A choice among options: shows the chosen one, and on a tap opens the list of options below
/// itself, over everything else; a tap on an option chooses it, a tap elsewhere closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Just under alerts.</summary>
    public const int ListSortOrder = 29000;

    private readonly List<string> _options = [];
    private int _value;
    private Canvas? _list;

    public Label? CaptionText { get; set; }

    public IReadOnlyList<string> Options => _options;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Height of one option in the open list, in units.</summary>
    public float OptionHeight { get; set; } = 84f;

    /// <summary>
    /// The canvas can be destroyed without Hide being called, so a non-null reference alone does
    /// not mean the list is open.
    /// </summary>
    public bool IsExpanded => _list is not null && Objects.IsAlive(_list);

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options ?? []);
        // Keeps the index valid when the list shrinks: index 4 with two options becomes 1. This
        // raises no OnValueChanged, even when the index moves.
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Text = _value < _options.Count ? _options[_value] : "";
        }
    }

    private void Set(int value, bool notify)
    {
        // With no options the upper bound is held at 0, so the value becomes 0 and the caption is
        // blank.
        value = Math.Clamp(value, 0, Math.Max(0, _options.Count - 1));
        var changed = value != _value;
        _value = value;
        // Runs before the event, so listeners see the new caption and value.
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable)
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public void Show()
    {
        if (IsExpanded || _options.Count == 0)
        {
            return;
        }
        var own = SceneObject.GetComponent<RectTransform>()!;
        // Measured in screen pixels, because the list sits on another canvas and needs the
        // position converted to its units.
        var bounds = own.ScreenRect;
        _list = UiFactory.Canvas(Name + " List", ListSortOrder);
        var blocker = UiFactory.Image(_list, "Blocker", Rendering.Color.Clear);
        blocker.RectTransform.Stretch();
        blocker.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);

        var panel = UiFactory.Panel(_list, "Options", Palette.PanelLight);
        var top = _list.ScreenToCanvas(new Vector2(bounds.X, bounds.Y));
        var width = _list.ScreenToCanvas(new Vector2(bounds.XMax, bounds.Y)).X - top.X;
        // The pivot at the top left makes the panel hang down from 6 units below the widget. Three
        // options of 84 give 3 × 84 + 16 = 268 units, the 16 being the 8 of padding above and
        // below.
        panel.RectTransform.Place(Vector2.Zero, top - new Vector2(0f, 6f), new Vector2(width, (_options.Count * OptionHeight) + 16f), new Vector2(0f, 1f));
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(8f);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = true;
        for (var i = 0; i < _options.Count; i++)
        {
            // Each handler needs its own copy; the loop variable is shared and would equal the
            // option count by the time of a tap.
            var index = i;
            var option = UiFactory.Button(panel, _options[i], _options[i], i == _value ? Palette.Secondary : Palette.PanelLight, Palette.Text, 32f);
            var label = option.SceneObject.GetComponentInChildren<Label>()!;
            label.RichText = false;
            label.Alignment = TextAlignment.MiddleLeft;
            option.OnClick.AddListener(() =>
            {
                Value = index;
                Hide();
            });
        }
    }

    public void Hide()
    {
        if (_list is not null && Objects.IsAlive(_list))
        {
            Objects.Destroy(_list.SceneObject);
        }
        _list = null;
    }

    /// <summary>
    /// The list has its own canvas, so it must be closed explicitly when this widget is disabled.
    /// </summary>
    protected internal override void OnDisable() => Hide();
}
