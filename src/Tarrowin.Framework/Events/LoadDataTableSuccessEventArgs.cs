/*
 * Carries a loaded data table's asset name and the caller's own data to subscribers. Create takes
 * an object from ReferencePool and fills both properties; Clear puts back the defaults, so a
 * cleared object no longer keeps the caller's data alive.
 */
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>Notice: a data table was read completely.</summary>
public sealed class LoadDataTableSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.LoadDataTableSuccess;

    public override int Id => EventId;
    public string DataTableAssetName { get; private set; } = "";
    public object? UserData { get; private set; }

    public static LoadDataTableSuccessEventArgs Create(string dataTableAssetName, object? userData)
    {
        var e = ReferencePool.Acquire<LoadDataTableSuccessEventArgs>();
        e.DataTableAssetName = dataTableAssetName;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DataTableAssetName = "";
        UserData = null;
    }
}
