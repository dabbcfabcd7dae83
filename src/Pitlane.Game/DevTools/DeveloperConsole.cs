/*
 * Shows the members of SROptions marked with OptionAttribute as an editable screen, made by
 * reflection when it is first opened. Update watches F1 and calls Open, which calls Build when
 * there is no canvas yet or when SROptions.current is a different object from the one the widgets
 * are bound to. Widgets write straight to the options object; m_refresh, keyed by property name,
 * carries values the other way, for one name on PropertyChanged and for all names on opening. The
 * component lives on the canvas's parent, so it still hears F1 while the canvas is hidden.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.DevTools;

/// <summary>
/// The developer console over everything else: one section per group of <see cref="SROptions"/>,
/// a toggle per switch, a number box per number (its range beside it, a value outside brought in),
/// a button per action. F1 opens and closes it, only with developer access; a field follows its
/// switch when something else changes it.
/// </summary>
public sealed class DeveloperConsole : Component
{
    public const int SortOrder = 60;
    public const float RowHeight = 84f;
    private const int ActionsPerRow = 3;

    private readonly Dictionary<string, Action> m_refresh = new(StringComparer.Ordinal);
    private SROptions? m_options;
    private Canvas? m_canvas;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<DeveloperConsole> s_instance = new();


    public static DeveloperConsole? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public bool IsOpen => m_canvas?.SceneObject.ActiveSelf ?? false;

    /// <summary>Makes the console, closed, kept across scenes; once per run.</summary>
    public static DeveloperConsole Ensure()
    {
        if (Instance is { } live && Objects.IsAlive(live))
        {
            return live;
        }

        var holder = new SceneObject("Developer Console");
        Objects.KeepAcrossScenes(holder);
        return holder.AddComponent<DeveloperConsole>();
    }

    /// <summary>
    /// Closing needs no access, so a console left open can still be closed by its button after
    /// access is withdrawn; F1 does nothing then, because Update checks access first.
    /// </summary>
    public void Open(bool open)
    {
        if (open && !DeveloperAccess.Granted)
        {
            return;
        }

        if (open && (m_canvas is null || !ReferenceEquals(m_options, SROptions.current)))
        {
            Build(SROptions.current);
        }

        m_canvas?.SceneObject.SetActive(open);
        if (open)
        {
            // Catches values that changed without a PropertyChanged since the last opening.
            foreach (var refresh in m_refresh.Values)
            {
                refresh();
            }
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (DeveloperAccess.Granted && SceneObject.Runtime.Input.GetKeyDown(Key.F1))
        {
            Open(!IsOpen);
        }
    }

    protected override void OnDestroy()
    {
        if (m_options is { } options)
        {
            // The options object can outlive this console and would otherwise go on calling
            // refreshes for its destroyed widgets.
            options.PropertyChanged -= OnPropertyChanged;
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void OnPropertyChanged(string name)
    {
        if (m_refresh.TryGetValue(name, out var refresh))
        {
            refresh();
        }
    }

    private void Build(SROptions options)
    {
        if (m_canvas is not null)
        {
            Objects.Destroy(m_canvas.SceneObject);
        }

        if (m_options is { } old)
        {
            old.PropertyChanged -= OnPropertyChanged;
        }

        // The old entries capture the widgets just destroyed and the old options, so they go
        // before the new rows register theirs.
        m_refresh.Clear();
        m_options = options;
        options.PropertyChanged += OnPropertyChanged;
        m_canvas = UiFactory.Canvas("Developer Console Canvas", SortOrder);
        m_canvas.Transform.SetParent(Transform, false);
        var dim = UiFactory.Image(m_canvas, "Dim", Palette.Background.WithAlpha(0.92f));
        dim.RectTransform.Stretch();
        var title = UiFactory.Label(m_canvas, "Title", "DEVELOPER CONSOLE", 44f, Palette.Text);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(760f, 70f), new Vector2(0f, 1f));
        var close = UiFactory.Button(m_canvas, "Close", "CLOSE (F1)", Palette.Danger, Palette.Text, 30f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -36f), new Vector2(260f, 80f), new Vector2(1f, 1f));
        close.OnClick.AddListener(() => Open(false));
        var scroll = UiFactory.ScrollView(m_canvas, "Options", Palette.Panel, 8f);
        scroll.GetComponent<RectTransform>()!.Stretch(30f, 30f, 30f, 140f);
        var content = scroll.Content!;

        // Switches first, then actions, each in the order they are declared.
        var members = typeof(SROptions).GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken).Cast<MemberInfo>()
            .Concat(typeof(SROptions).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
            .Select(m => (Member: m, Option: m.GetCustomAttribute<OptionAttribute>()))
            .Where(m => m.Option is not null)
            .ToList();
        // GroupBy keeps the order of first appearance, so groups that hold a property come before
        // groups of actions alone. An attribute on a property does not count for its accessor
        // methods, so those drop out of the list above.
        foreach (var group in members.GroupBy(m => m.Option!.Group))
        {
            Heading(content, group.Key);
            var actions = new List<MethodInfo>();
            foreach (var (member, option) in group)
            {
                // A property that is not a bool becomes a number row. A marked method with
                // parameters gets no button, because ActionRow invokes without arguments.
                switch (member)
                {
                    case PropertyInfo { PropertyType: var t } property when t == typeof(bool):
                        BoolRow(content, options, property);
                        break;
                    case PropertyInfo property:
                        NumberRow(content, options, property, option!);
                        break;
                    case MethodInfo method when method.GetParameters().Length == 0:
                        actions.Add(method);
                        break;
                }
            }

            for (var i = 0; i < actions.Count; i += ActionsPerRow)
            {
                ActionRow(content, options, actions.Skip(i).Take(ActionsPerRow).ToList());
            }
        }

        m_canvas.SceneObject.SetActive(false);
    }

    private static void Heading(RectTransform content, string group)
    {
        var label = UiFactory.Label(content, "Group " + group, group, 34f, Palette.Accent);
        label.Bold = true;
        Height(label.SceneObject, 64f);
    }

    private void BoolRow(RectTransform content, SROptions options, PropertyInfo property)
    {
        var toggle = UiFactory.Toggle(content, property.Name, property.Name, (bool)property.GetValue(options)!);
        Height(toggle.SceneObject, RowHeight);
        toggle.OnValueChanged.AddListener(on => property.SetValue(options, on));
        // Set without notifying: the listener above would otherwise write the value back to the
        // options it was just read from.
        m_refresh[property.Name] = () => toggle.SetIsOnWithoutNotify((bool)property.GetValue(options)!);
    }

    private void NumberRow(RectTransform content, SROptions options, PropertyInfo property, OptionAttribute option)
    {
        var row = UiFactory.Element(content, property.Name);
        Height(row.SceneObject, RowHeight);
        var name = UiFactory.Label(row, "Name", property.Name, 32f, Palette.Text);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(440f, 70f), new Vector2(0f, 0.5f));
        var field = UiFactory.InputField(row, "Value", string.Empty);
        field.ContentType = property.PropertyType == typeof(float) ? ContentType.DecimalNumber : ContentType.IntegerNumber;
        field.CharacterLimit = 8;
        field.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(460f, 0f), new Vector2(220f, 72f), new Vector2(0f, 0.5f));
        // A Min of int.MinValue means there is no range to show. NumberRow uses Min and Max for
        // this label alone; a typed number goes to the property, and Show then displays the value
        // the property holds.
        if (option.Min != int.MinValue)
        {
            var range = UiFactory.Label(row, "Range", string.Create(CultureInfo.InvariantCulture, $"{option.Min} to {option.Max}"), 26f, Palette.TextMuted);
            range.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(700f, 0f), new Vector2(260f, 60f), new Vector2(0f, 0.5f));
        }

        void Show() => field.SetTextWithoutNotify(Convert.ToString(property.GetValue(options), CultureInfo.InvariantCulture) ?? string.Empty);
        field.OnEndEdit.AddListener(text =>
        {
            // A comma counts as the decimal point, so 1,5 is read as 1.5. Text that is not a
            // number changes nothing, and Show puts the current value back.
            if (double.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            {
                // An int option gets the rounded number, halves going to the even neighbour (2.5
                // gives 2, 3.5 gives 4), held within int's range before the cast. Without the cast
                // to object both branches would become float, and a boxed float cannot be set on
                // an int property.
                property.SetValue(options, property.PropertyType == typeof(float) ? (float)number : (object)(int)Math.Clamp(Math.Round(number), int.MinValue, int.MaxValue));
            }

            Show();
        });
        m_refresh[property.Name] = Show;
    }

    /// <summary>
    /// The list must not be empty, as its first method names the row; Build's loop passes one to
    /// three methods.
    /// </summary>
    private static void ActionRow(RectTransform content, SROptions options, List<MethodInfo> methods)
    {
        var row = UiFactory.Element(content, "Actions " + methods[0].Name);
        Height(row.SceneObject, RowHeight);
        // Taken from the fixed count, not from methods.Count, so a last row of one or two buttons
        // keeps the width of the rows above.
        var width = 1f / ActionsPerRow;
        for (var i = 0; i < methods.Count; i++)
        {
            var method = methods[i];
            var button = UiFactory.Button(row, method.Name, method.Name, Palette.Secondary, Palette.Text, 26f);
            var rect = button.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(i * width, 0f);
            rect.AnchorMax = new Vector2((i + 1) * width, 1f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            // The anchors span a third of the row; the negative size takes 12 off the width and 8
            // off the height, which the centred pivot splits into 6 at each side and 4 above and
            // below.
            rect.SizeDelta = new Vector2(-12f, -8f);
            rect.AnchoredPosition = Vector2.Zero;
            // The method variable is declared inside the loop, so each button holds its own. An
            // exception thrown by an action arrives wrapped in a TargetInvocationException.
            button.OnClick.AddListener(() => method.Invoke(options, null));
        }
    }

    /// <summary>
    /// Minimum and preferred height are equal, so a layout group short of room does not squeeze the
    /// row.
    /// </summary>
    private static void Height(SceneObject row, float height)
    {
        var element = row.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
    }
}
