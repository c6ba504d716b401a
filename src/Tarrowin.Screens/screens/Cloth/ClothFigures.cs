/*
 * Adds one figure to the run report as a callback, so the values are read afresh whenever the
 * callback runs. A static constructor does the adding, and calling the empty Register is what sets
 * it off.
 */
using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>
/// The report figure "clothScreen": whether the skin screen is open, the skin worn and those
/// owned, the selected card's skin, the preview's model and turn, and the player's model.
/// </summary>
public static class ClothFigures
{
    static ClothFigures() => RunReport.AddFigure("clothScreen", () =>
    {
        // Each step may be null before the UI or form exists, so the figures below fall back to 0
        // or an empty string.
        var form = GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(ClothForm.FormName))?.Logic as ClothForm;
        bool open = GameEntry.UI?.HasUIForm(AssetUtility.GetUIFormAsset(ClothForm.FormName)) == true;
        return new Dictionary<string, object>
        {
            ["open"] = open,
            ["equiped"] = Global.Instance.EquipedSkin,
            ["owned"] = Global.Instance.GetSkins().ToArray(),
            ["selected"] = open ? form?.CurrentData?.Row.Id ?? 0 : 0,
            ["preview"] = open ? form?.Preview.ModelName ?? "" : "",
            ["previewAngle"] = open ? (int)(form?.Preview.Angle ?? 0) : 0,
            ["videosLeft"] = VideosLeft(),
            ["playerModel"] = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer()?.PrefabName ?? "",
        };
    });

    /// <summary>
    /// Lists unowned skins obtained by video, keyed by row id as culture-invariant text; it is
    /// empty while the table is unavailable.
    /// </summary>
    private static Dictionary<string, int> VideosLeft()
    {
        var left = new Dictionary<string, int>(StringComparer.Ordinal);
        var table = GameEntry.DataTable?.GetDataTable<TBCloth>();
        if (table == null) return left;
        foreach (var row in table.GetAllDataRows())
            if ((GetItemWay)row.Type == GetItemWay.Video && !Global.Instance.GetSkins().Contains(row.Id))
                left[row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Global.Instance.GetSkinVideoCount(row.Id);
        return left;
    }

    /// <summary>
    /// The body stays empty because the call itself makes the runtime run the static constructor,
    /// once only, so repeated calls add nothing more.
    /// </summary>
    public static void Register() { }
}
