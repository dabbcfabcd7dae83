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

        Assert.Equal(distance, lighting.ShadowDistance);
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
