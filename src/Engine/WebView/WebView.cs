using Engine.UI;

namespace Engine;

/// <summary>
/// The app's web view: one shared view over the window, inside margins, that fetches an http or https page
/// and shows its text (a desktop stand-in for an in-app browser: no scripts, no pictures). The user scrolls
/// it with the wheel, the arrow keys or by dragging. Drawn by the window host; works headless. Main thread only.
/// </summary>
public sealed class WebView : IDisposable
{
    /// <summary>Seconds a page may take to arrive.</summary>
    public const int TimeoutSeconds = 15;

    /// <summary>Text size of the page's paragraphs, in pixels.</summary>
    public const float FontSize = 22f;

    /// <summary>Pixels between the margins and the text.</summary>
    public const float Padding = 24f;

    /// <summary>Pixels one wheel step or arrow key scrolls.</summary>
    public const float ScrollStep = 60f;

    private static WebView? SharedSlot
    {
        get => EngineServices.Current.SharedWebView;
        set => EngineServices.Current.SharedWebView = value;
    }

    private WebRequest? _request;
    private World? _hookedWorld;
    private List<WebPageBlock> _blocks = new();
    private (float Width, int Metrics, IFontMetrics? Own, int Content) _layoutKey = (-1, -1, null, -1);
    private List<WebViewLine> _lines = new();
    private float _height;
    private bool _dragging;
    private float _dragLastY;
    private bool _disposed;

    /// <summary>The current world's shared view, made on first use.</summary>
    public static WebView Shared
    {
        get
        {
            if (SharedSlot == null || SharedSlot._disposed) SharedSlot = new WebView();
            return SharedSlot;
        }
    }

    /// <summary>The shared view if one was ever made (and not disposed), else null: the drawing side reads this.</summary>
    public static WebView? Existing => SharedSlot is { _disposed: false } v ? v : null;

    /// <summary>Disposes the shared view, if one was made; the next use of <see cref="Shared"/> makes a new one.</summary>
    public static void DisposeShared()
    {
        SharedSlot?.Dispose();
        SharedSlot = null;
    }

    /// <summary>Shown (between <see cref="Show"/> and <see cref="Close"/>).</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Released by <see cref="Dispose"/>; a disposed view cannot be shown again.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Window pixels left free above the view.</summary>
    public int MarginTop { get; private set; }

    /// <summary>Window pixels left free below the view.</summary>
    public int MarginBottom { get; private set; }

    /// <summary>Window pixels left free left of the view.</summary>
    public int MarginLeft { get; private set; }

    /// <summary>Window pixels left free right of the view.</summary>
    public int MarginRight { get; private set; }

    /// <summary>The address last given to <see cref="Load"/>; null before.</summary>
    public string? Url { get; private set; }

    public WebViewState State { get; private set; } = WebViewState.Empty;

    /// <summary>Why the last page did not show; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>The page's title; empty when it has none.</summary>
    public string Title { get; private set; } = "";

    /// <summary>The page's text blocks in reading order.</summary>
    public IReadOnlyList<WebPageBlock> Blocks => _blocks;

    /// <summary>Goes up whenever the content changes.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>
    /// The measure of the font the page is drawn with, when the drawing side uses another font than the UI's
    /// (one that has the page's characters); null lays the page out with the UI font's metrics.
    /// </summary>
    public IFontMetrics? Metrics { get; set; }

    /// <summary>Pixels of the page scrolled out above the view's top.</summary>
    public float ScrollOffset { get; private set; }

    /// <summary>The view's rectangle in window pixels: left, top, width, height.</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get
        {
            var w = Math.Max(0, Platform.ScreenWidth - MarginLeft - MarginRight);
            var h = Math.Max(0, Platform.ScreenHeight - MarginTop - MarginBottom);
            return (MarginLeft, MarginTop, w, h);
        }
    }

    /// <summary>Shows the view inside the given margins (window pixels).</summary>
    public void Show(int top, int bottom, int left, int right)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MarginTop = Math.Max(0, top);
        MarginBottom = Math.Max(0, bottom);
        MarginLeft = Math.Max(0, left);
        MarginRight = Math.Max(0, right);
        IsVisible = true;
        Hook();
    }

    /// <summary>
    /// Fetches the page and shows its text when it arrives. Only http and https addresses are fetched; any
    /// other address shows an error and reads nothing.
    /// </summary>
    public void Load(string url)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CancelRequest();
        Url = url;
        SetContent("", new List<WebPageBlock>());
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail("only http and https pages can be shown");
            EngineConsole.Warning($"WebView refused the address {url}: only http and https pages can be shown.");
            return;
        }
        State = WebViewState.Loading;
        Error = null;
        var request = WebRequest.Get(uri.AbsoluteUri);
        request.Timeout = TimeoutSeconds;
        _request = request;
        request.Send().Completed += op => OnArrived(op.Request);
    }

    /// <summary>Hides the view and forgets its page; a page still on its way is dropped.</summary>
    public void Close()
    {
        if (_disposed) return;
        CancelRequest();
        IsVisible = false;
        Url = null;
        State = WebViewState.Empty;
        Error = null;
        SetContent("", new List<WebPageBlock>());
        Unhook();
    }

    /// <summary>Closes the view and releases it; further use fails.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Close();
        _disposed = true;
        if (ReferenceEquals(SharedSlot, this)) SharedSlot = null;
    }

    /// <summary>Scrolls by that many pixels (positive: further down the page), kept within the page.</summary>
    public void ScrollBy(float pixels)
    {
        if (float.IsNaN(pixels)) return;
        ScrollOffset = Math.Clamp(ScrollOffset + pixels, 0, MaxScroll);
    }

    /// <summary>Scrolls back to the top of the page.</summary>
    public void ScrollToTop() => ScrollOffset = 0;

    /// <summary>The farthest the page can scroll, for the current window size.</summary>
    public float MaxScroll
    {
        get
        {
            var (_, height) = Layout();
            return Math.Max(0, height - (Rect.Height - 2 * Padding));
        }
    }

    /// <summary>
    /// The page laid out for the view's current width with the UI font's metrics (cached until the width,
    /// the font or the page changes). Line tops are pixels from the page's start.
    /// </summary>
    public (IReadOnlyList<WebViewLine> Lines, float Height) Layout()
    {
        var width = Rect.Width - 2 * Padding;
        var own = Metrics;
        var key = (width, FontMetrics.Version, own, ContentVersion);
        if (key != _layoutKey)
        {
            // The title names the page, as a browser shows it in its caption; the page itself shows its body.
            (_lines, _height) = WebViewLayout.Lay(_blocks, "", width, FontSize, own ?? FontMetrics.Current);
            _layoutKey = key;
        }
        return (_lines, _height);
    }

    private void OnArrived(WebRequest request)
    {
        if (!ReferenceEquals(request, _request) || _disposed) { request.Dispose(); return; }
        _request = null;
        try
        {
            if (!request.IsSuccess)
            {
                var why = request.StatusCode != 0 ? $"the server answered {request.StatusCode}" : request.Error ?? "no answer";
                Fail(why);
                EngineConsole.Warning($"WebView could not load {Url}: {why}.");
                return;
            }
            var (title, blocks) = WebPageText.Extract(request.Text ?? "");
            SetContent(title, blocks);
            State = WebViewState.Loaded;
        }
        catch (Exception ex)
        {
            Fail("the page could not be read");
            EngineConsole.Warning($"WebView could not read {Url}: {ex.Message}");
        }
        finally
        {
            request.Dispose();
        }
    }

    private void Fail(string why)
    {
        State = WebViewState.Failed;
        Error = why;
        SetContent("", new List<WebPageBlock> { new("The page could not be loaded: " + why + ".", WebPageBlockKind.Paragraph) });
    }

    private void SetContent(string title, List<WebPageBlock> blocks)
    {
        Title = title;
        _blocks = blocks;
        ScrollOffset = 0;
        ContentVersion++;
    }

    private void CancelRequest()
    {
        _request?.Dispose();
        _request = null;
    }

    private void Hook()
    {
        var world = World.Current;
        if (world == null || ReferenceEquals(world, _hookedWorld)) return;
        Unhook();
        world.AddFrameHook(OnFrame);
        _hookedWorld = world;
    }

    private void Unhook()
    {
        _hookedWorld?.RemoveFrameHook(OnFrame);
        _hookedWorld = null;
        _dragging = false;
    }

    // Wheel and drag count only over the view; the arrow keys whenever it shows.
    private void OnFrame(World world)
    {
        if (!IsVisible) return;
        var (x, y, w, h) = Rect;
        var p = Input.PointerPosition;
        var inside = p.X >= x && p.X < x + w && p.Y >= y && p.Y < y + h;
        if (inside && Input.WheelDelta != 0) ScrollBy(-Input.WheelDelta * ScrollStep);
        if (Input.KeyPressed(Key.Down)) ScrollBy(ScrollStep);
        if (Input.KeyPressed(Key.Up)) ScrollBy(-ScrollStep);
        if (Input.PointerPressed && inside) { _dragging = true; _dragLastY = p.Y; }
        if (_dragging)
        {
            if (!Input.PointerDown) _dragging = false;
            else
            {
                ScrollBy(_dragLastY - p.Y);
                _dragLastY = p.Y;
            }
        }
    }
}
