using System.Numerics;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Rows <see cref="Top"/> to <see cref="Top"/> + <see cref="Count"/> - 1 (from the top) of a picture
/// <see cref="Height"/> rows tall, drawn on their own into a target of the band's size.
/// </summary>
public readonly record struct PictureBand(int Top, int Count, int Height)
{
    /// <summary>
    /// What turns the whole picture's projection (as the native layer makes it for the band's
    /// target, whose shape is wider) into the band's: the band's rows stretched over the target
    /// and the width put back to the whole picture's shape. Applied after the projection, in clip space.
    /// </summary>
    public Matrix4x4 Clip
    {
        get
        {
            // The native projection reads its width from the target: the band's target is Height / Count times wider for its height.
            var k = Height / (float)Count;
            var shift = -(Height - (2f * Top) - Count) / (float)Count;
            return new Matrix4x4(
                k, 0f, 0f, 0f,
                0f, k, 0f, shift,
                0f, 0f, 1f, 0f,
                0f, 0f, 0f, 1f);
        }
    }
}
