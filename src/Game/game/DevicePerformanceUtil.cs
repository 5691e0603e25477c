using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>Rates the machine once; weak machines get the lighter first level.</summary>
public static class DevicePerformanceUtil
{
    private const int IntelVendorId = 0x8086;

    public static DevicePerformanceLevel GetDevicePerformanceLevel() =>
        GetDevicePerformanceLevel(SingletonRegistry.Host.Device);

    public static DevicePerformanceLevel GetDevicePerformanceLevel(DeviceInfo device)
    {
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
        if (g >= 6000)
        {
            return s >= 8000 ? DevicePerformanceLevel.High : s >= 4000 ? DevicePerformanceLevel.Mid : DevicePerformanceLevel.Low;
        }

        return g < 2000 || s < 4000 ? DevicePerformanceLevel.Low : DevicePerformanceLevel.Mid;
    }
}
