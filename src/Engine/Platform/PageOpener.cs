namespace HaulRoad.Engine.Platform;

/// <summary>Opens a web page in the player's browser; the window supplies the real one, tests record.</summary>
public interface IPageOpener
{
    /// <summary>Starts opening <paramref name="address"/> and says how far it got; never throws for a page that will not open.</summary>
    PageOpening Open(Uri address);
}

/// <summary>How far a request to open a page has got.</summary>
public enum PageOpenState
{
    /// <summary>Handed on; whether a browser started is not known yet (or ever: a phone's native part does not say).</summary>
    HandedOn,

    /// <summary>The browser, or the system's opener of pages, started and took the page.</summary>
    Started,

    /// <summary>Nothing could open it; <see cref="PageOpening.Reason"/> says why.</summary>
    Failed,
}

/// <summary>
/// One request to open a page. An opener that learns the outcome later (a program still running)
/// is asked again each time <see cref="State"/> is read, so read it on the frame loop until
/// <see cref="IsDone"/>. Every failure is logged once, with its reason, when it is made.
/// </summary>
public sealed class PageOpening
{
    private Func<PageOpening?>? _settle;
    private PageOpenState _state;
    private string _reason;

    private PageOpening(PageOpenState state, string reason, Func<PageOpening?>? settle)
    {
        _state = state;
        _reason = reason;
        _settle = settle;
    }

    public PageOpenState State
    {
        get
        {
            Settle();
            return _state;
        }
    }

    /// <summary>Why it failed; empty otherwise.</summary>
    public string Reason
    {
        get
        {
            Settle();
            return _reason;
        }
    }

    /// <summary>The outcome will not change any more.</summary>
    public bool IsDone
    {
        get
        {
            Settle();
            return _settle == null;
        }
    }

    public static PageOpening Started() => new(PageOpenState.Started, "", null);

    /// <summary>Handed to a part that does not say how it went.</summary>
    public static PageOpening HandedOn() => new(PageOpenState.HandedOn, "", null);

    public static PageOpening Failed(string reason)
    {
        Log.Error("page not opened: " + reason);
        return new(PageOpenState.Failed, reason, null);
    }

    /// <summary>
    /// Handed on, the outcome still to come: <paramref name="settle"/> gives null while it is not
    /// known, then the outcome (started or failed); it is not asked again after that.
    /// </summary>
    public static PageOpening Waiting(Func<PageOpening?> settle)
    {
        ArgumentNullException.ThrowIfNull(settle);
        return new(PageOpenState.HandedOn, "", settle);
    }

    private void Settle()
    {
        if (_settle?.Invoke() is { } outcome)
        {
            _settle = null;
            _state = outcome.State;
            _reason = outcome.Reason;
        }
    }
}

/// <summary>Where no browser can be reached: the page is only logged.</summary>
public sealed class NoPageOpener : IPageOpener
{
    public PageOpening Open(Uri address) => PageOpening.Failed("no browser here: " + address?.AbsoluteUri);
}

/// <summary>Keeps the addresses it was asked to open; each is answered by <see cref="Answer"/> (started, unless told).</summary>
public sealed class RecordingPageOpener : IPageOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public Func<Uri, PageOpening> Answer { get; set; } = _ => PageOpening.Started();

    public PageOpening Open(Uri address)
    {
        _opened.Add(address);
        return Answer(address);
    }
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
