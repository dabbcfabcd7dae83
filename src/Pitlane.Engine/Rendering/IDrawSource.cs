namespace Pitlane.Engine.Rendering;

/// <summary>
/// A component that makes its own geometry each frame (effects, marks, lines, sprites, blob
/// shadows): <see cref="Prepare"/> runs once per frame before the cameras gather, then
/// <see cref="Collect"/> adds draws for each camera whose layers include the object.
/// </summary>
internal interface IDrawSource
{
    Component Owner { get; }

    void Prepare(RenderFrame frame);

    void Collect(CameraView view, List<MeshDraw> draws);
}
