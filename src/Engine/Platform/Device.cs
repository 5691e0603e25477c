using System.Drawing;

namespace HaulRoad.Engine.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public sealed record DeviceInfo
{
    /// <summary>"-1" when the platform has no identifier.</summary>
    public string UniqueIdentifier { get; init; } = "-1";

    /// <summary>The PCI vendor id of the graphics device (0x10DE NVIDIA, 0x1002 AMD, 0x8086 Intel); 0 when not known.</summary>
    public int GraphicsVendorId { get; init; }

    /// <summary>The graphics device as its driver names it ("llvmpipe (LLVM 15.0.7, 256 bits)"); empty when no device was asked.</summary>
    public string GraphicsDeviceName { get; init; } = "";

    /// <summary>The driver's vendor text ("Mesa", "NVIDIA Corporation"); empty when not known.</summary>
    public string GraphicsDeviceVendor { get; init; } = "";

    /// <summary>The driver said it draws on the processor (no graphics hardware).</summary>
    public bool GraphicsSoftware { get; init; }

    public int ProcessorCount { get; init; } = Environment.ProcessorCount;

    /// <summary>Video memory in MB; 0 when not known.</summary>
    public int GraphicsMemoryMB { get; init; }

    public int SystemMemoryMB { get; init; }

    public string Platform { get; init; } = "Desktop";

    /// <summary>The machine this process runs on, as well as it can be told without a graphics device.</summary>
    public static DeviceInfo FromEnvironment(string uniqueIdentifier)
    {
        long totalBytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return new DeviceInfo
        {
            UniqueIdentifier = uniqueIdentifier,
            ProcessorCount = Environment.ProcessorCount,
            SystemMemoryMB = (int)Math.Min(int.MaxValue, totalBytes / (1024 * 1024)),
            Platform = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux",
        };
    }
}

/// <summary>The drawable area in window pixels and the part of it that is safe from notches.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public RectangleF SafeArea { get; set; } = new(0, 0, 540, 960);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new RectangleF(0, 0, Width, Height);
    }
}
