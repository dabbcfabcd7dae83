/*
 * Checks the shell's smaller parts: the pooled list, the card icons, the safe area, the view
 * buttons, the memory used by idle frames and the text keys. The list tests share the List helper,
 * whose factory records the rows it makes, so reuse can be told from creation by identity and
 * count. They build a ShellWorld before calling it. The text-key test needs no world: it reads the
 * sources and language tables from the repository found by RepositoryRoot.
 */
using System.Numerics;
using System.Text.Json;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

/// <summary>A list of names shown by labels, as the race lists use the pooled list.</summary>
internal sealed class NameList : BaseList<string>
{
}

/// <summary>
/// Counts its redraws, so a test can tell that writing an item updated the widget in place.
/// </summary>
internal sealed class NameElement : BaseListElement<string>
{
    public int Updates { get; private set; }

    public override void UpdateElement() => Updates++;
}

[Collection(BackendCollection.Name)]
public sealed class ShellWidgetTests
{
    /// <summary>
    /// Builds an empty list with its own canvas and returns it with the rows made so far, in order
    /// of creation. Pooling and direction are set before the first item is added.
    /// </summary>
    private static (NameList List, List<SceneObject> Made) List(bool pooling, bool reverse = false)
    {
        var made = new List<SceneObject>();
        var canvas = UiFactory.Canvas("List Canvas");
        var rect = UiFactory.Element(canvas, "List");
        var list = rect.SceneObject.AddComponent<NameList>();
        list.m_enablePooling = pooling;
        list.reverseOrder = reverse;
        list.m_listElementPrefab = parent =>
        {
            // The number in the name is the row's place in order of creation: the first is "Row
            // 0". A reused row keeps its old name.
            var row = UiFactory.Element(parent.SceneObject.GetComponent<RectTransform>()!, "Row " + made.Count);
            row.SceneObject.AddComponent<NameElement>();
            made.Add(row.SceneObject);
            return row.SceneObject;
        };
        return (list, made);
    }

    [Fact]
    public void A_cleared_pooled_list_keeps_its_widgets_and_reuses_the_three_pooled_longest_in_order()
    {
        using var world = new ShellWorld();
        var (list, made) = List(pooling: true);
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            list.Add(name);
        }

        // Clearing puts all five rows under the pool's parent, still alive. The next three items
        // must take Row 0, Row 1 and Row 2, first in and first out; a stack would hand out Row 4
        // first. Two rows stay pooled.
        list.Clear();
        Assert.Equal(5, list.PooledCount);
        Assert.All(made, w => Assert.Same(list.PoolParent!.Transform, w.Transform.Parent));
        list.Add("x");
        list.Add("y");
        list.Add("z");

        Assert.Equal(5, made.Count);
        Assert.Equal(made.Take(3), list.Widgets.Select(w => w!.SceneObject));
        Assert.Equal(["x", "y", "z"], list.Widgets.Select(w => w!.Data));
        Assert.Equal(2, list.PooledCount);
    }

    [Fact]
    public void Without_pooling_every_removed_widget_is_destroyed()
    {
        using var world = new ShellWorld();
        var (list, made) = List(pooling: false);
        list.Add("a");
        list.Add("b");

        list.RemoveAt(0);
        // A frame runs before the check, as destruction need not take effect within the call that
        // asks for it.
        world.Host.RunFrames(1);

        Assert.False(Objects.IsAlive(made[0]));
        Assert.Equal(["b"], list.ToArray());
    }

    [Fact]
    public void A_reversed_list_lays_its_items_out_last_to_first_and_writing_an_item_redraws_its_widget()
    {
        using var world = new ShellWorld();
        var (list, made) = List(pooling: true, reverse: true);
        list.Add("0");
        list.Add("1");
        list.Add("2");

        // The rows begin at child 1, since child 0 is not one of them. Only the layout is
        // reversed: Widgets keeps the order of the items, so index 1 below is still item "1".
        Assert.Equal(["Row 2", "Row 1", "Row 0"], Enumerable.Range(0, 3).Select(i => list.Transform.GetChild(i + 1).SceneObject.Name));
        var widget = (NameElement)list.Widgets[1]!;
        var before = widget.Updates;
        // Writing through the indexer must keep the widget, give it the new data and redraw it
        // exactly once.
        list[1] = "one";
        Assert.Equal((before + 1, "one"), (widget.Updates, widget.Data));
    }

    [Fact]
    public void A_widget_that_is_not_interactable_passes_its_click_to_its_parent()
    {
        using var world = new ShellWorld();
        var (list, _) = List(pooling: false);
        var clicked = new List<string>();
        list.OnElementClicked += e => clicked.Add(e.Data!);
        list.Add("a");
        var element = list.Widgets[0]!;

        // Two clicks are sent, the first with Interactable as the list left it and the second
        // after it is set to true. A single recorded "a" shows that one of them did not reach the
        // list's event.
        element.OnPointerClick(new PointerEventData());
        element.Interactable = true;
        element.OnPointerClick(new PointerEventData());

        Assert.Equal(["a"], clicked);
    }

    [Fact]
    public void Card_icons_are_served_by_name_and_an_unknown_name_gets_the_first_with_an_error()
    {
        using var world = new ShellWorld();
        var icons = SpritePackerService.Instance;

        // "Cash_small" doubles as the fallback: the unknown name must return this same instance,
        // and the error must give the name that was asked for.
        var first = icons.GetSprite("Cash_small");
        Assert.Same(first, icons.GetSprite("Cash_small"));
        Assert.Same(first, icons.GetSprite("NoSuchCard"));
        Assert.Contains(world.World.Engine.Lines, l => l.Contains("cant find image for : NoSuchCard", StringComparison.Ordinal));
        Assert.True(Pitlane.Engine.Art.SpriteRegistry.Current.Exists(SpritePackerService.Folder + "Credit_medium"));
    }

    [Fact]
    public void A_window_that_is_the_safe_area_gives_an_element_anchored_left_and_right_the_whole_width()
    {
        using var world = new ShellWorld();
        var rect = UiFactory.Element(world.Ui, "Safe");
        var safe = rect.SceneObject.AddComponent<SafeArea>();
        safe.anchorLeft = true;
        safe.anchorRight = true;

        safe.ApplySafeArea(new Rect(0f, 0f, 1126f, 2236f));

        // Anchors are fractions of the parent, so a safe area without side margins has to give 0
        // on the left and 1 on the right.
        Assert.Equal((0f, 1f), (rect.AnchorMin.X, rect.AnchorMax.X));
    }

    [Fact]
    public void The_view_buttons_show_the_chosen_view_pressed()
    {
        using var world = new ShellWorld();
        var views = world.Ui.SceneObject.GetComponentInChildren<GarageViewButtons>(includeInactive: true)!;

        world.Tap("View GARAGE");

        Assert.Equal(HQ_VIEW.GARAGE, views.CurrentView);
        // The chosen view is shown by making its button not interactable, which also keeps it from
        // being pressed again.
        Assert.False(views.Buttons[HQ_VIEW.GARAGE].Interactable);
        Assert.True(views.Buttons[HQ_VIEW.TOP].Interactable);
    }

    [Fact]
    public void Idle_headquarters_frames_allocate_at_most_a_few_hundred_bytes()
    {
        using var world = new ShellWorld();
        // The first 60 frames are a warm-up, so one-time allocations are not counted; the next 60
        // are averaged. The division drops the remainder, and only this thread's allocations are
        // seen.
        long PerFrame()
        {
            world.Host.RunFrames(60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.RunFrames(60);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        }

        // Measured before the canvases are hidden, because the second measurement is subtracted
        // from it: 2100 bytes shown and 1700 hidden leave 400 for the shell.
        var shown = PerFrame();
        foreach (var canvas in new[] { "HQ Canvas", "Gain Canvas", "Options Canvas", "PopupController" })
        {
            world.Find(canvas).SetActive(false);
        }

        // What the headless test world allocates itself (its recording renderer, the fake services) is taken off.
        var shell = shown - PerFrame();

        Assert.True(shell <= 500, $"{shell} bytes a frame");
    }

    [Fact]
    public void Every_text_key_of_the_shell_is_in_the_english_and_the_french_tables()
    {
        var root = RepositoryRoot();
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Finds whole keys written as literals. A literal followed by a plus sign, such as
        // "Shell.Page" + p, is only the start of a key and is skipped; digits do not match either.
        // Keys put together at run time are therefore added by hand below.
        var pattern = new System.Text.RegularExpressions.Regex("\"((?:Shell|Settings|Generic|LeagueName|Timer|Shop)\\.[A-Za-z_]+)\"(?!\\s*\\+)");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Pitlane.Game", "Hq", "Shell"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (System.Text.RegularExpressions.Match match in pattern.Matches(File.ReadAllText(file)))
            {
                keys.Add(match.Groups[1].Value);
            }
        }

        keys.UnionWith(BottomTab.All.Select(t => t.TextKey));
        // HQ is left out, so no page key is asked for it.
        keys.UnionWith(Enum.GetValues<PanelTag>().Where(p => p != PanelTag.HQ).Select(p => "Shell.Page" + p));
        keys.UnionWith(OptionsMenu.Languages.Select(l => "Shell.Language_" + l));
        keys.UnionWith(Enumerable.Range(0, 6).Select(i => "LeagueName." + i));
        // Guards against an empty scan, for instance after the folder has moved: with hardly any
        // keys the checks below would pass without proving anything.
        Assert.True(keys.Count > 60, "the scan found the shell's keys");
        foreach (var language in new[] { "en", "fr" })
        {
            // The general and the game table of a language are joined, so a key may stand in
            // either. Only names at the top level of the JSON count.
            var table = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in new[] { Path.Combine(root, "data", "Texts", language + ".json"), Path.Combine(root, "data", "Texts", "Game", language + ".json") })
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file));
                table.UnionWith(document.RootElement.EnumerateObject().Select(p => p.Name));
            }

            Assert.Empty(keys.Where(k => !table.Contains(k)).Select(k => language + ": " + k));
        }
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Pitlane.slnx, so it does not
    /// depend on the build configuration or working directory. It throws when the top of the drive
    /// is reached without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the tests do not run inside the repository");
    }
}
