using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Scenes.Circuit;

/// <summary>The circuit's ground materials, named as the weather looks for them, each with a wetness.</summary>
public sealed class Surfaces
{
    public const string WetnessProperty = "_Wetness";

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
        return new Surfaces(Wettable(names[0]), Wettable(names[1]), Wettable(names[2]), Wettable(names[3]));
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
