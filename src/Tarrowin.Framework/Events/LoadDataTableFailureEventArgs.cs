/*
 * Carries a failed table read to its subscribers: Create fills a pooled record, the event pool
 * dispatches it by Id, then releases it, which runs Clear.
 */
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Events;

/// <summary>Notice: a data table could not be read; the error names the file, line, column and reason.</summary>
public sealed class LoadDataTableFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventIds.LoadDataTableFailure;

    public override int Id => EventId;
    public string DataTableAssetName { get; private set; } = "";
    /// <summary>
    /// Already starts with the asset name when DataTableComponent builds it, so printing both
    /// repeats the name.
    /// </summary>
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static LoadDataTableFailureEventArgs Create(string dataTableAssetName, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<LoadDataTableFailureEventArgs>();
        e.DataTableAssetName = dataTableAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DataTableAssetName = "";
        ErrorMessage = "";
        // Idle records sit in a static pool, which would otherwise keep the caller's object
        // reachable.
        UserData = null;
    }
}
