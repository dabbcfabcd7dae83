using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Reads a render target back into memory. Render targets come back bottom row first; the one
/// flip happens here so that every picture leaves the host the right way up.
/// </summary>
public static class Capture
{
    /// <summary>
    /// Pixels of the target at <paramref name="width"/> x <paramref name="height"/>, top row first;
    /// <paramref name="topRowFirst"/>: the target is stored that way already (see <see cref="FrameTarget.TopRowFirst"/>).
    /// </summary>
    public static Picture Read(RenderTexture2D target, int width, int height, bool topRowFirst = false)
    {
        var image = LoadUpright(target, width, height, topRowFirst);
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[(y * image.Width) + x] = RL.GetImageColor(image, x, y);
                }
            }
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes the target at <paramref name="width"/> x <paramref name="height"/> as a PNG at an absolute path, making its folder if needed.</summary>
    public static void SavePng(RenderTexture2D target, int width, int height, string path, bool topRowFirst = false)
    {
        if (!Path.IsPathFullyQualified(path))
        {
            // The native writer resolves relative names against whatever the working folder is.
            throw new ArgumentException($"A picture path must be absolute: \"{path}\".", nameof(path));
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"Pictures are written as PNG; \"{path}\" does not end in .png.", nameof(path));
        }
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var image = LoadUpright(target, width, height, topRowFirst);
        try
        {
            // The alpha of the canvas is whatever blending left behind; a screenshot is opaque.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!RL.ExportImage(image, path))
            {
                throw new IOException($"Could not write the picture \"{path}\".");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The target's pixels upright and filtered down to the asked size (from a supersampled target).</summary>
    private static Image LoadUpright(RenderTexture2D target, int width, int height, bool topRowFirst)
    {
        var image = RL.LoadImageFromTexture(target.Texture);
        if (!topRowFirst)
        {
            RL.ImageFlipVertical(ref image);
        }
        if (width > 0 && height > 0 && (image.Width != width || image.Height != height))
        {
            RL.ImageResize(ref image, width, height);
        }
        return image;
    }
}

/// <summary>A picture read back from the graphics card, top row first.</summary>
public sealed class Picture(int width, int height, Color[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> counted from the top.</summary>
    public Color this[int x, int y] => pixels[(y * Width) + x];

    /// <summary>Every pixel, row after row from the top.</summary>
    public ReadOnlySpan<Color> Pixels => pixels;
}
