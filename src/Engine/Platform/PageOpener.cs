namespace HaulRoad.Engine.Platform;

/// <summary>Opens a web page in the player's browser; the window supplies the real one, tests record.</summary>
public interface IPageOpener
{
    void Open(Uri address);
}

/// <summary>Where no browser can be reached: the page is only logged.</summary>
public sealed class NoPageOpener : IPageOpener
{
    public void Open(Uri address) => Log.Info("no browser here; page not opened: " + address.AbsoluteUri);
}

/// <summary>Keeps the addresses it was asked to open.</summary>
public sealed class RecordingPageOpener : IPageOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address) => _opened.Add(address);
}

public static class WebAddress
{
    /// <summary>
    /// True only for an absolute http or https address with a host and nothing a shell or a
    /// command line could read as more than one address (no spaces, quotes or control characters).
    /// </summary>
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2048)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '\'' or '`' or '<' or '>' or '\\' or '^' or '|')
            {
                return false;
            }
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host)
            || !string.IsNullOrEmpty(uri.UserInfo))
        {
            return false;
        }

        address = uri;
        return true;
    }
}
