using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The base of every non-player character: a queue of goals (the first is the current one) and
/// an agent that owns the NPC's state machine. The machine is made and started when the model
/// has loaded; all behaviour runs in the shared states, which branch on the NPC's kind.
/// </summary>
public class Npc : Role
{
    public int canLevelUpState;
    public readonly List<Goal> Goals = [];
    protected AIAgent? _aiAgent;
    protected Scene? _scene;

    public Npc(int id) : base(id)
    {
        canLevelUpState = 1;
        _aiAgent = new AIAgent();
        _scene = _game?.GetScene();
        Speed = 2;
    }

    public Goal? CurrentGoal => Goals.Count > 0 ? Goals[0] : null;

    public AIAgent? GetAI() => _aiAgent;

    /// <summary>The model's navigation mover, read afresh: a model swap replaces it.</summary>
    public Mover? Mover => _mover.IsAlive() ? _mover : null;

    public Scene? OwnScene => _scene;

    // ---- virtual operations added by the NPC base, in slot order ----

    public virtual string[]? GetStateNames() => null;

    public virtual Goal? NewGoal() => null;

    public virtual void PushGoal(Goal goal) => Goals.Add(goal);

    /// <summary>Drops the current goal; it goes back for reuse, so the caller keeps no hold on it.</summary>
    public virtual void PopGoal()
    {
        if (Goals.Count == 0) return;
        var goal = Goals[0];
        Goals.RemoveAt(0);
        Goal.GiveBack(goal);
    }

    public virtual void AddGoalCompeleteNum()
    {
        if (CurrentGoal is { } goal) goal.CompeleteNum++;
    }

    public virtual bool CheckGoal() => false;

    public virtual bool GoalStateIsChanged() => false;

    public virtual bool CurrentGoalFinished() => false;

    public virtual bool NextGoal()
    {
        PopGoal();
        return Goals.Count > 0;
    }

    // ---- Role overrides ----

    public override void InitData()
    {
        base.InitData();
        if (_mover.IsAlive() && _mover!.agent != null) _mover.agent.Speed = Speed;
    }

    public override void OnLoadCompleted()
    {
        if (!_gameObject.IsAlive()) return;
        var model = _gameObject!.Transform.Find("Model");
        if (model != null)
        {
            _itemAttach = FindDeep(model, "ItemAttach");
            _animator = model.SceneObject.GetComponent<Tarrowin.Engine.Animation.Animator>() ?? _animator;
        }
        _mover = _gameObject.GetComponent<Mover>() ?? _gameObject.AddComponent<Mover>();
        if (_mover.agent != null) _mover.agent.Speed = Speed;
        _aiAgent?.Init(Sid, this);
        _aiAgent?.Start();
    }

    public override void StopMove()
    {
        if (_mover.IsAlive()) _mover!.StopMove();
        base.StopMove();
    }

    public override void Destroy()
    {
        _aiAgent?.StopAndDstroy();
        _aiAgent = null;
        if (_mover.IsAlive())
        {
            _mover!.StopMove();
            _mover.ResetDest();
        }
        _mover = null;
        base.Destroy();
    }

    /// <summary>The NPC has been destroyed (or never loaded its model).</summary>
    public bool IsDestroyed => _aiAgent == null;

    public override void SetPosition(Vector3 position)
    {
        if (!_gameObject.IsAlive()) return;
        if (_mover.IsAlive() && _mover!.agent != null) _mover.WarpPoint(position);
        else _gameObject!.Transform.Position = position;
    }

    public override void SetRotation(Vector3 forward)
    {
        if (!_gameObject.IsAlive()) return;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-8f) return;
        _gameObject!.Transform.Rotation = Tarrowin.Engine.Mathematics.Rotations.LookRotation(Vector3.Normalize(forward), Tarrowin.Engine.Mathematics.Rotations.Up);
    }

    public override void SetRotation(Quaternion rotation)
    {
        if (_gameObject.IsAlive()) _gameObject!.Transform.Rotation = rotation;
    }

    public void ClearCurrentAction() => _currentAction = "";

    public bool CanLevelUp() => canLevelUpState == 1;

    /// <summary>A random texture of the model's skin row on its first skinned mesh.</summary>
    public void RandomTex()
    {
        var table = GameEntry.DataTable?.GetDataTable<TBSkinSheet>();
        if (table == null || !_gameObject.IsAlive()) return;
        TBSkinSheet? row = null;
        foreach (var r in table.GetAllDataRows())
            if (r.PrefabName == PrefabName) { row = r; break; }
        if (row == null) return;
        var names = row.TextureValues;
        if (names.Length == 0) return;
        // The first mesh under the model wears the drawn texture on its own material instance.
        var renderer = _gameObject!.GetComponentInChildren<MeshRenderer>(true);
        if (renderer == null) return;
        renderer.Material.Texture = names[GameRandom.Range(0, names.Length)];
    }

    protected static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            var found = FindDeep(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
