using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The places claimed in the frame's placement pass, in turn, so what is placed later keeps off
/// them; and where a placement looked for room, while that is written down.
/// </summary>
public static partial class ScreenPlacement
{
    // The places claimed in the placement pass, in the order they were claimed. The pass starts
    // the list afresh each time it places everything (see ScreenPlacementPass), and what is placed
    // after it (the work rings) keeps to the list's part after the pass's own claims; a frame in
    // which nothing is placed keeps the list as it stands.
    private static Rect[] s_claimed = new Rect[16];
    private static int s_claimedCount;

    /// <summary>Takes a place on the screen for this frame: labels placed after it keep clear of it.</summary>
    public static void Claim(World world, Rect box)
    {
        if (s_claimedCount == s_claimed.Length) Array.Resize(ref s_claimed, s_claimed.Length * 2);
        s_claimed[s_claimedCount++] = box;
        if (s_looking) s_look = s_look is { } l ? Rect.FromMinMax(Vector2.Min(l.Min, box.Min), Vector2.Max(l.Max, box.Max)) : box;
    }

    /// <summary>The places claimed so far in the placement pass, in the order they were claimed.</summary>
    public static ReadOnlySpan<Rect> ClaimedNow(World world) => s_claimed.AsSpan(0, s_claimedCount);

    /// <summary>Gives back the places claimed after the first <paramref name="count"/> (a widget placed again at another size).</summary>
    public static void ClaimBackTo(World world, int count) => s_claimedCount = Math.Clamp(count, 0, s_claimedCount);

    /// <summary>How many places are claimed now (see <see cref="ClaimBackTo"/>).</summary>
    internal static int ClaimCount => s_claimedCount;

    /// <summary>How many places the placement pass itself claimed when it last ran: what is placed after it claims from there on.</summary>
    internal static int PassClaims { get; set; }

    /// <summary>The placement pass places everything anew: what the last one claimed is kept for <see cref="LastClaimed"/>, and the list starts empty.</summary>
    internal static void BeginClaims()
    {
        PassStamp++;
        if (s_lastClaimed.Length < s_claimedCount) s_lastClaimed = new Rect[s_claimed.Length];
        s_claimed.AsSpan(0, s_claimedCount).CopyTo(s_lastClaimed);
        s_lastClaimedCount = s_claimedCount;
        s_claimedCount = 0;
    }

    /// <summary>Counts the placement passes that placed everything: what is gathered once for a pass is gathered again for the next.</summary>
    internal static int PassStamp { get; private set; }

    private static Rect[] s_lastClaimed = new Rect[16];
    private static int s_lastClaimedCount;

    /// <summary>
    /// The places claimed by the last frame whose placement pass ran (the labels, arrows and signs
    /// over the world as they stand: a frame in which nothing moved claims nothing anew).
    /// </summary>
    public static ReadOnlySpan<Rect> LastClaimed(World world)
    {
        var now = ClaimedNow(world);
        return now.Length > 0 ? now : s_lastClaimed.AsSpan(0, s_lastClaimedCount);
    }

    // Where on the screen a placement looked for room, while it is written down (see BeginLook).
    private static bool s_looking;
    private static Rect? s_look;

    /// <summary>
    /// Starts writing down where the placements that follow look for room: every box they weigh,
    /// the whole reach about the point each follows (or the whole screen for one that follows no
    /// point) and what they claim. What lies beyond cannot change where they go.
    /// </summary>
    internal static void BeginLook()
    {
        s_looking = true;
        s_look = null;
    }

    /// <summary>Where the placements since <see cref="BeginLook"/> looked for room (an empty box when none did).</summary>
    internal static Rect EndLook()
    {
        s_looking = false;
        return s_look ?? default;
    }

    private static void Looked(Rect region)
    {
        if (!s_looking) return;
        s_look = s_look is { } l ? Rect.FromMinMax(Vector2.Min(l.Min, region.Min), Vector2.Max(l.Max, region.Max)) : region;
    }
}
