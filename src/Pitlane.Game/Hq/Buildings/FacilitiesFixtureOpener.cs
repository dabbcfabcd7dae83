using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Clock;
using Pitlane.Game.DevTools;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>
/// Opens what a fixture's "facilities" scene value asks for once the plaza is in view, so each of
/// the buildings' screens can be opened alone for its picture: "fasttrack" (the first running
/// site's fast-tracking; "fasttrack:video" also presses its video button), "enter:" + a building (its screen), "message" (a crew bubble), "drag" (a
/// finger dragging the plaza up and to the left, far past its edge).
/// </summary>
public sealed class FacilitiesFixtureOpener : Component
{
    /// <summary>Frames to wait: the shell presses its tab, then the camera's glide ends.</summary>
    public const int WaitFrames = 60;

    public const float PictureDisplayTime = 600f;

    private int m_frames;

    protected override void Update()
    {
        if (++m_frames < WaitFrames)
        {
            return;
        }
        if (FixtureScene.GetString("facilities") is not { } what)
        {
            // Read once: the parameters do not change after the scene is up.
            Enabled = false;
            return;
        }
        if (what == "drag" && TouchCamera.Instance is { isInteractive: false })
        {
            // The view takes no finger during its start animation.
            return;
        }
        Enabled = false;
        var manager = FacilitiesManager.Instance;
        if (what is "fasttrack" or "fasttrack:video")
        {
            if (TimeService.Instance.GetTimedEvents(CreationService.ConstructEventId).FirstOrDefault() is { } order)
            {
                manager?.OpenSiteFastTracking((BuildingType)order.ItemID);
                if (what == "fasttrack:video")
                {
                    FastTrackingPanelController.Current?.adButton?.OnClick.Invoke();
                }
            }
        }
        else if (what.StartsWith("enter:", StringComparison.Ordinal) && Enum.TryParse<BuildingType>(what["enter:".Length..], out var building))
        {
            BuildingScenes.BeforeEnter();
            manager?.EnterBuilding(building);
            if (BuildingUIController.Instance is { IsShown: false })
            {
                // A new day's sponsor income is paid at the marketing office's door instead of opening
                // it; a player knocks a second time, and so does the picture.
                manager?.EnterBuilding(building);
            }
            BuildingScenes.AfterEnter();
        }
        else if (what == "drag")
        {
            // Through the input path a player's finger takes; the window's own devices come back after the release.
            var runtime = SceneObject.Runtime;
            var finger = new Engine.Hosting.ScriptedInput();
            runtime.InputOverride = finger;
            var screen = runtime.ScreenSpace;
            var from = new System.Numerics.Vector2(screen.WindowWidth * 0.75f, screen.WindowHeight * 0.7f);
            finger.Drag(from, from - new System.Numerics.Vector2(screen.WindowWidth * 0.6f, screen.WindowHeight * 0.45f), 40)
                .Then(_ => runtime.InputOverride = null);
        }
        else if (what == "message" && HqFacilitiesMessagesController.Instance is { } messages)
        {
            messages.buildingRecentlyFinished = true;
            messages.recentBuilding = BuildingType.RESEARCH;
            messages.AddMessage(Localiser.Current.Get("HqFacilitiesMessage.BuildingDone", Localiser.Current.Get("BuildingName.RESEARCH")),
                // Held long enough for a picture taken on a slow machine, whose frames may each last a third of a second.
                HqFacilitiesMessagesController.DefaultGuy, PictureDisplayTime, 0, HqFacilitiesMessageCondition.BUILDING_DONE,
                () => manager?.EnterBuilding(BuildingType.RESEARCH), BuildingType.RESEARCH);
            messages.waitTimer = 0f;
            messages.CloseMessage();
            messages.waitTimer = 0f;
        }
    }
}
