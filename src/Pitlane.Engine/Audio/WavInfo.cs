/*
 * Walks the chunks of the file in order, taking the format from "fmt " and the length from the
 * size of "data", where it stops. The format has to come first, since the length is computed from
 * it. On failure the length is 0, though channels and frequency may already be filled in.
 */
namespace Pitlane.Engine.Audio;

/// <summary>Reads the format of a RIFF/WAVE file, enough to know a clip's length without playing it.</summary>
public static class WavInfo
{
    public static bool TryRead(string path, out int channels, out int frequency, out float lengthSeconds)
    {
        channels = 0;
        frequency = 0;
        lengthSeconds = 0f;
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            if (stream.Length < 12 || new string(reader.ReadChars(4)) != "RIFF")
            {
                return false;
            }
            reader.ReadInt32();
            if (new string(reader.ReadChars(4)) != "WAVE")
            {
                return false;
            }
            var bitsPerSample = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = new string(reader.ReadChars(4));
                var size = reader.ReadUInt32();
                if (id == "fmt ")
                {
                    reader.ReadInt16();
                    channels = reader.ReadInt16();
                    frequency = reader.ReadInt32();
                    reader.ReadInt32();
                    reader.ReadInt16();
                    bitsPerSample = reader.ReadInt16();
                    // Sixteen bytes of the chunk are read by now; this skips any extension, 2
                    // bytes for a size of 18.
                    stream.Position += size - 16;
                }
                else if (id == "data")
                {
                    // 44100 Hz, 2 channels and 16 bits give 176400 bytes per second. It is 0 when
                    // no format was read.
                    var bytesPerSecond = (double)frequency * channels * (bitsPerSample / 8);
                    if (bytesPerSecond <= 0)
                    {
                        return false;
                    }
                    // A declared size larger than the file is cut to the bytes really there.
                    lengthSeconds = (float)(Math.Min(size, stream.Length - stream.Position) / bytesPerSecond);
                    return true;
                }
                else
                {
                    // Chunks are padded to an even length, so a size of 5 skips 6 bytes.
                    stream.Position += size + (size & 1);
                }
            }
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
