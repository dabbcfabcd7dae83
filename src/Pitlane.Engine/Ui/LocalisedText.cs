using Pitlane.Engine.Localisation;

namespace Pitlane.Engine.Ui;

/// <summary>
/// Shows the text of a localisation key on the label of its object, looked up when shown and
/// again whenever the language changes.
/// </summary>
public sealed class LocalisedText : Component
{
    private string _key = "";
    private object?[] _arguments = [];
    private Localiser? _subscribed;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Refresh();
        }
    }

    /// <summary>Written in capitals (names in titles).</summary>
    public bool UpperCase { get; set; }

    /// <summary>Values for the {0}, {1}, ... of the text.</summary>
    public void SetArguments(params object?[] arguments)
    {
        _arguments = arguments ?? [];
        Refresh();
    }

    protected internal override void OnEnable()
    {
        _subscribed = Localiser.Current;
        _subscribed.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.LanguageChanged -= OnLanguageChanged;
            _subscribed = null;
        }
    }

    private void OnLanguageChanged(string language) => Refresh();

    public void Refresh()
    {
        if (_key.Length == 0 || SceneObject.GetComponent<Label>() is not { } label)
        {
            return;
        }
        var loc = _subscribed ?? Localiser.Current;
        var text = _arguments.Length > 0 ? loc.Get(_key, _arguments) : loc.Get(_key);
        label.Text = UpperCase ? text.ToUpperInvariant() : text;
    }
}
