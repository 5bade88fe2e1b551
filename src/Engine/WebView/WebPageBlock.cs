namespace Engine;

/// <summary>One block of a page's text: a heading, a paragraph or a list item, white space already collapsed.</summary>
public readonly record struct WebPageBlock(string Text, WebPageBlockKind Kind);
