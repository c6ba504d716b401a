using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A scroll view that also passes its drags to every UI object under the pointer, so a list
/// inside a scrollable page scrolls both. Placed in templates only.
/// </summary>
public sealed class EventPastLoopScroll : ScrollView
{
    private readonly List<UiRaycastResult> _hits = [];

    // Set while an event is being passed on: two such views under one pointer would otherwise
    // pass it back and forth without end.
    private static bool s_passing;

    public override void OnInitializePotentialDrag(PointerEventData data)
    {
        base.OnInitializePotentialDrag(data);
        PassEvent(data, UiEventKind.InitializePotentialDrag);
    }

    public override void OnBeginDrag(PointerEventData data)
    {
        base.OnBeginDrag(data);
        PassEvent(data, UiEventKind.BeginDrag);
    }

    public override void OnDrag(PointerEventData data)
    {
        base.OnDrag(data);
        PassEvent(data, UiEventKind.Drag);
    }

    public override void OnEndDrag(PointerEventData data)
    {
        base.OnEndDrag(data);
        PassEvent(data, UiEventKind.EndDrag);
    }

    private void PassEvent(PointerEventData data, UiEventKind kind)
    {
        if (s_passing) return;
        s_passing = true;
        try { PassToHits(data, kind); }
        finally { s_passing = false; }
    }

    private void PassToHits(PointerEventData data, UiEventKind kind)
    {
        _hits.Clear();
        World.GetService<UiSystem>().RaycastAll(data.Position, _hits);
        var current = data.PointerCurrentRaycast.GameObject;
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i].GameObject;
            // Not back to this view itself, whose own handling has just run.
            if (hit == current || hit == SceneObject) continue;
            UiEvents.Execute(hit, data, kind);
        }
        _hits.Clear();
    }
}
