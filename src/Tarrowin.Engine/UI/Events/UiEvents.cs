using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Sends pointer and drag events to objects: to an object's own handlers, or to the first
/// object up the hierarchy that has one. Handlers are the enabled, active components that
/// implement the event's interface. Used by the event system and by widgets that pass events on.
/// </summary>
public static class UiEvents
{
    [ThreadStatic] private static List<Component>? _scratch;

    /// <summary>Whether the object has an active handler of the interface.</summary>
    public static bool HasHandler<T>(SceneObject obj) where T : class, IUiEventHandler
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or the first ancestor with a handler of the interface; null when none.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? obj) where T : class, IUiEventHandler
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.ActiveInHierarchy && HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Runs an event on the object's own handlers; true when it had any.</summary>
    public static bool Execute(SceneObject? target, PointerEventData data, UiEventKind kind)
    {
        if (target == null || target.IsTemplate || !target.IsInScene) return false;
        var list = _scratch ??= [];
        int baseCount = list.Count;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++) list.Add(comps[i]);
        bool handled = false;
        try
        {
            for (int i = baseCount; i < list.Count; i++)
            {
                var c = list[i];
                if (!IsLive(c)) continue;
                if (Dispatch(c, data, kind)) handled = true;
            }
        }
        finally
        {
            list.RemoveRange(baseCount, list.Count - baseCount);
        }
        return handled;
    }

    /// <summary>Runs an event on the first object up from the target that handles it; gives that object.</summary>
    public static SceneObject? ExecuteHierarchy(SceneObject? target, PointerEventData data, UiEventKind kind)
    {
        for (var t = target?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.ActiveInHierarchy && Execute(t.SceneObject, data, kind)) return t.SceneObject;
        return null;
    }

    /// <summary>The first handler object up from the target for an event kind.</summary>
    public static SceneObject? GetHandler(SceneObject? obj, UiEventKind kind) => kind switch
    {
        UiEventKind.PointerDown => GetHandler<IPointerDownHandler>(obj),
        UiEventKind.PointerUp => GetHandler<IPointerUpHandler>(obj),
        UiEventKind.PointerClick => GetHandler<IPointerClickHandler>(obj),
        UiEventKind.PointerEnter => GetHandler<IPointerEnterHandler>(obj),
        UiEventKind.PointerExit => GetHandler<IPointerExitHandler>(obj),
        UiEventKind.InitializePotentialDrag => GetHandler<IInitializePotentialDragHandler>(obj),
        UiEventKind.BeginDrag => GetHandler<IBeginDragHandler>(obj),
        UiEventKind.Drag => GetHandler<IDragHandler>(obj),
        _ => GetHandler<IEndDragHandler>(obj),
    };

    private static bool IsLive(Component c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    private static bool Dispatch(Component c, PointerEventData data, UiEventKind kind)
    {
        try
        {
            switch (kind)
            {
                case UiEventKind.PointerDown when c is IPointerDownHandler h: h.OnPointerDown(data); return true;
                case UiEventKind.PointerUp when c is IPointerUpHandler h: h.OnPointerUp(data); return true;
                case UiEventKind.PointerClick when c is IPointerClickHandler h: h.OnPointerClick(data); return true;
                case UiEventKind.PointerEnter when c is IPointerEnterHandler h: h.OnPointerEnter(data); return true;
                case UiEventKind.PointerExit when c is IPointerExitHandler h: h.OnPointerExit(data); return true;
                case UiEventKind.InitializePotentialDrag when c is IInitializePotentialDragHandler h: h.OnInitializePotentialDrag(data); return true;
                case UiEventKind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(data); return true;
                case UiEventKind.Drag when c is IDragHandler h: h.OnDrag(data); return true;
                case UiEventKind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(data); return true;
            }
        }
        catch (Exception e)
        {
            World.ReportCallbackError(c, "On" + kind, e);
            return true;
        }
        return false;
    }
}
