/*
 * Sets up a spectator in two steps: the constructor picks its prefab from the outfits in its
 * character row, and RandomTex runs once loading has completed.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>A stage-show spectator: it watches, may pay, and leaves.</summary>
public sealed class Viewer : Npc
{
    public const int ViewerId = 20901;
    public bool NeedPushMoney;
    public StagePlay? Stage;

    /// <summary>0 watching, 1 going to pay, 2 leaving.</summary>
    public int State;
    private readonly TBCharacterBase? _row;

    public Viewer(int id = ViewerId) : base(id)
    {
        TypeId = (int)RoleType.Viewer;
        _row = GameEntry.DataTable?.GetDataTable<TBCharacterBase>()?.GetDataRow(id);
        var looks = _row?.BaseOutFitValues ?? [];
        // A missing table or row gives an empty list, and PrefabName then stays as the base
        // constructor left it.
        if (looks.Length > 0) PrefabName = looks[GameRandom.Range(0, looks.Length)];
    }

    public override string[] GetStateNames() => [NpcStates.Watch, NpcStates.Disapper];

    /// <summary>
    /// Only the parent is kept; the camera is ignored and the base Init does not run.
    /// </summary>
    public override void Init(Transform? parent, Transform? camera) => Parent = parent;

    public override void OnLoadCompleted()
    {
        base.OnLoadCompleted();
        RandomTex();
    }
}
