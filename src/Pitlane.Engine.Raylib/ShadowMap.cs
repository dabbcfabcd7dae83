using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The sun's depth picture: a frame buffer holding only a depth texture, drawn from the sun over a
/// square of the shadow distance in front of the camera. Owns its native frame buffer and texture.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    private RenderTexture2D _target;
    private bool _disposed;

    public int Size { get; private set; }

    /// <summary>The depth texture, for a material map slot.</summary>
    public Texture2D Depth => _target.Depth;

    public bool IsReady => _target.Id != 0;

    /// <summary>Makes the frame buffer at a new size; false when the driver refused it (shadows then stay off).</summary>
    public bool Ensure(int size)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (size == Size && _target.Id != 0)
        {
            return true;
        }
        Release();
        var id = Rlgl.LoadFramebuffer();
        if (id == 0)
        {
            return false;
        }
        Rlgl.EnableFramebuffer(id);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(id);
            Rlgl.UnloadTexture(depth);
            return false;
        }
        _target = new RenderTexture2D
        {
            Id = id,
            // The draw call sizes its viewport from the colour picture's size; there is no colour picture.
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Size = size;
        return true;
    }

    /// <summary>
    /// The sun's camera (draw space) looking along <paramref name="sunDirection"/> at a square of
    /// side <paramref name="distance"/> centred half that far in front of the eye.
    /// </summary>
    public static Camera3D SunCamera(Vector3 eye, Vector3 forward, Vector3 sunDirection, float distance)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = new Vector3(eye.X, 0f, eye.Z) + (flat * distance * 0.5f);
        var d = sunDirection.LengthSquared() > 0 ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return new Camera3D(centre - (d * distance), centre, up, distance, CameraProjection.Orthographic);
    }

    public void Begin() => RL.BeginTextureMode(_target);

    private void Release()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            Rlgl.UnloadTexture(_target.Depth.Id);
            _target = default;
        }
        Size = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Release();
    }
}
