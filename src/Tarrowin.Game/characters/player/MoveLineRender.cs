/*
 * Draws a guide line from the player to Target while switched on. SetMove starts and stops the
 * guide, and Update places both ends again each frame. Coming close to the target hides only the
 * renderer: the guide stays started, so the line returns when the player moves away.
 */
using System.Numerics;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The player's guide line: a two-point line on the ground from the player to a target, hidden
/// once the player is within 0.8 of it.
/// </summary>
public class MoveLineRender : Behaviour
{
    [SerializeField, FieldInfo("The two-point line renderer the guide line draws with.")]
    private LineRenderer? _line = null;

    private bool _start;
    [NotSerialized] public Player? player;
    private readonly Vector3[] _paths = new Vector3[2];
    [NotSerialized] public Vector3 Target;
    private float _elaspedSenconds;

    /// <summary>The line the guide draws with.</summary>
    internal LineRenderer? Line => _line;

    public bool IsStarted => _start;

    protected override void Awake()
    {
        _line ??= SceneObject.GetComponent<LineRenderer>();
        SetMove(false);
    }

    public void SetMove(bool on)
    {
        _start = on;
        if (_line != null) _line.Enabled = on;
    }

    protected override void Update()
    {
        _elaspedSenconds += World.Time.DeltaTime;
        if (!_start || _line == null) return;
        Transform.Rotation = Rotations.FromEuler(new Vector3(90, 0, 0));
        var root = player?.GetRoot();
        if (root == null) return;
        var start = root.Position;
        // Both ends are set to the same height, which overwrites the Y of Target as well, so the
        // line runs level.
        start.Y = 0.1f;
        Target.Y = 0.1f;
        // Only X and Z count: an offset of 0.5 and 0.6 is about 0.78 long and hides the line,
        // while 3 and 4 give 5 and show it.
        if (new Vector2(Target.X - start.X, Target.Z - start.Z).Length() <= 0.8f)
        {
            _line.Enabled = false;
            return;
        }
        _line.Enabled = true;
        _paths[0] = start;
        _paths[1] = Target;
        _line.UseWorldSpace = true;
        if (_line.PositionCount != 2) _line.PositionCount = 2;
        _line.SetPosition(0, _paths[0]);
        _line.SetPosition(1, _paths[1]);
    }
}
