namespace BrenvoSdk;

/// <summary>
/// A rewarded-video result as the host writes it: a kind ("AdShow", "AdClick", "AdSuccess",
/// "AdFail" or anything else), optionally followed by fields after "|". Only "AdFail" carries
/// fields the game reads: with one field it is the error code; with two, the second is the
/// message and there is no code; any other count gives neither.
/// </summary>
public readonly record struct RewardedVideoResult(string Kind, string ErrCode, string ErrMsg)
{
    public const string Show = "AdShow";
    public const string Click = "AdClick";
    public const string Success = "AdSuccess";
    public const string Fail = "AdFail";

    /// <summary>"AdSuccess" and "AdFail" end a request; the other kinds only report on it.</summary>
    public bool IsTerminal => Kind is Success or Fail;

    /// <summary>Reads a result; empty parts are kept, so "AdFail||x" has an empty code and "x" as message.</summary>
    public static RewardedVideoResult Parse(string result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var parts = result.Split('|');
        string kind = parts[0];
        if (kind != Fail) return new RewardedVideoResult(kind, "", "");
        return parts.Length switch
        {
            2 => new RewardedVideoResult(kind, parts[1], ""),
            3 => new RewardedVideoResult(kind, "", parts[2]),
            _ => new RewardedVideoResult(kind, "", ""),
        };
    }
}
