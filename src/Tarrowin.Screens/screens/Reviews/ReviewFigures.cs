using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>The figure <c>reviews</c> (the review board: open, its comment rows and its rating), for scripts.</summary>
public static class ReviewFigures
{
    static ReviewFigures() => RunReport.AddFigure("reviews", static () =>
    {
        var form = GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(CommentBoxUI.FormName))?.Logic as CommentBoxUI;
        return new Dictionary<string, object>
        {
            ["open"] = form != null,
            ["rows"] = form?.Rows.Count ?? 0,
            ["score"] = form?.Score ?? 0f,
        };
    });

    public static void Register() { }
}
