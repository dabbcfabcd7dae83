/*
 * Tests the loading bars: LoadingBar fills in sixths and LoadingBarVS in sevenths. Init comes
 * first and sets the starting text and fill. After that, IncrementLoadingProgress moves the fill
 * and the text, while Tick advances the time that drives the dots and looks for the player id.
 * Most tests use a bare component and read ShownText and FillAmount; others build the full bar to
 * check what its widgets receive.
 */
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Tests.Backend.Services;

[Collection(BackendCollection.Name)]
public sealed class LoadingBarTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The component is added without the widgets that LoadingBar.Build supplies, so tests read its
    /// state from the bar itself.
    /// </summary>
    private static LoadingBar NewBar()
    {
        var bar = new SceneObject("Loading").AddComponent<LoadingBar>();
        bar.Init();
        return bar;
    }

    [Fact]
    public void Each_step_fills_a_sixth_and_shows_the_next_loading_text()
    {
        var bar = NewBar();
        Assert.Equal(("Loading.LoadingText0", 0f), (bar.ShownText, bar.FillAmount));

        bar.IncrementLoadingProgress();

        Assert.Equal("Loading.LoadingText1", bar.ShownText);
        Assert.Equal(1f / 6f, bar.FillAmount, 5);
    }

    [Fact]
    public void Six_steps_fill_the_bar_and_stop_the_dots_and_more_steps_change_only_the_text()
    {
        var bar = NewBar();
        // The sixth step brings the fill to exactly 1 and clears m_isLoading. A seventh leaves the
        // fill there but still moves the text on to number 7.
        for (var i = 0; i < 6; i++)
        {
            bar.IncrementLoadingProgress();
        }

        Assert.Equal((1f, false), (bar.FillAmount, bar.m_isLoading));
        bar.IncrementLoadingProgress();
        // Two seconds would bring four changes of the dots if they were still running; the text
        // asserted below has none.
        bar.Tick(2f);

        Assert.Equal((1f, false, "Loading.LoadingText7"), (bar.FillAmount, bar.m_isLoading, bar.ShownText));
    }

    [Fact]
    public void The_dots_grow_every_half_second_and_start_over_with_each_step()
    {
        var bar = NewBar();
        var shown = new List<string>();
        // Five half-second ticks show one, two, three, no and again one dot, a cycle of four. The
        // step that follows must clear the dot left by the fifth tick.
        for (var i = 0; i < 5; i++)
        {
            bar.Tick(0.5f);
            shown.Add(bar.ShownText);
        }

        bar.IncrementLoadingProgress();

        Assert.Equal(["Loading.LoadingText0.", "Loading.LoadingText0..", "Loading.LoadingText0...", "Loading.LoadingText0", "Loading.LoadingText0."], shown);
        Assert.Equal("Loading.LoadingText1", bar.ShownText);
    }

    [Fact]
    public void The_id_line_appears_as_soon_as_the_player_id_is_known()
    {
        var bar = NewBar();
        bar.Tick(0.1f);
        Assert.Equal("", bar.ShownId);

        // The bar finds the id by looking on a later Tick, so whoever sets userInfo need not
        // notify it.
        LoadingService.Instance.userInfo = new User { playerId = "p-42" };
        bar.Tick(0.1f);

        Assert.Equal("ID: p-42", bar.ShownId);
        Assert.True(_world.Log.Has("GSID : p-42"));
    }

    [Fact]
    public void The_built_bar_draws_its_fill_and_text_into_the_toolkit_widgets()
    {
        var bar = LoadingBar.Build();
        bar.Init();
        bar.IncrementLoadingProgress();
        bar.IncrementLoadingProgress();

        Assert.Equal(2f / 6f, bar.m_loadingProgress!.FillAmount, 5);
        Assert.Equal("Loading.LoadingText2", bar.m_loadingText!.Text);
    }

    [Fact]
    public void The_race_loading_bar_fills_in_sevenths()
    {
        var bar = new SceneObject("VS").AddComponent<LoadingBarVS>();
        bar.Init();
        // Eight steps are one more than the bar has, so the exact 1 also proves that the fill is
        // capped.
        for (var i = 0; i < 8; i++)
        {
            bar.IncrementLoadingProgress();
        }

        Assert.Equal(1f, bar.FillAmount);
        Assert.Same(bar, LoadingBarVS.Instance);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_tip_is_shown_only_once_the_introduction_has_been_seen(bool introShown, bool tipShown)
    {
        if (introShown)
        {
            Settings.SetString("IntroShown", "true");
        }

        // TipId is static, so the finally block puts the old delegate back even when an assertion
        // fails.
        var previous = LoadingBar.TipId;
        LoadingBar.TipId = () => "7";
        try
        {
            var bar = new SceneObject("Loading").AddComponent<LoadingBar>();
            var panel = new SceneObject("Tips");
            // The panel starts hidden, so only Init can have made it active. It must be assigned
            // before Init runs.
            panel.SetActive(false);
            bar.m_tipsPanel = panel;
            bar.Init();

            Assert.Equal(tipShown, panel.ActiveSelf);
        }
        finally
        {
            LoadingBar.TipId = previous;
        }
    }

    [Fact]
    public void The_launcher_scene_builds_a_part_filled_bar()
    {
        LoadingBarScene.Build(withAlert: true);

        var bar = LoadingBar.Instance!;
        Assert.Equal(0.5f, bar.FillAmount, 5);
        Assert.Equal("ID: launcher-player", bar.ShownId);
        // The search covers the whole scene, so any other active button would change this count.
        Assert.Equal(2, Objects.FindAll<Pitlane.Engine.Ui.Button>(includeInactive: false).Length);
    }
}
