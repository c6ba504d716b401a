namespace Tarrowin.Framework.Core;

/// <summary>
/// One piece of asynchronous work of a framework component (a table read, an asset load, a
/// scene load, a web request). It is finished at frame step 4.6 of a frame after the one that
/// asked for it, once <see cref="IsReady"/> holds.
/// </summary>
internal abstract class PendingCompletion
{
    internal int RequestFrame;
    internal bool Done;

    /// <summary>Set by the requester to drop the work without a callback.</summary>
    public bool Cancelled { get; set; }

    /// <summary>Work done on another thread (web requests) reports here when it has finished.</summary>
    public virtual bool IsReady => true;

    /// <summary>Runs on the main thread: does the remaining work and hands out the result.</summary>
    public abstract void Complete();

    /// <summary>What the log names when <see cref="Complete"/> throws.</summary>
    public abstract string Describe();
}

/// <summary>A completion that runs an action.</summary>
internal sealed class ActionCompletion(string description, Action action) : PendingCompletion
{
    public override void Complete() => action();
    public override string Describe() => description;
}
