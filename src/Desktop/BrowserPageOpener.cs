using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop;

/// <summary>
/// Opens web pages with the system's browser. Only http and https addresses get through, and
/// the address is handed over as one argument, never through a shell's command line. The opener
/// program reports back: it could not start, it exited with an error, or it took the page.
/// </summary>
public sealed class BrowserPageOpener : IPageOpener
{
    private readonly string? _program;

    /// <summary>The system's opener: xdg-open, open on macOS, the address's handler on Windows.</summary>
    public BrowserPageOpener()
        : this(null)
    {
    }

    /// <summary><paramref name="program"/> is run with the address as its one argument; null: the system's opener.</summary>
    public BrowserPageOpener(string? program) => _program = program;

    public PageOpening Open(Uri address)
    {
        if (!WebAddress.TryParse(address?.OriginalString, out var checkedAddress))
        {
            return PageOpening.Failed("desktop: refused to open a page that is not an http or https address");
        }

        string page = checkedAddress.AbsoluteUri;
        bool byAssociation = _program == null && OperatingSystem.IsWindows();
        string program = _program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        Process? process;
        try
        {
            var start = byAssociation
                ? new ProcessStartInfo(page) { UseShellExecute = true }
                : new ProcessStartInfo(program) { UseShellExecute = false };
            if (!byAssociation)
            {
                start.ArgumentList.Add(page);
            }

            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return PageOpening.Failed($"desktop: {(byAssociation ? "no browser" : program)} could not start for {page}: {ex.Message}");
        }

        // Windows hands the address to its browser and may start nothing of its own.
        if (byAssociation || process == null)
        {
            process?.Dispose();
            return PageOpening.Started();
        }

        Log.Info($"desktop: {program} started for {page}");
        return PageOpening.Waiting(() => Outcome(process, program, page));
    }

    // Null while the opener still runs (some run the browser in the foreground until it closes).
    private static PageOpening? Outcome(Process process, string program, string page)
    {
        int code;
        try
        {
            if (!process.HasExited)
            {
                return null;
            }

            code = process.ExitCode;
        }
        catch (InvalidOperationException ex)
        {
            process.Dispose();
            return PageOpening.Failed($"desktop: {program} for {page}: {ex.Message}");
        }

        process.Dispose();
        if (code == 0)
        {
            Log.Info($"desktop: {program} took {page}");
            return PageOpening.Started();
        }

        return PageOpening.Failed($"desktop: {program} exited with code {code.ToString(CultureInfo.InvariantCulture)}{Meaning(program, code)} for {page}");
    }

    // xdg-open's documented exit codes.
    private static string Meaning(string program, int code) => program != "xdg-open" ? "" : code switch
    {
        1 => " (bad command line)",
        2 => " (a file it was given does not exist)",
        3 => " (a tool it needs, such as a browser, was not found)",
        4 => " (the browser failed to open it)",
        _ => "",
    };
}
