namespace Engine;

/// <summary>What a web view shows.</summary>
public enum WebViewState
{
    /// <summary>No page asked for.</summary>
    Empty,

    /// <summary>A page is on its way.</summary>
    Loading,

    /// <summary>The page's text is shown.</summary>
    Loaded,

    /// <summary>The page could not be fetched or read; <see cref="WebView.Error"/> says why.</summary>
    Failed,
}
