using Tarrowin.Engine.Diagnostics;

namespace Tarrowin.Engine.Scene;

public sealed partial class World
{
    private readonly List<(int Order, Action Action)> _shutdownSteps = [];
    private readonly List<(int Order, Action Action)> _afterShutdownSteps = [];
    private readonly List<Action> _focusLostHandlers = [];

    /// <summary>True between <see cref="SetApplicationPaused"/>(true) and (false).</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Asks the host to end the run; a non-zero code marks a failed run (the first one wins).</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (!QuitRequested || (ExitCode == 0 && exitCode != 0)) ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>True once <see cref="Shutdown"/> has begun.</summary>
    public bool IsShuttingDown { get; private set; }

    /// <summary>A step of the orderly quit, run after the pause and before everything is destroyed.</summary>
    public void OnShutdown(int order, Action step) => Insert(_shutdownSteps, order, step);

    /// <summary>A step run after everything is destroyed (the last flush of the saves).</summary>
    public void OnAfterShutdown(int order, Action step) => Insert(_afterShutdownSteps, order, step);

    /// <summary>Called when the window loses focus: flush the saves, do not pause.</summary>
    public void OnFocusLost(Action handler) => _focusLostHandlers.Add(handler);

    private static void Insert(List<(int, Action)> list, int order, Action step)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Item1 > order) at--;
        list.Insert(at, (order, step));
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        SendApplicationPause(paused);
    }

    public void NotifyFocusLost()
    {
        foreach (var h in _focusLostHandlers.ToArray()) RunGuarded("focus-lost handler", h);
    }

    /// <summary>
    /// The orderly quit: the pause to every active behaviour, the quit callbacks, the
    /// registered shutdown steps (the framework closes forms and leaves its procedure), then
    /// every scene is destroyed, the first scene last, then the after-shutdown steps.
    /// </summary>
    public void Shutdown()
    {
        if (IsShuttingDown) return;
        IsShuttingDown = true;
        MakeCurrent();
        if (!ApplicationPaused) { ApplicationPaused = true; SendApplicationPause(true); }
        SendApplicationQuit();
        foreach (var (_, step) in _shutdownSteps.ToArray()) RunGuarded("shutdown step", step);
        DestroyAll();
        foreach (var (_, step) in _afterShutdownSteps.ToArray()) RunGuarded("shutdown step", step);
    }

    private static void RunGuarded(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Failure(what, e); }
    }


    /// <summary>Sends the application pause (true) or resume (false) to every active behaviour.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b.Destroyed || !b.Awoken || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { ReportCallbackError(b, "OnApplicationPause", e); }
        }
    }

    public void SendApplicationQuit()
    {
        var snap = _behaviours.ToArray();
        foreach (var b in snap)
        {
            if (b.Destroyed || !b.Awoken || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { ReportCallbackError(b, "OnApplicationQuit", e); }
        }
    }
}
