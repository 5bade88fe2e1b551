using System.Text;

namespace Engine;

/// <summary>A text or binary resource: its raw bytes, and their text read as UTF-8.</summary>
public sealed class TextAsset : Asset
{
    private readonly byte[] _bytes;
    private string? _text;

    /// <summary>A text asset of those bytes.</summary>
    public TextAsset(string name, byte[] bytes) : base(name) => _bytes = bytes;

    /// <summary>A text asset of that text (stored as UTF-8).</summary>
    public TextAsset(string name, string text) : base(name)
    {
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The stored bytes, unchanged (callers must not modify them).</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text => _text ??= Decode(_bytes);

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
