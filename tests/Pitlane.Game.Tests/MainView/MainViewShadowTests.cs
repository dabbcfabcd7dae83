using Pitlane.Engine;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.MainView;

/// <summary>How far the sun's shadow map reaches as the headquarters' camera moves between its views.</summary>
[Collection(BackendCollection.Name)]
public sealed class MainViewShadowTests
{
    // Spread over the plaza's 150 units, the map's texels were several pixels wide at the main
    // view's cars, whose shadows then had stepped edges at the sharp quality.
    [Theory]
    [InlineData("", 40f)]
    [InlineData("facilities", 150f)]
    [InlineData("garage", 150f)]
    [InlineData("facilities main", 40f)]
    [InlineData("main facilities", 150f)]
    public void The_sun_shadow_map_covers_only_the_main_views_ground_while_the_camera_is_there(string glides, float distance)
    {
        using var world = new MainViewWorld([Partner], viewCamera: true);
        var view = world.Shell.Camera.SceneObject.GetComponent<HeadquartersViewCamera>()!;
        var lighting = world.Host.Runtime.Render.Lighting;
        world.Host.RunFrames(2);

        Glide(world, view, glides);

        Assert.Equal(distance, lighting.ShadowDistance);
    }

    private static void Glide(MainViewWorld world, HeadquartersViewCamera view, string glides)
    {
        foreach (var pose in glides.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            view.GlideTo(pose switch
            {
                "facilities" => HeadquartersViewCamera.Facilities,
                "garage" => HeadquartersViewCamera.Garage,
                _ => HeadquartersViewCamera.Main,
            });
            world.Host.RunSeconds(HeadquartersViewCamera.GlideTime + 0.1f);
        }
    }

    // The main view's switch put the plaza's reach back under the open workshop as soon as the
    // view camera left the main view (or kept its own there), so the showroom car's shadow came
    // out in coarse steps at the sharp quality.
    [Theory]
    // glides while the workshop is open, glides after it closed, the reach then
    [InlineData("", "", 40f)]
    [InlineData("garage", "main", 40f)]
    [InlineData("garage", "", 150f)]
    [InlineData("facilities main", "facilities", 150f)]
    public void While_the_workshop_is_open_the_showrooms_reach_holds_and_closing_gives_the_views_back(string during, string after, float back)
    {
        using var world = new MainViewWorld([Partner], viewCamera: true);
        var view = world.Shell.Camera.SceneObject.GetComponent<HeadquartersViewCamera>()!;
        var lighting = world.Host.Runtime.Render.Lighting;
        world.Host.RunFrames(2);
        GarageShowroom.Build().CarRecords = id => Records.TryGetValue(id, out var record) ? record : null;
        var workshop = Objects.FindFirst<WorkshopTab>(includeInactive: true)!;

        workshop.Open();
        Glide(world, view, during);
        world.Host.RunFrames(2);
        Assert.Equal(WorkshopTab.ShadowDistance, lighting.ShadowDistance);

        workshop.Close();
        Glide(world, view, after);
        world.Host.RunFrames(2);
        Assert.Equal(back, lighting.ShadowDistance);
    }

    // The standard quality draws no shadow map, and the cars had their flat patch switched off too,
    // so they floated over the ground; at the sharp quality the patch would double the cast shadow.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_main_view_car_lies_on_a_shadow_patch_only_where_no_shadow_map_is_drawn(int quality, bool patch)
    {
        using var world = new MainViewWorld([Partner, Gt4]);
        Pitlane.Engine.Settings.SetInt(Hq.Shell.OptionsMenu.RenderingQualityKey, quality);
        world.Host.RunFrames(2);

        foreach (var model in world.Display.Models())
        {
            var shadow = model.GetComponentInChildren<Pitlane.Game.Race.Scene.Cars.PlanShadows>(includeInactive: true)!.SceneObject;
            Assert.Equal(patch, shadow.ActiveInHierarchy);
            Assert.Equal(model.Transform.Position.Y, shadow.GetComponent<Pitlane.Engine.Rendering.Effects.BlobShadow>()!.GroundHeight, 0.05f);
        }
    }
}
