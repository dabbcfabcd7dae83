namespace Pitlane.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material, for the cameras that see its layer.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Its mesh and picture stay on the graphics card as if drawn every frame, also while hidden
    /// (its object inactive, itself off, its level of detail not picked), for what is hidden and
    /// shown again and again: a renderer lets go of what it has not drawn for a few seconds, and
    /// sending a large mesh or picture again holds up the frame it comes back in.
    /// </summary>
    public bool KeepOnCard { get; set; }

    /// <summary>The detail group and level this renderer belongs to, if any.</summary>
    internal (LodGroup? Group, int Level, int Last) Lod;

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Renderers.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Renderers.Remove(this);
}
