using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>The figure <c>dance</c>: what the stage dance screen is doing, for scripts.</summary>
public static class StageDanceFigures
{
    static StageDanceFigures() => RunReport.AddFigure("dance", State);

    public static void Register() { }

    private static Dictionary<string, object> State()
    {
        var form = GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(StagePlayForm.FormName))?.Logic as StagePlayForm;
        return new Dictionary<string, object>
        {
            ["open"] = form != null,
            ["status"] = form?.Status.ToString() ?? "",
            ["cursor"] = MathF.Round(form?.CursorValue ?? 0, 2),
            // How far the cursor is past the zone's centre, in percent of the track.
            ["offset"] = form?.Row is { } row ? MathF.Round(form.CursorValue - row.TriggerPoint, 2) : -100f,
            ["last"] = StagePlayForm.LastRating?.ToString() ?? "",
            ["perfect"] = StagePlayForm.Perfect,
            ["good"] = StagePlayForm.Good,
            ["fault"] = StagePlayForm.Fault,
        };
    }
}
