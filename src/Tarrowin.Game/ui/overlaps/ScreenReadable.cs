using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// What a thing drawn on the screen is to the player, for <see cref="ScreenOverlaps"/>. The
/// order is the order a pair of kinds is named in ("pointer over button").
/// </summary>
public enum ReadableKind
{
    /// <summary>Drawn, but not something to read (the stick, the layers that only hold others): left out.</summary>
    Unread,
    /// <summary>The guide's bubbles over buildings, their edge arrows and its small arrows.</summary>
    Pointer,
    /// <summary>The guide's words panel.</summary>
    Words,
    /// <summary>The toast tips.</summary>
    Tip,
    /// <summary>
    /// A model of the world (an awning, a panel) that stands between the camera and a label, a
    /// price or a sign of a world canvas: found by depth, never by its rectangle alone.
    /// </summary>
    Model,
    /// <summary>A pay spot's label and the labels over stations (capacity, the wine vat's needs, the smelter's ore and ingots).</summary>
    Label,
    /// <summary>The offer bubbles over customers and the "full" sign over the player's stack.</summary>
    Bubble,
    /// <summary>A character's work ring over its head (the player's, a worker's): how far its work has come.</summary>
    Ring,
    /// <summary>
    /// The activity and video pads' signs, the mine's ground signs, the stand-on points' name signs
    /// (a stall, a wonder), the coconut-chicken kitchen's sign and what a fallen chest or money bag holds.
    /// </summary>
    Sign,
    /// <summary>The menu board.</summary>
    Board,
    /// <summary>A pile of goods in the world, where a label stands over it.</summary>
    Stack,
    /// <summary>A pay spot's price, on its label (the ring on the ground carries no text and is not read).</summary>
    Price,
    /// <summary>The buttons and counters of the main screen.</summary>
    Button,
    /// <summary>The place the guide's words name (not drawn: only the words may not lie over it).</summary>
    Target,
    /// <summary>A screen that covers the world on purpose: it and what it covers are no overlap.</summary>
    Dialog,
}

/// <summary>
/// Names the kind of what is drawn under its object (up to the next mark below it) and whose it
/// is: two rectangles of one owner are one thing's parts, never an overlap. A screen without a
/// mark counts as a dialog (see <see cref="ScreenOverlaps"/>).
/// </summary>
public sealed class ScreenReadable : Component
{
    public ReadableKind Kind { get; private set; }

    /// <summary>The object whose part this is (its own object when none is given).</summary>
    public SceneObject? Owner { get; private set; }

    /// <summary>Marks <paramref name="obj"/> (again: the last mark wins).</summary>
    public static void Mark(SceneObject? obj, ReadableKind kind, SceneObject? owner = null)
    {
        if (obj == null || !obj.IsAlive()) return;
        var mark = obj.GetComponent<ScreenReadable>() ?? obj.AddComponent<ScreenReadable>();
        if (mark.Kind == kind && mark.Owner == owner && mark._marked) return;
        mark.Kind = kind;
        mark.Owner = owner;
        mark._marked = true;
        // What the figure remembered of the canvas holding it is stale now.
        UiSystem.NoteDrawnChange(obj.Transform);
    }

    private bool _marked;
}
