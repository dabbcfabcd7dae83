using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>A whole picture (a render target or an image made in code) in the rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A picture in memory (made in code, or a capture); the renderer uploads it again when its version changes.</summary>
    public ITextureSource? Texture { get; set; }

    /// <summary>A texture owned by the renderer (for example a camera's render target).</summary>
    public object? ExternalTexture { get; set; }

    /// <summary>Part of the picture shown: left, top, right, bottom in 0..1.</summary>
    public Vector4 UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UiDrawContext context) =>
        context.Quad(Texture, RectTransform.Rect, UvRect, Color, Texture is null ? ExternalTexture : null);
}
