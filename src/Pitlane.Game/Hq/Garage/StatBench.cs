/*
 * Builds a small scene around one GenericStatContainer so its bars can be looked at without the
 * rest of the game. Build makes sure the stat constants exist, reads the fixture's parameters,
 * creates the camera, panel, bars and button, then calls Show. Show writes values and overflow and
 * hands over to SetPreview, which the button later reaches through TogglePreview. The container
 * must be in stats before Show runs, because Show and SetPreview return without doing anything
 * when it is null.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.DevTools;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// Developer bench of a department's stat bars: four bars at the fixture's values ("values") with
/// the swap previews a dragged card would show ("previews": the change per bar, 0 for an equal
/// card, none for no preview) and an overflow on the last bar ("overflow"). The button switches
/// the previews off and on, as a card entering and leaving a slot does.
/// </summary>
public sealed class StatBench : Component
{
    public const string SceneName = "StatBench";
    public const float PanelWidth = 1000f;

    public static readonly string[] Names = ["ACCELERATION", "TOP_SPEED", "HANDLING", "RELIABILITY"];
    public static readonly int[] DefaultValues = [200, 250, 300, 180];
    public static readonly int?[] DefaultPreviews = [50, -50, 0, null];

    public GenericStatContainer? stats;
    public int[] values = DefaultValues;
    public int?[] previews = DefaultPreviews;
    public float overflow = 40f;

    public bool PreviewShown { get; private set; }

    public static StatBench Build()
    {
        // Only names with no constants yet are added, so constants registered earlier keep their
        // own numbers.
        foreach (var name in Names)
        {
            if (StatConstants.Get(name) is null)
            {
                StatConstants.AddOne(name, string.Empty, 500, 1000);
            }
        }

        SceneKit.Camera("Bench Camera", new Vector3(0f, 0f, -10f), Vector3.Zero, Palette.Background);
        var canvas = UiFactory.Canvas("Stat Bench", 10);
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        var bench = root.SceneObject.AddComponent<StatBench>();
        // The defaults are lifted to nullable so that Read serves both lists. A null entry then
        // becomes 0: [200, null, 300, 180] gives 200, 0, 300, 180.
        bench.values = Read("values", DefaultValues.Select(v => (int?)v).ToArray()).Select(v => v ?? 0).ToArray();
        // Nulls are kept here, unlike in the values, because null (no preview) and 0 (a preview of
        // no change) are different cases.
        bench.previews = Read("previews", DefaultPreviews);
        bench.overflow = FixtureScene.GetInt("overflow") ?? 40;

        var panel = ShellUi.Panel(root, "Department");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth + 60f, 520f), new Vector2(0.5f, 0.5f));
        var title = UiFactory.Label(panel, "Title", "Department stats", 40f, Palette.TextMuted, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -20f), new Vector2(700f, 60f), new Vector2(0f, 1f));
        var container = panel.SceneObject.AddComponent<GenericStatContainer>();
        Color[] colours = [Palette.Accent, Palette.Warning, Palette.Secondary, Palette.Success];
        for (var i = 0; i < Names.Length; i++)
        {
            // Rows are 76 apart, at -110, -186, -262 and -338. The colour is picked by the same
            // index, so a name added to Names needs a colour too.
            container.statBars.Add(CardTiles.Bar(panel.RectTransform, "Bar " + i, new Vector2(0f, -110f - (i * 76f)), PanelWidth, colours[i]));
        }

        bench.stats = container;
        var toggle = ShellUi.Pill(root, "Preview", "Generic.Ok", Palette.Secondary, 34f);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -340f), new Vector2(420f, 110f), new Vector2(0.5f, 0.5f));
        // SetPreview writes plain text into this label, so the localising component is switched
        // off to keep it from writing its own.
        toggle.SceneObject.GetComponentInChildren<LocalisedText>(includeInactive: true)!.Enabled = false;
        bench.m_toggleText = toggle.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        toggle.OnClick.AddListener(bench.TogglePreview);
        bench.Show();
        return bench;
    }

    private Label? m_toggleText;

    /// <summary>The bars at their values, the overflow on the last, and the previews.</summary>
    public void Show()
    {
        if (stats is not { } container)
        {
            return;
        }

        container.SetBarStats(Names, values);
        // One entry per bar in the order of Names; a fifth name would need a fifth entry here.
        container.SetBarOverflows([0f, 0f, 0f, overflow]);
        SetPreview(true);
    }

    public void TogglePreview() => SetPreview(!PreviewShown);

    private void SetPreview(bool shown)
    {
        if (stats is not { } container)
        {
            return;
        }

        PreviewShown = shown;
        // Hiding is nothing more than this reset. It also runs before showing, since a bar with a
        // null preview gets no call below and would otherwise keep an earlier bonus.
        container.ResetBonusValues();
        if (shown)
        {
            // Stops at the shorter of the two lists: missing previews leave the later bars bare,
            // and surplus ones are ignored.
            for (var i = 0; i < container.statBars.Count && i < previews.Length; i++)
            {
                // The pattern lets 0 through and skips only null.
                if (previews[i] is { } change)
                {
                    container.statBars[i].SetBonusValue(change);
                }
            }
        }

        if (m_toggleText is { } text)
        {
            text.Text = shown ? "Card leaves the slot" : "Card enters the slot";
        }
    }

    /// <summary>
    /// Returns the fallback when there are no parameters, the key is absent or its value is not an
    /// array. An entry that is neither null nor readable as an int, such as a string, throws.
    /// </summary>
    private static int?[] Read(string key, int?[] fallback)
    {
        if (FixtureScene.Parameters?[key] is not JsonArray list)
        {
            return fallback;
        }

        return [.. list.Select(n => n is null ? (int?)null : n.GetValue<int>())];
    }
}
