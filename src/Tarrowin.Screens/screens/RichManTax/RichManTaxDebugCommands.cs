using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// Script words and report figures of the offer bubbles: "debug offer 1" sends a rich customer
/// and "debug offer 2" a big eater at once; "debug offer 3" fills the player's stack with apples; "debug offer-tap N" taps the N-th live bubble (from
/// 0) as the player's mouse would; "debug offer-view N" sets the player down so that bubble N shows
/// by the main screen's upper left buttons. The figure "taxBubbles" counts the live bubbles of each kind,
/// the bubbles shown so far, and whether the "full" sign is up.
/// </summary>
[DebugWords]
public static class RichManTaxDebugCommands
{
    private static int s_shown;

    static RichManTaxDebugCommands()
    {
        ResetRegistry.Register(typeof(RichManTaxDebugCommands), () => s_shown = 0);
        RunReport.AddFigure("taxBubbles", Figure);
    }

    internal static void Shown() => s_shown++;

    public static void Register()
    {
        WorldDebugCommands.Add("offer", (game, n) =>
        {
            if (n == 1) game.GetScene()?.AddRichMan();
            else if (n == 2) game.GetScene()?.AddStomach();
            else if (n == 3) FillStack(game);
            else throw new FormatException("debug offer takes 1 (a rich customer), 2 (a big eater) or 3 (apples up to the player's capacity)");
        });
        WorldDebugCommands.Add("offer-tap", (_, n) =>
        {
            var form = Current() ?? throw new InvalidOperationException("the offer bubbles' layer is not open");
            if (n < 0 || n >= form.Bubbles.Count) throw new InvalidOperationException($"there is no live offer bubble {n}");
            form.Bubbles[n].Button?.OnClick.Invoke();
        });
        // The player set down south-east of the N-th live bubble's customer, so the bubble shows
        // by the main screen's upper left buttons (where it must keep clear of them).
        WorldDebugCommands.Add("offer-view", (game, n) =>
        {
            var form = Current() ?? throw new InvalidOperationException("the offer bubbles' layer is not open");
            if (n < 0 || n >= form.Bubbles.Count || form.Bubbles[n].OwnerPosition is not { } at) throw new InvalidOperationException($"there is no live offer bubble {n}");
            var root = game.GetScene()?.GetPlayer()?.GetRoot() ?? throw new InvalidOperationException("there is no player on the map");
            root.Position = new System.Numerics.Vector3(at.X + OfferViewEast, root.Position.Y, at.Z - OfferViewSouth);
        });
    }

    /// <summary>How far east and south of the customer "debug offer-view" sets the player down, in metres.</summary>
    public const float OfferViewEast = 4f, OfferViewSouth = 6.5f;

    private static void FillStack(Game game)
    {
        var player = game.GetScene()?.GetPlayer() ?? throw new InvalidOperationException("the map has no player");
        var root = player.GetRoot() ?? throw new InvalidOperationException("the map has no player");
        for (int i = 0; i < 100 && !player.IsMax() && Item.Spawn(1001) is { go: { } go } apple; i++)
        {
            // Out of the pool's hidden subtree into the map, just above the player, as a delivery.
            go.Transform.SetParent(game.GetScene()?.GetWorld() ?? root.Parent, true);
            go.Transform.Position = root.Position + new System.Numerics.Vector3(0, 2.5f, 0);
            player.Take(apple);
        }
    }

    public static RichManTaxForm? Current() =>
        GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(RichManTaxForm.FormName))?.Logic as RichManTaxForm;

    private static Dictionary<string, object> Figure()
    {
        int rich = 0, eater = 0;
        bool full = false;
        if (Current() is { } form)
        {
            foreach (var b in form.Bubbles)
            {
                if (b.NeedRemove) continue;
                if (b.prefabName == "RichManTax") rich++;
                else if (b.prefabName == "StomachTax") eater++;
            }
            full = form.TakeMax?.ActiveSelf == true;
        }
        return new Dictionary<string, object> { ["richMan"] = rich, ["bigEater"] = eater, ["shown"] = s_shown, ["full"] = full };
    }
}
