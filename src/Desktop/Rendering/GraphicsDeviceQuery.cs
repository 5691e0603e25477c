using System.Globalization;
using System.Runtime.InteropServices;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// Asks the window's current GL context what it draws on: the renderer and vendor texts, and,
/// where the driver offers a way, the PCI vendor id and the video memory (GLX_MESA_query_renderer,
/// GL_NVX_gpu_memory_info, GL_ATI_meminfo). Every function is looked up by name and may be
/// missing; whatever cannot be asked stays unknown, and nothing here throws.
/// </summary>
internal static class GraphicsDeviceQuery
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GpuMemoryInfoDedicatedVidmemNvx = 0x9047; // KB
    private const uint TextureFreeMemoryAti = 0x87FC; // KB free, four values
    private const int GlxRendererVendorIdMesa = 0x8183;
    private const int GlxRendererAcceleratedMesa = 0x8186;
    private const int GlxRendererVideoMemoryMesa = 0x8187; // MB

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GetIntegerv(uint name, [Out] int[] values);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate uint GetError();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int QueryRendererInteger(int attribute, [Out] uint[] value);

    /// <summary>What the driver answers, filled into <paramref name="device"/>; the device as it was when GL cannot be asked.</summary>
    public static DeviceInfo Describe(DeviceInfo device)
    {
        try
        {
            return Ask(device);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            Log.Warning("graphics device: cannot be asked: " + ex.Message);
            return device;
        }
    }

    /// <summary>The vendor id a driver's vendor text stands for, when it names one of the three big makers; else 0.</summary>
    public static int VendorIdFromText(string vendor, string renderer)
    {
        string both = vendor + " " + renderer;
        if (both.Contains("NVIDIA", StringComparison.OrdinalIgnoreCase))
        {
            return 0x10DE;
        }

        if (both.Contains("AMD", StringComparison.OrdinalIgnoreCase) || both.Contains("ATI ", StringComparison.OrdinalIgnoreCase)
            || both.Contains("Radeon", StringComparison.OrdinalIgnoreCase))
        {
            return 0x1002;
        }

        return both.Contains("Intel", StringComparison.OrdinalIgnoreCase) ? 0x8086 : 0;
    }

    private static DeviceInfo Ask(DeviceInfo device)
    {
        if (!TryLoadGl(out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var getStringPtr))
        {
            Log.Warning("graphics device: no GL library to ask");
            return device;
        }

        var getString = Marshal.GetDelegateForFunctionPointer<GetString>(getStringPtr);
        string renderer = Text(getString(GlRenderer));
        string vendor = Text(getString(GlVendor));
        if (renderer.Length == 0)
        {
            Log.Warning("graphics device: the GL context did not name its renderer");
            return device;
        }

        int vendorId = 0;
        int memoryMb = 0;
        bool? accelerated = null;
        if (OperatingSystem.IsLinux() && Export<GetProcAddress>(gl, "glXGetProcAddressARB") is { } procAddress
            && procAddress("glXQueryCurrentRendererIntegerMESA") is var queryPtr && queryPtr != IntPtr.Zero)
        {
            var query = Marshal.GetDelegateForFunctionPointer<QueryRendererInteger>(queryPtr);
            var value = new uint[4];
            if (query(GlxRendererVendorIdMesa, value) == 1 && value[0] is > 0 and < 0xFFFF)
            {
                vendorId = (int)value[0];
            }

            if (query(GlxRendererAcceleratedMesa, value) == 1)
            {
                accelerated = value[0] != 0;
            }

            if (query(GlxRendererVideoMemoryMesa, value) == 1 && value[0] is > 0 and < int.MaxValue)
            {
                memoryMb = (int)value[0];
            }
        }

        if (memoryMb == 0 && Export<GetIntegerv>(gl, "glGetIntegerv") is { } getIntegerv && Export<GetError>(gl, "glGetError") is { } getError)
        {
            // An enum the driver does not know only sets an error, which is cleared again.
            memoryMb = Kilobytes(getIntegerv, getError, GpuMemoryInfoDedicatedVidmemNvx);
            if (memoryMb == 0)
            {
                memoryMb = Kilobytes(getIntegerv, getError, TextureFreeMemoryAti);
            }
        }

        if (vendorId == 0)
        {
            vendorId = VendorIdFromText(vendor, renderer);
        }

        var described = device with
        {
            GraphicsDeviceName = renderer,
            GraphicsDeviceVendor = vendor,
            GraphicsVendorId = vendorId,
            GraphicsMemoryMB = memoryMb,
            GraphicsSoftware = accelerated == false,
        };
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "graphics device: {0} ({1}), vendor id 0x{2:X4}, video memory {3}{4}",
            renderer,
            vendor,
            vendorId,
            memoryMb > 0 ? memoryMb.ToString(CultureInfo.InvariantCulture) + " MB" : "unknown",
            accelerated == false ? ", software" : ""));
        return described;
    }

    private static int Kilobytes(GetIntegerv getIntegerv, GetError getError, uint name)
    {
        ClearErrors(getError);
        var values = new int[4];
        getIntegerv(name, values);
        bool failed = getError() != 0;
        ClearErrors(getError);
        return failed || values[0] <= 0 ? 0 : values[0] / 1024;
    }

    // GL keeps one flag per kind of error; a few reads empty them (bounded, in case a broken context keeps answering).
    private static void ClearErrors(GetError getError)
    {
        for (int i = 0; i < 8 && getError() != 0; i++)
        {
        }
    }

    private static bool TryLoadGl(out IntPtr library)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                return true;
            }
        }

        library = IntPtr.Zero;
        return false;
    }

    private static T? Export<T>(IntPtr library, string name)
        where T : Delegate =>
        NativeLibrary.TryGetExport(library, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;

    private static string Text(IntPtr text) => text == IntPtr.Zero ? "" : (Marshal.PtrToStringUTF8(text) ?? "").Trim();
}
