/*
 * Shared helpers for the audio tests: they build a host whose backend records its commands, step
 * it through time and write a small WAV file. NewHost attaches its backend at once, because the
 * first AudioSystem.Of call on a world would settle it on another one.
 */
using System.Text;
using HaulRoad.Engine.Audio;

namespace HaulRoad.Engine.Tests.Audio;

internal static class AudioTestKit
{
    /// <summary>A host whose world records its audio; clips last <paramref name="clipLength"/> seconds.</summary>
    public static (GameHost Host, RecordingAudioBackend Backend) NewHost(float clipLength = 1f)
    {
        var host = new GameHost();
        var backend = new RecordingAudioBackend(new NullAudioBackend(defaultClipLength: clipLength));
        AudioSystem.Attach(host.World, backend);
        return (host, backend);
    }

    public static AudioSystem Audio(GameHost host) => AudioSystem.Of(host.World);

    public static void StepSeconds(GameHost host, float seconds, float frame = 0.05f)
    {
        // The small margin absorbs rounding in the float sum, so 0.5 s at 0.05 s a frame takes ten
        // steps, not eleven.
        for (float t = 0f; t < seconds - 1e-4f; t += frame)
        {
            host.Step(frame);
        }
    }

    /// <summary>A mono 8-bit WAV of the given length, with an extra chunk before its samples.</summary>
    public static void WriteWav(string path, float seconds, int sampleRate = 8000)
    {
        int samples = (int)(seconds * sampleRate);
        using var writer = new BinaryWriter(File.Create(path));
        byte[] list = Encoding.ASCII.GetBytes("INFOISFT\u0003\0\0\0ab\0");
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The size counts all that follows it: with the 15-byte list that is 4 + 24 + 24 + 8 +
        // samples, or 2,060 for 2,000 samples.
        writer.Write(4 + (8 + 16) + (8 + list.Length + (list.Length & 1)) + (8 + samples));
        writer.Write(Encoding.ASCII.GetBytes("WAVE"));
        writer.Write(Encoding.ASCII.GetBytes("fmt "));
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        // The byte rate, equal to the sample rate because a mono 8-bit sample takes one byte.
        writer.Write(sampleRate);
        writer.Write((short)1);
        writer.Write((short)8);
        writer.Write(Encoding.ASCII.GetBytes("LIST"));
        writer.Write(list.Length);
        writer.Write(list);
        // RIFF chunks are padded to an even length, and the pad byte is not counted in the chunk's
        // own size.
        if ((list.Length & 1) == 1)
        {
            writer.Write((byte)0);
        }

        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(samples);
        writer.Write(new byte[samples]);
    }
}
