/*
 * Checks pinch zoom on the flat map and the hiding of the map's frame behind the race panel. The
 * zoom arithmetic is tested alone through a static call, then end to end: a scripted two-finger
 * pinch is fed to the shell's host and frames are run until the map has grown and scrolling is
 * back. The frame test only toggles a scene object and reads the frame's active state. Each test
 * gets its own ShellWorld, disposed after it.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The flat map's pinch zoom and the race panel's frame toggle, over the headquarters shell.</summary>
[Collection(BackendCollection.Name)]
public sealed class MapPanelsTests : IDisposable
{
    private readonly ShellWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1.5f, -40f, 1.7f)]
    [InlineData(1.5f, 40f, 1.3f)]
    [InlineData(2.9f, -40f, 3f)]
    [InlineData(1.1f, 40f, 1f)]
    public void A_pinch_scales_the_map_within_its_limits(float before, float closer, float after)
    {
        // A gap change of -40 adds 0.2 to the scale and +40 takes 0.2 away. From 2.9 and 1.1 the
        // same step would give 3.1 and 0.9, so those rows land on the limits 3 and 1.
        var scale = MapController.Zoomed(new Vector3(before, before, 1f), closer, 0.05f, 1f, 3f, 1f, 3f);
        Assert.Equal(after, scale.X, 3);
        Assert.Equal(after, scale.Y, 3);
        Assert.Equal(1f, scale.Z);
    }

    [Fact]
    public void Two_fingers_on_the_social_page_zoom_the_map_and_hold_its_scrolling_until_they_lift()
    {
        var view = UiFactory.Element(_world.Ui.GetComponent<Canvas>()!, "Flat Map View");
        view.Stretch();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var map = UiFactory.Element(view, "Flat Map");
        map.Stretch();
        var zoom = map.SceneObject.AddComponent<MapController>();
        zoom.scrollRect = scroll;
        _world.Ui.GoToPanel((int)PanelTag.SOCIAL);
        _world.Host.RunFrames(2);

        var centre = view.ScreenRect.Center;
        _world.Host.ScriptedInput.Pinch(centre, 1f, 10);
        var held = false;
        // Frames are run singly and the result is latched, because the hold shows only while the
        // fingers are down; the last assertion expects scrolling back on.
        for (var i = 0; i < 11; i++)
        {
            _world.Host.RunFrames(1);
            held |= !scroll.Horizontal && !scroll.Vertical;
        }

        _world.Host.RunFrames(3);
        Assert.True(held, "the map does not scroll while two fingers are down");
        Assert.True(map.Transform.LocalScale.X > 1f, "scale " + map.Transform.LocalScale);
        Assert.True(scroll.Horizontal && scroll.Vertical);
    }

    [Fact]
    public void The_race_panel_puts_the_maps_frame_away_while_it_is_up()
    {
        var borders = new SceneObject(RacePanelController.BordersName);
        var panel = new SceneObject("Race Panel");
        // Hidden before the controller is added, so the later SetActive(true) is a real change
        // from hidden to shown.
        panel.SetActive(false);
        panel.AddComponent<RacePanelController>();

        panel.SetActive(true);
        Assert.False(borders.ActiveSelf);
        panel.SetActive(false);
        Assert.True(borders.ActiveSelf);
    }
}
