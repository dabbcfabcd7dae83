namespace Pitlane.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material, for the cameras that see its layer.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>The detail group and level this renderer belongs to, if any.</summary>
    internal (LodGroup? Group, int Level) Lod;

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Renderers.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Renderers.Remove(this);
}
