namespace Engine.UI;

/// <summary>Character classes for line breaking: CJK breaks between characters, punctuation keeps to its word.</summary>
internal static class TextBreaking
{
    /// <summary>East Asian wide or full-width characters.</summary>
    public static bool IsWide(int cp) =>
        cp >= 0x1100 && (cp <= 0x115F
        || cp is >= 0x2E80 and <= 0x303E
        || cp is >= 0x3041 and <= 0x33FF
        || cp is >= 0x3400 and <= 0x4DBF
        || cp is >= 0x4E00 and <= 0x9FFF
        || cp is >= 0xA000 and <= 0xA4CF
        || cp is >= 0xAC00 and <= 0xD7A3
        || cp is >= 0xF900 and <= 0xFAFF
        || cp is >= 0xFE30 and <= 0xFE4F
        || cp is >= 0xFF00 and <= 0xFF60
        || cp is >= 0xFFE0 and <= 0xFFE6
        || cp is >= 0x20000 and <= 0x3FFFD);

    /// <summary>Characters that must not begin a line (closing brackets, stops, commas).</summary>
    public static bool NoLineStart(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '”' or '’'
            or '…' or '·' or '～' or '%' or '％' => true,
        ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' => true,
        _ => false,
    };

    /// <summary>Characters that must not end a line (opening brackets).</summary>
    public static bool NoLineEnd(int cp) => cp switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };

    public static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;
}
