using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>What a graphic needs to draw itself: its place on screen, its inherited alpha and clip.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(UiDrawList list) => List = list;

    public UiDrawList List { get; }

    /// <summary>From the element's own space (units) to window pixels.</summary>
    public Matrix3x2 LocalToScreen { get; internal set; }

    /// <summary>Window pixels per unit along the element's axes.</summary>
    public float PixelScale { get; internal set; }

    public float Alpha { get; internal set; } = 1f;

    public Rect? Clip { get; internal set; }

    /// <summary>The picture-shaped mask the graphic lies under, if any.</summary>
    public MaskShape? Shape { get; internal set; }

    /// <summary>The tint of the graphic's widget state.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public Color Tint(Color color)
    {
        var c = color * StateTint;
        return c with { A = c.A * Alpha };
    }

    /// <summary>A rectangle of the element's space with a texture region (u0, v0) top-left to (u1, v1) bottom-right.</summary>
    public void Quad(ITextureSource? texture, Rect local, Vector4 uv, Color color, object? external = null)
    {
        if (local.Width <= 0f || local.Height <= 0f || color.A <= 0f)
        {
            return;
        }
        var c = Tint(color);
        var bl = Vector2.Transform(new Vector2(local.XMin, local.YMin), LocalToScreen);
        var tl = Vector2.Transform(new Vector2(local.XMin, local.YMax), LocalToScreen);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), LocalToScreen);
        var br = Vector2.Transform(new Vector2(local.XMax, local.YMin), LocalToScreen);
        var command = List.Triangles(texture, external, Clip, Shape);
        var v = command.Vertices;
        command.Quads.Add(v.Count);
        v.Add(new UiVertex(bl, new Vector2(uv.X, uv.W), c));
        v.Add(new UiVertex(tr, new Vector2(uv.Z, uv.Y), c));
        v.Add(new UiVertex(tl, new Vector2(uv.X, uv.Y), c));
        v.Add(new UiVertex(bl, new Vector2(uv.X, uv.W), c));
        v.Add(new UiVertex(br, new Vector2(uv.Z, uv.W), c));
        v.Add(new UiVertex(tr, new Vector2(uv.Z, uv.Y), c));
    }

    /// <summary>A fan of triangles around the first point; points in the element's space with their texture coordinates.</summary>
    public void Fan(ITextureSource? texture, IReadOnlyList<(Vector2 Local, Vector2 Uv)> points, Color color)
    {
        if (points.Count < 3 || color.A <= 0f)
        {
            return;
        }
        var c = Tint(color);
        var v = List.Triangles(texture, null, Clip, Shape).Vertices;
        var centre = new UiVertex(Vector2.Transform(points[0].Local, LocalToScreen), points[0].Uv, c);
        for (var i = 1; i + 1 < points.Count; i++)
        {
            v.Add(centre);
            v.Add(new UiVertex(Vector2.Transform(points[i].Local, LocalToScreen), points[i].Uv, c));
            v.Add(new UiVertex(Vector2.Transform(points[i + 1].Local, LocalToScreen), points[i + 1].Uv, c));
        }
    }

    public void Glyph(int codepoint, Vector2 localBaselineLeft, float size, bool bold, Color color)
    {
        if (color.A * Alpha * StateTint.A <= 0.001f)
        {
            return;
        }
        List.Glyphs(Clip, Shape).Glyphs.Add(new UiGlyph(codepoint, Vector2.Transform(localBaselineLeft, LocalToScreen), size * PixelScale, bold, Tint(color)));
    }

    /// <summary>Texture coordinates of a sprite's region: left, top, right, bottom.</summary>
    public static Vector4 SpriteUv(Sprite sprite)
    {
        var w = (float)sprite.Page.Width;
        var h = (float)sprite.Page.Height;
        return new Vector4(sprite.X / w, sprite.Y / h, (sprite.X + sprite.Width) / w, (sprite.Y + sprite.Height) / h);
    }
}
