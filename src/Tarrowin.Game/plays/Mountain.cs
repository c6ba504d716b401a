using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for one stone of the mine: its hittable state and hit points, lowered by each hit.
/// Breaking, pieces and looks come with the mine.
/// </summary>
public class Mountain : Behaviour
{
    [FieldInfo("0 resting (hits are ignored), 1 hittable.")]
    public int State = 1;

    [FieldInfo("Hit points left.")]
    public int HP = 100;

    /// <summary>The damage of every hit taken, in order.</summary>
    [NotSerialized]
    public readonly List<int> Hits = [];

    public virtual void OnHit(Role caster, int damage)
    {
        if (State == 0) return;
        Hits.Add(damage);
        HP -= damage;
    }
}
