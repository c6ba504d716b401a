/*
 * Builds a weapon from its table row and creates one Skill per listed id for the given owner. Show
 * takes the prop from the pool of the row's prefab and Hide returns it there, while RandomSkill
 * picks the attack to play.
 */
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The player's weapon from a weapon row: how it searches, how far it hits, its prop and its skills.</summary>
public sealed class Weapon
{
    public AttackCheckType CheckType;
    public string Param1 = "";
    public string Param2 = "";
    private readonly TBWeapon? _weaponRow;
    public SceneObject? WeaponGo;
    private readonly List<Skill> _skills = [];
    private bool _isShow;

    public int WeaponId { get; }
    public bool IsShow => _isShow;
    public IReadOnlyList<Skill> Skills => _skills;
    public TBWeapon? Row => _weaponRow;

    /// <summary>
    /// Without a row the weapon still exists, but with empty parameters, zero detection range and
    /// no skills, so RandomSkill returns null.
    /// </summary>
    public Weapon(Player owner, int weaponId)
    {
        WeaponId = weaponId;
        _weaponRow = GameEntry.DataTable?.GetDataTable<TBWeapon>()?.GetDataRow(weaponId);
        if (_weaponRow == null)
        {
            Log.Error($"weapon {weaponId} has no Weapon row");
            return;
        }
        CheckType = (AttackCheckType)_weaponRow.AttackMethod;
        Param1 = _weaponRow.Param1;
        Param2 = _weaponRow.Param2;
        foreach (var id in _weaponRow.SkillsValues) _skills.Add(new Skill(owner, id));
    }

    public float GetAttackDetection() => _weaponRow?.AttackDetection ?? 0;

    public void Show()
    {
        var pool = _weaponRow == null ? null : SimplePool.Instance.GetPool(_weaponRow.Prefab);
        // Without a pool WeaponGo is left as it was, yet the weapon still counts as shown.
        if (pool != null) WeaponGo = pool.Spawn(true);
        _isShow = true;
    }

    public void Hide()
    {
        // The prop must go back to the pool Show drew it from, hence the same prefab key.
        if (WeaponGo.IsAlive()) SimplePool.Instance.GetPool(_weaponRow!.Prefab)?.Recycle(WeaponGo);
        WeaponGo = null;
        _isShow = false;
    }

    /// <summary>A skill drawn uniformly; null when the weapon lists none.</summary>
    public Skill? RandomSkill() => _skills.Count == 0 ? null : _skills[GameRandom.Range(0, _skills.Count)];
}
