namespace Engine;

/// <summary>What a block of page text was in the page.</summary>
public enum WebPageBlockKind
{
    Paragraph,
    Heading,
    ListItem,
}
