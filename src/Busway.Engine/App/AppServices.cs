namespace Busway.Engine;

/// <summary>Opens a web page outside the game; the host supplies the real one.</summary>
public interface IWebPageOpener
{
    void Open(string absoluteUrl);
}

/// <summary>Application-wide services: web pages, quitting, platform, random numbers, quality level.</summary>
public sealed class AppServices
{
    private readonly GameLog _log;
    private int _quality = 2;
    private bool _focused = true;
    private float _interfaceScale = 1f;

    internal AppServices(GameLog log, int seed, string platform)
    {
        _log = log;
        Random = new RandomSource(seed);
        Platform = platform;
    }

    public string Platform { get; }
    public RandomSource Random { get; }

    /// <summary>Defaults to logging the address; the desktop host installs a real opener.</summary>
    public IWebPageOpener? WebPageOpener { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Graphics quality 0 (low) to 2 (high).</summary>
    public int QualityLevel
    {
        get => _quality;
        set
        {
            int v = Math.Clamp(value, 0, 2);
            if (v == _quality) return;
            _quality = v;
            QualityChanged?.Invoke(v);
        }
    }

    public event Action<int>? QualityChanged;

    /// <summary>Whether the game's window has the player's attention: focused and not minimised. The window host
    /// sets it every frame; a headless run never loses it.</summary>
    public bool WindowFocused
    {
        get => _focused;
        set
        {
            if (value == _focused) return;
            _focused = value;
            FocusChanged?.Invoke(value);
        }
    }

    /// <summary>Raised on the main thread when <see cref="WindowFocused"/> changes, with its new value.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The player's interface scale on top of the fit to the window: 0.9 to 1.5, 1 by default.</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : 1f;
    }

    public const float MinInterfaceScale = 0.9f, MaxInterfaceScale = 1.5f;

    public void Quit() => QuitRequested = true;

    /// <summary>The longest address opened; browsers and servers differ beyond it, and none of the game's comes near.</summary>
    public const int MaxUrlLength = 2048;

    /// <summary>
    /// Opens an absolute http or https address without a shell; anything else is refused and logged: another
    /// scheme, an address carrying a user name or password (it would hand them to the page, or hide the real
    /// host behind a familiar name), and one longer than <see cref="MaxUrlLength"/> (logged only in part).
    /// </summary>
    public bool OpenWebPage(string? url)
    {
        if (url is { Length: > MaxUrlLength })
        {
            _log.Write($"Web page refused: an address of {url.Length} characters is longer than {MaxUrlLength} ('{url[..60]}…').");
            return false;
        }
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            _log.Write($"Web page refused: '{url}' is not an absolute http or https address.");
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            _log.Write($"Web page refused: the address for {uri.Host} carries a user name or password.");
            return false;
        }
        if (WebPageOpener is null)
        {
            _log.Write($"Open web page: {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            WebPageOpener.Open(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            _log.Write($"Web page {uri.AbsoluteUri} could not be opened: {e.Message}");
            return false;
        }
    }
}
