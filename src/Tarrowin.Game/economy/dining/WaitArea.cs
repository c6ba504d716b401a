using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A row of standing slots where customers line up: at the entrance for a seat (tagged
/// "WaitArea") or, among a register's children and untagged, to pay. It keeps the order of the
/// line and moves everyone one slot forward when the head leaves.
/// </summary>
public sealed class WaitArea : Behaviour
{
    [FieldInfo("The slots, head first; each slot's forward is the waiting customer's facing.")]
    public List<Transform> Points = [];

    [FieldInfo("Where new customers for this area appear.")]
    public List<Transform> spawnPoints = [];

    [FieldInfo("The area is in use; set by the spawner once its unlock point is unlocked.")]
    public bool IsUnlock;

    [FieldInfo("The unlock point that opens the area.")]
    public int UnlockId;

    [NotSerialized] private bool[] _slots = [];
    [NotSerialized] private readonly LinkedList<Customer> _line = new();
    // The line's nodes of customers who left, for those who queue next.
    [NotSerialized] private readonly Stack<LinkedListNode<Customer>> _freeNodes = new();

    /// <summary>Customers bound for this area, including those still walking to it.</summary>
    [NotSerialized] public int LineCount;

    [NotSerialized] public readonly List<int> ForachOrder = [];

    [NotSerialized] private int _mapSlots;

    public IReadOnlyCollection<Customer> Line => _line;

    /// <summary>The slots the map gives the area, without the places added for a crowd.</summary>
    public int MapSlots => _mapSlots > 0 ? _mapSlots : Points.Count;

    protected override void Awake()
    {
        _slots = new bool[Points.Count];
        LineCount = 0;
    }

    public bool IsSlotOccupied(int index) => index >= 0 && index < _slots.Length && _slots[index];

    public bool IsAllBusy() => _line.Count >= Points.Count;

    public int GetFreePointIndex() => IsAllBusy() ? -1 : _line.Count;

    public void Occupy(int index, Customer customer)
    {
        if (index < 0 || index >= Points.Count)
        {
            Log.Error("index is out of range!");
            return;
        }
        if (_slots.Length != Points.Count) _slots = new bool[Points.Count];
        if (_freeNodes.TryPop(out var node))
        {
            node.Value = customer;
            _line.AddLast(node);
        }
        else _line.AddLast(customer);
        _slots[index] = true;
    }

    public bool IsLineHead(Customer customer) => _line.First?.Value == customer && !customer.NeedStepForward;

    public void Leave()
    {
        LineCount--;
        if (_line.First is { } head)
        {
            _line.Remove(head);
            head.Value = null!;
            _freeNodes.Push(head);
        }
        for (int i = 0; i < _slots.Length; i++) _slots[i] = i < _line.Count;
        int index = 0;
        foreach (var c in _line)
        {
            c.WaitIndex = index++;
            c.NeedStepForward = true;
        }
    }

    /// <summary>Everyone bound for the area is gone (the map's NPCs were removed at once): the line is empty.</summary>
    public void ClearLine()
    {
        _line.Clear();
        Array.Clear(_slots);
        LineCount = 0;
    }

    /// <summary>One more slot behind the last, at <paramref name="position"/>, its customer facing <paramref name="forward"/>.</summary>
    public void AddPlace(Vector3 position, Vector3 forward)
    {
        _mapSlots = MapSlots;
        var place = new SceneObject($"Place{Points.Count + 1}").Transform;
        place.SetParent(Transform);
        place.Position = position;
        place.Forward = forward;
        Points.Add(place);
        Array.Resize(ref _slots, Points.Count);
    }

    public Transform? GetRandomSpawnPoint() => spawnPoints.Count == 0 ? null : spawnPoints[GameRandom.Range(0, spawnPoints.Count)];
}
