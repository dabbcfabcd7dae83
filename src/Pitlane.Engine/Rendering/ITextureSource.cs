namespace Pitlane.Engine.Rendering;

/// <summary>
/// A picture made in memory (a generated atlas page, a capture) that renderers can upload: 8-bit
/// straight RGBA rows from the top down. <see cref="Version"/> changes when the pixels change, so a
/// device re-uploads only then.
/// </summary>
public interface ITextureSource
{
    int Width { get; }

    int Height { get; }

    ReadOnlySpan<byte> Rgba { get; }

    int Version { get; }
}
