namespace Engine;

/// <summary>One laid-out line of a web view's page: its text, its top in pixels from the page start, its font size and kind.</summary>
public readonly record struct WebViewLine(string Text, float Top, float Size, WebPageBlockKind Kind);
