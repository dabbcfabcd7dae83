using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>One renderer whose material follows the livery: the slot it fills and one material per livery, in livery order.</summary>
public sealed class MaterialSwap
{
    public MaterialSwap(MeshRenderer mesh, int materialIndex = 0, List<Material>? alternateMaterials = null)
    {
        this.mesh = mesh;
        this.materialIndex = materialIndex;
        this.alternateMaterials = alternateMaterials ?? [];
    }

    public MeshRenderer mesh;

    /// <summary>The slot of the renderer's material list (a renderer here has the one slot 0).</summary>
    public int materialIndex;

    public List<Material> alternateMaterials;
}
