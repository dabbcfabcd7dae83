/*
 * Opens a dropdown by tapping it and checks the two ways its list closes. Choosing an option sets
 * the value and caption and reports the change, while a tap elsewhere closes the list and reports
 * nothing.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class DropdownTests : IDisposable
{
    private readonly HeadlessHost _host = new(windowWidth: 1126, windowHeight: 2236);

    public void Dispose() => _host.Dispose();

    private void Tap(Vector2 at)
    {
        // The tap needs frames to play out, so callers can check the outcome as soon as this
        // returns.
        _host.ScriptedInput.Tap(at);
        _host.RunFrames(3);
    }

    [Fact]
    public void Choosing_an_option_sets_the_value_once_and_a_tap_elsewhere_closes_the_list_unchanged()
    {
        var dropdown = UiFactory.Dropdown(UiFactory.Canvas("Canvas"), "Language", ["EN", "FR", "SP"]);
        dropdown.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 84f));
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        _host.RunFrame();
        // Read after a frame has run, so that the layout has placed the dropdown.
        var centre = dropdown.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

        Tap(centre);
        Assert.True(dropdown.IsExpanded);
        Tap(Objects.FindByName("FR")!.GetComponent<RectTransform>()!.ScreenRect.Center);

        Assert.Equal(1, dropdown.Value);
        Assert.Equal("FR", dropdown.CaptionText!.Text);
        Assert.False(dropdown.IsExpanded);

        Tap(centre);
        // Near a corner of the 1126 x 2236 window, well away from the dropdown at its centre.
        Tap(new Vector2(100f, 2100f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], changes);
    }
}
