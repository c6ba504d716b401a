using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

public static partial class DataTableExtension
{
    // Table name to row class: the row classes the game declares (GameTables), by the text after
    // the prefix. Taken from that list rather than by loading every class of the assembly to find
    // them, which cost the start some tens of milliseconds.
    private static readonly Dictionary<string, Type> RowClasses = GameTables.RowTypes.ToDictionary(GameTables.NameOf, StringComparer.Ordinal);

    /// <summary>The row class of a table name ("UnlockBase" gives TBUnlockBase), or null.</summary>
    public static Type? RowClassOf(string dataTableName) => RowClasses.TryGetValue(dataTableName, out var t) ? t : null;

    /// <summary>
    /// Starts loading one table: a table for the name's row class is made and its file read
    /// with priority 100; the result comes later as the component's success or failure notice
    /// with this user data. An empty name, one with more than one "_", or one without a row
    /// class loads nothing and reports nothing.
    /// </summary>
    public static void LoadDataTable(this DataTableComponent dataTableComponent, string dataTableName, string dataTableAssetName, object? userData)
    {
        if (string.IsNullOrEmpty(dataTableName)) return;
        var parts = dataTableName.Split('_');
        if (parts.Length > 2) return;
        var rowType = RowClassOf(parts[0]);
        if (rowType == null) return;
        var name = parts.Length == 2 ? parts[1] : "";
        var table = dataTableComponent.GetDataTable(rowType, name) ?? dataTableComponent.CreateDataTable(rowType, name);
        table.ReadData(dataTableAssetName, 100, userData);
    }
}
