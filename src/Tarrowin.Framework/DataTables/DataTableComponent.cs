using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Tasks;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace Tarrowin.Framework.DataTables;

/// <summary>
/// The data tables, one per row class and name, for the whole run. A table's text asset is
/// read at frame step 4.6 of a later frame and reported by the load-success or load-failure
/// notice; a failure names the file, the line, the column and the reason, and leaves the
/// table without any row of that file.
/// </summary>
public sealed class DataTableComponent : FrameworkComponent
{
    private readonly Dictionary<(Type Row, string Name), DataTableBase> _tables = [];

    public int Count => _tables.Count;

    public DataTable<T> CreateDataTable<T>(string name = "") where T : class, IDataRow, new()
        => (DataTable<T>)CreateDataTable(typeof(T), name);

    public DataTableBase CreateDataTable(Type rowType, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rowType);
        name ??= "";
        if (!typeof(IDataRow).IsAssignableFrom(rowType) || !rowType.IsClass || rowType.IsAbstract || rowType.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"'{rowType.FullName}' is not a concrete data-row class with a parameterless constructor", nameof(rowType));
        var key = (rowType, name);
        if (_tables.ContainsKey(key))
            throw new InvalidOperationException($"the data table {rowType.FullName}{(name.Length > 0 ? "." + name : "")} already exists");
        var tableType = typeof(DataTable<>).MakeGenericType(rowType);
        var table = (DataTableBase)Activator.CreateInstance(tableType, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, [this, name], null)!;
        _tables[key] = table;
        return table;
    }

    public bool HasDataTable<T>(string name = "") where T : class, IDataRow, new() => _tables.ContainsKey((typeof(T), name ?? ""));

    public DataTable<T>? GetDataTable<T>(string name = "") where T : class, IDataRow, new()
        => _tables.TryGetValue((typeof(T), name ?? ""), out var t) ? (DataTable<T>)t : null;

    public DataTableBase? GetDataTable(Type rowType, string name = "")
        => _tables.TryGetValue((rowType, name ?? ""), out var t) ? t : null;

    public DataTableBase[] GetAllDataTables() => _tables.Values.ToArray();

    public bool DestroyDataTable<T>(string name = "") where T : class, IDataRow, new() => _tables.Remove((typeof(T), name ?? ""));

    internal void RequestRead(DataTableBase table, string assetName, object? userData)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        // The file is read and parsed beside the main thread from now on (by the main thread
        // itself if no core was free before its turn); its rows join the table on the main
        // thread when its turn comes, in request order, as before.
        var store = Root.Setup.Assets;
        var parse = store == null ? null : new SideWork<Func<string?>>(() => Parse(table, store, assetName, userData));
        Root.Completions.Add(new ActionCompletion($"data table {assetName}", () => Read(table, assetName, userData, parse)));
    }

    private static Func<string?> Parse(DataTableBase table, AssetStore store, string assetName, object? userData)
    {
        string text;
        try { text = store.ReadText(assetName); }
        catch (AssetException e) { return () => e.Message; }
        return table.Parse(text, userData);
    }

    private void Read(DataTableBase table, string assetName, object? userData, SideWork<Func<string?>>? parse)
    {
        string? error;
        if (parse == null) error = "no asset store is configured";
        else
        {
            try { error = parse.Result(); }
            catch (Exception e)
            {
                Log.Debug($"data table {table.FullName}: {e}");
                error = $"{e.GetType().Name}: {e.Message}";
            }
        }
        if (error == null)
        {
            Root.Notify(this, LoadDataTableSuccessEventArgs.Create(assetName, userData));
            return;
        }
        var message = $"{assetName}: {error}";
        Log.Error($"data table {table.FullName} failed to load: {message}");
        Root.Notify(this, LoadDataTableFailureEventArgs.Create(assetName, message, userData));
    }
}
