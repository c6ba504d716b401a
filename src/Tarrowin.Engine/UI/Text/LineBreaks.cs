namespace Tarrowin.Engine.UI;

/// <summary>
/// Where a wrapped line may end: after a space, and before or after a wide (CJK) character, but
/// never before closing punctuation (！？。，、；：）」』》 and their narrow forms) nor after
/// opening punctuation (（「『《 and the like), so no line starts with a mark that closes what
/// stands before it and none ends with one that opens what follows. Between two Latin letters or
/// digits there is no break, so a Latin word, a number or a word with its marks stays whole.
/// </summary>
public static class LineBreaks
{
    /// <summary>A mark that may not start a line: it closes or follows what stands before it.</summary>
    public static bool NoLineStart(int cp) => cp switch
    {
        '!' or '%' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' => true,
        '\u00B0' or '\u00BB' => true,                                 // ° »
        '\u2019' or '\u201D' or '\u2026' or '\u2025' or '\u2030' or '\u2103' => true, // ’ ” … ‥ ‰ ℃
        >= 0x3001 and <= 0x3003 => true,                              // 、 。 〃
        '\u3005' or '\u3009' or '\u300B' or '\u300D' or '\u300F' or '\u3011' => true, // 々 〉 》 」 』 】
        '\u3015' or '\u3017' or '\u3019' or '\u301B' or '\u301E' or '\u301F' => true, // 〕 〗 〙 〛 〞 〟
        '\u30FB' or '\u30FC' => true,                                 // ・ ー
        '\uFF01' or '\uFF05' or '\uFF09' or '\uFF0C' or '\uFF0E' or '\uFF1A' or '\uFF1B' or '\uFF1F' => true, // ！ ％ ） ， ． ： ； ？
        '\uFF3D' or '\uFF5D' or '\uFF60' or '\uFF61' or '\uFF63' or '\uFF64' or '\uFF65' => true, // ］ ｝ ｠ ｡ ｣ ､ ･
        >= 0xFE50 and <= 0xFE57 => true,                              // small , 、 . ; : ? !
        '\uFE5A' or '\uFE5C' or '\uFE5E' => true,                     // small ) } 〕
        _ => false,
    };

    /// <summary>A mark that may not end a line: it opens what follows it.</summary>
    public static bool NoLineEnd(int cp) => cp switch
    {
        '(' or '[' or '{' => true,
        '\u00AB' or '\u2018' or '\u201C' => true,                     // « ‘ “
        '\u3008' or '\u300A' or '\u300C' or '\u300E' or '\u3010' => true, // 〈 《 「 『 【
        '\u3014' or '\u3016' or '\u3018' or '\u301A' or '\u301D' => true, // 〔 〖 〘 〚 〝
        '\uFF08' or '\uFF3B' or '\uFF5B' or '\uFF5F' or '\uFF62' => true, // （ ［ ｛ ｟ ｢
        '\uFE59' or '\uFE5B' or '\uFE5D' => true,                     // small ( { 〔
        _ => false,
    };

    /// <summary>Whether the punctuation lets a line end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool PunctuationAllows(int before, int after) => !NoLineStart(after) && !NoLineEnd(before);

    /// <summary>
    /// Whether a wrapped line may end between <paramref name="before"/> and <paramref name="after"/>
    /// by choice: after a space or beside a wide character, where the punctuation allows it.
    /// </summary>
    public static bool MayBreakBetween(int before, int after) =>
        (before == ' ' || ApproximateTextMeasurer.IsWide(before) || ApproximateTextMeasurer.IsWide(after)) && PunctuationAllows(before, after);
}
