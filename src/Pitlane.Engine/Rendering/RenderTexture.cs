namespace Pitlane.Engine.Rendering;

/// <summary>
/// A picture a camera draws into (<see cref="Camera.TargetTexture"/>: the minimap, a mirror), kept
/// on the graphics card and usable wherever a picture is (a material's texture, a raw image). Its
/// pixels stay on the card; <see cref="CameraCapture"/> reads a camera back into memory. Sides
/// must lie between 1 and <see cref="MaxSize"/> pixels.
/// </summary>
public sealed class RenderTexture : ITextureSource
{
    /// <summary>The largest side the renderers accept (the graphics cards we target take it).</summary>
    public const int MaxSize = 8192;

    public RenderTexture(int width, int height, string name = "Render texture")
    {
        CheckSize(width, height, name);
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Empty: the pixels live on the graphics card.</summary>
    public ReadOnlySpan<byte> Rgba => [];

    /// <summary>Counts the frames drawn into it.</summary>
    public int Version { get; internal set; }

    /// <summary>Throws a clear error for a side of 0 or less or past <see cref="MaxSize"/>.</summary>
    public static void CheckSize(int width, int height, string what)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"\"{what}\" cannot be {width} x {height} pixels: each side needs at least one pixel.");
        }
        if (width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"\"{what}\" cannot be {width} x {height} pixels: the graphics card takes at most {MaxSize} pixels a side.");
        }
    }
}
