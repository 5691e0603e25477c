using System.Diagnostics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop;

/// <summary>
/// Opens web pages with the system's browser. Only http and https addresses get through, and
/// the address is handed over as one argument, never through a shell's command line.
/// </summary>
public sealed class BrowserPageOpener : IPageOpener
{
    public void Open(Uri address)
    {
        if (!WebAddress.TryParse(address?.OriginalString, out var checkedAddress))
        {
            Log.Error("desktop: refused to open a page that is not an http or https address");
            return;
        }

        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(checkedAddress.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add(checkedAddress.AbsoluteUri);
            }

            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("desktop: no browser could open " + checkedAddress.AbsoluteUri + ": " + ex.Message);
        }
    }
}
