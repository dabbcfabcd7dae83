using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The one place where the engine's picture coordinates (0..1, y-up: v = 0 is the bottom row)
/// meet textures as the graphics card holds them (rows from the top, the order pictures are
/// uploaded in). Overlay source rectangles and mesh texture coordinates both turn over here.
/// </summary>
public static class TextureSpace
{
    /// <summary>A 0..1 y-up part of a picture as the texel rectangle of a top-down texture.</summary>
    public static Rectangle SourceTexels(Rect source, int textureWidth, int textureHeight) => new(
        source.X * textureWidth,
        (1f - source.YMax) * textureHeight,
        source.Width * textureWidth,
        source.Height * textureHeight);

    /// <summary>A mesh texture coordinate (v up) as the native sampler reads it (v down).</summary>
    public static Vector2 TexCoord(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
