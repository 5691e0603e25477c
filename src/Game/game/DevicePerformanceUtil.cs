using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>Rates the machine once; weak machines get the lighter first level.</summary>
public static class DevicePerformanceUtil
{
    private const int IntelVendorId = 0x8086;

    // Renderers that draw on the processor: Mesa's llvmpipe, softpipe and swrast, SwiftShader, Windows' fallbacks.
    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "Microsoft Basic Render", "GDI Generic",
    };

    public static DevicePerformanceLevel GetDevicePerformanceLevel() =>
        GetDevicePerformanceLevel(SingletonRegistry.Host.Device);

    public static DevicePerformanceLevel GetDevicePerformanceLevel(DeviceInfo device)
    {
        ArgumentNullException.ThrowIfNull(device);
        bool known = device.GraphicsDeviceName.Length > 0;
        if (known)
        {
            Log.Info("显卡:" + device.GraphicsDeviceName);
        }

        // Drawing on the processor is the weakest machine of all, whatever memory it reports.
        if (IsSoftware(device))
        {
            return DevicePerformanceLevel.Low;
        }

        if (device.GraphicsVendorId == IntelVendorId)
        {
            return DevicePerformanceLevel.Low;
        }

        Log.Info("CPU核心数:" + device.ProcessorCount);
        if (device.ProcessorCount <= 4)
        {
            return DevicePerformanceLevel.Low;
        }

        int g = device.GraphicsMemoryMB;
        int s = device.SystemMemoryMB;
        Log.Info("显存:" + g);
        Log.Info("内存:" + s);

        // A real graphics device whose driver does not tell its memory is not taken for a weak one.
        if (known && g <= 0)
        {
            return DevicePerformanceLevel.Mid;
        }

        if (g >= 6000)
        {
            return s >= 8000 ? DevicePerformanceLevel.High : s >= 4000 ? DevicePerformanceLevel.Mid : DevicePerformanceLevel.Low;
        }

        return g < 2000 || s < 4000 ? DevicePerformanceLevel.Low : DevicePerformanceLevel.Mid;
    }

    /// <summary>The driver says so, or the renderer is one of those that draw on the processor.</summary>
    public static bool IsSoftware(DeviceInfo device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (device.GraphicsSoftware)
        {
            return true;
        }

        string name = device.GraphicsDeviceName;
        return SoftwareNames.Any(n => name.Contains(n, StringComparison.OrdinalIgnoreCase));
    }
}
