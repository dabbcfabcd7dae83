namespace Pitlane.Engine.Audio;

/// <summary>A sound loaded by an <see cref="IAudioDevice"/> from a file or made from samples in code.</summary>
public sealed class AudioClip
{
    public required string Name { get; init; }

    /// <summary>Length in seconds; 0 when the device could not tell.</summary>
    public float Length { get; init; }

    public int Channels { get; init; } = 1;

    public int Frequency { get; init; } = 44100;

    /// <summary>Interleaved samples of a clip made in code, else null.</summary>
    public float[]? Samples { get; init; }

    /// <summary>The device's own handle (a loaded sound); other code leaves it alone.</summary>
    public object? DeviceData { get; set; }

    public bool IsUnloaded { get; internal set; }
}
