using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Audio;

/// <summary>Opens the sound device for the window and picks the backend that fits what was found.</summary>
public static class AudioDevice
{
    public const string NoDeviceMessage = "no audio output device: the game runs without sound";

    /// <summary>Opens the device; without one the game still runs, silently, through <see cref="NullAudioBackend"/>.</summary>
    public static IAudioBackend Open(string contentDirectory)
    {
        Raylib.InitAudioDevice();
        return Choose(Raylib.IsAudioDeviceReady(), contentDirectory);
    }

    public static IAudioBackend Choose(bool deviceReady, string contentDirectory)
    {
        if (deviceReady)
        {
            return new RaylibAudioBackend(contentDirectory);
        }

        Log.Warning(NoDeviceMessage);
        return new NullAudioBackend(contentDirectory);
    }

    /// <summary>Releases what the backend loaded, then the device.</summary>
    public static void Close(IAudioBackend backend)
    {
        (backend as IDisposable)?.Dispose();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }
}
