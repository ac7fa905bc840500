namespace Vespal.Engine.Text;

/// <summary>How a character takes part in line breaking (a small subset of the Unicode line-breaking classes).</summary>
internal enum BreakClass : byte
{
    /// <summary>Letters, digits and other characters that form words with their neighbours.</summary>
    Alphabetic,
    /// <summary>Collapsible spaces: a line may break after them, and they hang past the line's end.</summary>
    Space,
    /// <summary>No-break spaces and joiners: never break on either side.</summary>
    Glue,
    /// <summary>Zero-width space: an invisible break opportunity.</summary>
    ZeroWidthSpace,
    /// <summary>A newline.</summary>
    HardBreak,
    /// <summary>Opening brackets and quotes, and currency prefixes: never at the end of a line.</summary>
    Open,
    /// <summary>CJK closing brackets, punctuation, small kana, the prolonged sound mark and the like: never at the start of a line; a break may follow.</summary>
    NoStart,
    /// <summary>Latin closing punctuation (")", ",", "." ...): never at the start of a line, and bound to a following word.</summary>
    CloseLatin,
    /// <summary>A hyphen: a word may break after it.</summary>
    Hyphen,
    /// <summary>Em dash: breaks around it, never between two of them.</summary>
    Dash,
    /// <summary>Ideographs, kana, Hangul and fullwidth forms: a line may break before and after each.</summary>
    Ideographic,
    /// <summary>Combining marks: they stay with the character before them.</summary>
    Combining,
}

internal static class LineBreaking
{
    // Never at the start of a line (Japanese kinsoku "gyoto", Chinese "no leading punctuation").
    const string NoStartChars =
        "、。，．・：；？！゛゜ヽヾゝゞ々〻ー」』）］｝〕〉》】〙〗〟’”｠»‥…‼⁇⁈⁉" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ" +
        "ㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "｡｣､･ｰｧｨｩｪｫｬｭｮｯﾞﾟ" +
        "﹐﹑﹒﹔﹕﹖﹗﹚﹜﹞︰︱︲︳︴︵︶︹︺︽︾〜～‐゠–℃°′″‰％¢";

    // Never at the end of a line.
    const string OpenChars = "（［｛〔〈《【〘〖〝‘“｟«([{¿¡「『｢﹙﹛﹝＄￥¥$£€₩＃＠";

    const string CloseLatinChars = ")]},.:;!?%";

    public static BreakClass Classify(int cp)
    {
        switch (cp)
        {
            case '\n' or '\r' or 0x0B or 0x0C or 0x85 or 0x2028 or 0x2029: return BreakClass.HardBreak;
            case ' ' or '\t' or 0x1680 or (>= 0x2000 and <= 0x2006) or 0x2008 or 0x2009 or 0x200A or 0x205F: return BreakClass.Space;
            case 0xA0 or 0x2007 or 0x202F or 0x2060 or 0xFEFF or 0x2011: return BreakClass.Glue;
            case 0x200B: return BreakClass.ZeroWidthSpace;
            case '-' or 0x2010 or 0xAD: return BreakClass.Hyphen;
            case 0x2014 or 0x2015 or 0x2E3A or 0x2E3B: return BreakClass.Dash;
        }
        if (cp < 0x80)
            return CloseLatinChars.Contains((char)cp) ? BreakClass.CloseLatin
                : OpenChars.Contains((char)cp) ? BreakClass.Open
                : BreakClass.Alphabetic;
        if (cp <= 0xFFFF)
        {
            var c = (char)cp;
            if (NoStartChars.Contains(c)) return BreakClass.NoStart;
            if (OpenChars.Contains(c)) return BreakClass.Open;
        }
        if (cp is (>= 0x0300 and <= 0x036F) or (>= 0x1AB0 and <= 0x1AFF) or (>= 0x20D0 and <= 0x20FF)
            or (>= 0xFE20 and <= 0xFE2F) or (>= 0x3099 and <= 0x309A) or (>= 0xFE00 and <= 0xFE0F))
            return BreakClass.Combining;
        return IsWide(cp) ? BreakClass.Ideographic : BreakClass.Alphabetic;
    }

    /// <summary>East Asian wide characters: CJK, kana, Hangul, fullwidth forms, and emoji.</summary>
    public static bool IsWide(int cp) => cp switch
    {
        >= 0x1100 and <= 0x115F => true,
        >= 0x2E80 and <= 0x303E => true,
        >= 0x3041 and <= 0x33FF => true,
        >= 0x3400 and <= 0x4DBF => true,
        >= 0x4E00 and <= 0x9FFF => true,
        >= 0xA000 and <= 0xA4CF => true,
        >= 0xAC00 and <= 0xD7A3 => true,
        >= 0xF900 and <= 0xFAFF => true,
        >= 0xFE30 and <= 0xFE4F => true,
        >= 0xFF00 and <= 0xFF60 => true,
        >= 0xFF61 and <= 0xFFDC => false, // halfwidth forms
        >= 0xFFE0 and <= 0xFFE6 => true,
        >= 0x1F300 and <= 0x1F64F => true,
        >= 0x1F900 and <= 0x1F9FF => true,
        >= 0x20000 and <= 0x3FFFD => true,
        _ => false,
    };

    /// <summary>Whether a line may break between a character of class <paramref name="before"/> and one of class <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(BreakClass before, BreakClass after)
    {
        if (after is BreakClass.Space or BreakClass.ZeroWidthSpace or BreakClass.HardBreak) return false;
        if (before == BreakClass.ZeroWidthSpace) return true;
        if (after is BreakClass.NoStart or BreakClass.CloseLatin or BreakClass.Combining or BreakClass.Glue) return false;
        if (before is BreakClass.Glue or BreakClass.Open) return false;
        if (before == BreakClass.Space) return true;
        if (before == BreakClass.Dash) return after != BreakClass.Dash;
        if (after == BreakClass.Dash) return true;
        if (before == BreakClass.Hyphen) return after is BreakClass.Alphabetic or BreakClass.Ideographic;
        if (before is BreakClass.Ideographic or BreakClass.NoStart) return true;
        if (after == BreakClass.Ideographic) return true;
        // Between word characters, after Latin closing punctuation ("1,000", "e.g."), before an opening bracket.
        return false;
    }
}
