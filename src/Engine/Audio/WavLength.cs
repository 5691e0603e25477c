/*
 * Walks the chunks of a WAV file until it meets the sample data, and divides that chunk's size by
 * the byte rate found in the format chunk before it. Whatever stops the walk gives false and 0
 * seconds.
 */
namespace HaulRoad.Engine.Audio;

/// <summary>Reads a RIFF/WAVE file's duration from its header, without its samples.</summary>
internal static class WavLength
{
    public static bool TryRead(string path, out float seconds)
    {
        seconds = 0f;
        try
        {
            using var file = File.OpenRead(path);
            using var reader = new BinaryReader(file);
            if (file.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */)
            {
                return false;
            }

            reader.ReadUInt32();
            if (reader.ReadUInt32() != 0x45564157 /* WAVE */)
            {
                return false;
            }

            uint byteRate = 0;
            // Each chunk opens with 8 bytes, id and size, so fewer left over means the end.
            while (file.Position + 8 <= file.Length)
            {
                uint id = reader.ReadUInt32();
                uint size = reader.ReadUInt32();
                if (id == 0x20746D66 /* "fmt " */ && size >= 16)
                {
                    reader.ReadUInt32(); // format tag and channels
                    reader.ReadUInt32(); // sample rate
                    byteRate = reader.ReadUInt32();
                    // Twelve bytes of the chunk are already read; odd-sized chunks carry one
                    // padding byte. Size 16 skips 4 more.
                    file.Seek(size - 12 + (size & 1), SeekOrigin.Current);
                }
                else if (id == 0x61746164 /* data */)
                {
                    if (byteRate == 0)
                    {
                        return false;
                    }

                    // 176400 bytes at 88200 bytes per second give 2 seconds.
                    seconds = (float)((double)size / byteRate);
                    return true;
                }
                else
                {
                    file.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Unreadable headers just leave the length unknown.
        }

        return false;
    }
}
