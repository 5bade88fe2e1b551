/*
 * Reduces an HTML page to its title and a flat list of text blocks. Extract parses the page and
 * hands the body to a Walker, which visits the nodes depth first and gathers their text in one
 * buffer. Flush turns that buffer into a block, so the places that call it decide where blocks
 * begin and end. Extract calls it once more after the walk, for loose text at the end of the body.
 */
using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Engine;

/// <summary>Turns an HTML page into its title and blocks of plain text, the way a reader would see them.</summary>
public static class WebPageText
{
    private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "head", "svg", "canvas", "iframe", "object", "button", "select", "input", "textarea",
    };

    private static readonly HashSet<string> Blocks = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "div", "section", "article", "header", "footer", "main", "nav", "aside", "blockquote", "pre", "ul", "ol",
        "table", "tr", "dl", "dt", "dd", "figure", "figcaption", "form", "fieldset", "address", "hr", "body",
    };

    /// <summary>The page's title (empty when it has none) and its text blocks in reading order.</summary>
    public static (string Title, List<WebPageBlock> Blocks) Extract(string html)
    {
        var document = new HtmlParser().ParseDocument(html ?? "");
        var walker = new Walker();
        if (document.Body != null) walker.Walk(document.Body);
        walker.Flush();
        return (Collapse(document.Title ?? ""), walker.Result);
    }

    private static string Collapse(string s)
    {
        var sb = new StringBuilder(s.Length);
        var space = false;
        foreach (var ch in s)
        {
            // Whitespace is only remembered here and written before the next visible character, so
            // none leads or trails: "  a \n b " becomes "a b".
            if (char.IsWhiteSpace(ch)) { space = sb.Length > 0; continue; }
            if (space) sb.Append(' ');
            space = false;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    private sealed class Walker
    {
        public readonly List<WebPageBlock> Result = new();
        private readonly StringBuilder _text = new();
        private WebPageBlockKind _kind = WebPageBlockKind.Paragraph;

        public void Walk(INode node)
        {
            foreach (var child in node.ChildNodes)
            {
                switch (child)
                {
                    case IText text:
                        _text.Append(text.Data);
                        break;
                    case IElement element:
                        Element(element);
                        break;
                }
            }
        }

        private void Element(IElement e)
        {
            var name = e.LocalName;
            if (Skipped.Contains(name)) return;
            if (name == "br") { Flush(); return; }
            if (name == "img")
            {
                var alt = e.GetAttribute("alt");
                if (!string.IsNullOrWhiteSpace(alt)) _text.Append(alt);
                return;
            }
            // Accepts h1 to h6; hr has the same length and first letter but fails the digit test
            // and is handled as a block below.
            var heading = name.Length == 2 && name[0] == 'h' && name[1] is >= '1' and <= '6';
            if (heading || name == "li")
            {
                // Flush comes before the kind is set because it resets the kind to Paragraph, and
                // because earlier text must keep its own kind.
                Flush();
                _kind = heading ? WebPageBlockKind.Heading : WebPageBlockKind.ListItem;
                Walk(e);
                Flush();
                return;
            }
            if (Blocks.Contains(name) || name is "td" or "th")
            {
                // Cells do not flush, so a row stays one block; the spaces keep neighbours apart,
                // and cells "a" and "b" give "a b".
                if (name is "td" or "th") { _text.Append(' '); Walk(e); _text.Append(' '); return; }
                Flush();
                Walk(e);
                Flush();
                return;
            }
            Walk(e);
        }

        public void Flush()
        {
            var text = Collapse(_text.ToString());
            _text.Clear();
            // Nested blocks flush several times in a row; the length test keeps those empty
            // flushes out of the result.
            if (text.Length > 0) Result.Add(new WebPageBlock(text, _kind));
            _kind = WebPageBlockKind.Paragraph;
        }
    }
}
