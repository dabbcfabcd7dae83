using System.Text;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A text box the player types into. The text shows without markup, so a name such as
/// "&lt;b&gt;Bob" reads as typed. A tap focuses it; a tap elsewhere, Return (unless the box is
/// multi-line with new lines) or Escape ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private readonly StringBuilder _text = new();
    private bool _focused;
    private bool _focusedThisFrame;
    private float _caretTime;

    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Largest number of characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public LineType LineType { get; set; }

    /// <summary>What may be typed; the number types also ask a touch keyboard for its number pad.</summary>
    public ContentType ContentType { get; set; }

    public bool IsFocused => _focused;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>The edit ended (focus left), with the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Return was pressed in a box that submits.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => _text.ToString();
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? "", 0);
        if (filtered == _text.ToString())
        {
            return;
        }
        _text.Clear().Append(filtered);
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(filtered);
        }
    }

    public void ActivateInputField()
    {
        if (!IsInteractable)
        {
            return;
        }
        _focused = true;
        _focusedThisFrame = true;
        _caretTime = 0f;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(Text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        if (!_focused)
        {
            return;
        }
        var input = SceneObject.Runtime.Input;
        if (!_focusedThisFrame && EndsFocus(input))
        {
            DeactivateInputField();
            return;
        }
        _focusedThisFrame = false;
        _caretTime += Time.UnscaledDeltaTime;
        var changed = false;
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            // A surrogate pair goes as one character.
            var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            _text.Length -= cut;
            changed = true;
        }
        var typed = Filter(input.InputString, _text.Length);
        if (typed.Length > 0)
        {
            _text.Append(typed);
            changed = true;
        }
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter))
        {
            if (LineType == LineType.MultiLineNewline)
            {
                if (CharacterLimit <= 0 || _text.Length < CharacterLimit)
                {
                    _text.Append('\n');
                    changed = true;
                }
            }
            else
            {
                if (changed)
                {
                    OnValueChanged.Invoke(Text);
                }
                OnSubmit.Invoke(Text);
                DeactivateInputField();
                return;
            }
        }
        if (input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (changed)
        {
            OnValueChanged.Invoke(Text);
        }
        Refresh();
    }

    /// <summary>A new touch that lands outside the box ends the edit.</summary>
    private bool EndsFocus(InputState input)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began && (rect is null || canvas is null || !rect.ContainsCanvasPoint(canvas.ScreenToCanvas(touch.Position))))
            {
                return true;
            }
        }
        return false;
    }

    private string Filter(string typed, int existing)
    {
        var sb = new StringBuilder();
        foreach (var c in typed)
        {
            if (char.IsControl(c) && !(c == '\n' && LineType == LineType.MultiLineNewline))
            {
                continue;
            }
            var allowed = ContentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && existing + sb.Length == 0),
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '.' || c == ',' || (c == '-' && existing + sb.Length == 0),
                ContentType.Alphanumeric => char.IsLetterOrDigit(c),
                _ => true,
            };
            if (!allowed)
            {
                continue;
            }
            if (CharacterLimit > 0 && existing + sb.Length >= CharacterLimit)
            {
                break;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The mask of a password: one mark per character the player sees, never the text itself.</summary>
    private string Masked()
    {
        var count = new System.Globalization.StringInfo(_text.ToString()).LengthInTextElements;
        return new string(MaskCharacter, count);
    }

    public const char MaskCharacter = '*';

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            // What the player typed is shown as written: markup in it is not read.
            TextComponent.RichText = false;
            var caret = _focused && ((int)(_caretTime * 2f) % 2 == 0) ? "|" : "";
            TextComponent.Text = (ContentType == ContentType.Password ? Masked() : _text.ToString()) + caret;
            if (LineType == LineType.SingleLine)
            {
                TextComponent.Wrap = false;
            }
        }
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0 && !_focused;
        }
    }
}
