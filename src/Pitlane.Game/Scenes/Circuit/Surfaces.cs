using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>The circuit's ground materials, named as the weather looks for them, each with a wetness.</summary>
public sealed class Surfaces
{
    public const string WetnessProperty = "_Wetness";

    /// <summary>
    /// The grass covers the whole site, under the road and everything else, and the sky lies
    /// behind it all: drawn after the rest, their hidden pixels are never shaded.
    /// </summary>
    public const int GrassDrawOrder = 10;

    public const int SkyDrawOrder = 20;

    private Surfaces(Material road, Material gravel, Material grassLight, Material grassDark)
    {
        Road = road;
        Gravel = gravel;
        GrassLight = grassLight;
        GrassDark = grassDark;
    }

    public Material Road { get; }

    public Material Gravel { get; }

    public Material GrassLight { get; }

    public Material GrassDark { get; }

    public IReadOnlyList<Material> All => [Road, Gravel, GrassLight, GrassDark];

    /// <summary>Fresh materials for one circuit: dry, colours from the meshes.</summary>
    public static Surfaces Create()
    {
        var names = WeatherCondition.matNames;
        var grassLight = Wettable(names[2]);
        var grassDark = Wettable(names[3]);
        grassLight.DrawOrder = GrassDrawOrder;
        grassDark.DrawOrder = GrassDrawOrder;
        return new Surfaces(Wettable(names[0]), Wettable(names[1]), grassLight, grassDark);
    }

    /// <summary>A plain lit material that takes its colours from the mesh (paint, buildings, scenery).</summary>
    public static Material Painted(string name = "Scenery") => new(name, Color.White);

    private static Material Wettable(string name)
    {
        var material = new Material(name, Color.White);
        material.SetFloat(WetnessProperty, 0f);
        return material;
    }
}
