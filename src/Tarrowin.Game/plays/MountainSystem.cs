using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the mine's stones: the stones registered with it, the search for stones in
/// reach and the cone test the player's attacks use. Building the mine from the map comes with
/// the mine.
/// </summary>
public sealed class MountainSystem : Singleton<MountainSystem>
{
    /// <summary>The mine's level (the main screen offers the guan dao from level 3).</summary>
    public int MountainLevel = 1;

    /// <summary>The mine's stones.</summary>
    public readonly List<Mountain> Mountains = [];

    /// <summary>Whether the stones' colliders and animations are on (the player is in the mine).</summary>
    public bool CollidersOn { get; private set; }

    /// <summary>Run when a stone breaks (the mine guide waits for one at its step 13).</summary>
    public Action? MountainBrokeHandle;

    /// <summary>The intact stone nearest to <paramref name="position"/> on the ground plane, or null.</summary>
    public Mountain? GetNearMountain(Vector3 position)
    {
        Mountain? best = null;
        float bestDistance = float.MaxValue;
        foreach (var m in Mountains)
        {
            if (!m.IsAlive() || m.State != 1) continue;
            float d = Flat(m.Transform.Position - position).LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        return best;
    }

    public void Init() { }
    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() => Mountains.Clear();
    public void LoadAllMountains() { }

    public void SetAllMountainColiderAndAni(bool active) => CollidersOn = active;

    /// <summary>Adds every hittable stone within <paramref name="range"/> (and, for a sector, within param1 degrees of the facing).</summary>
    public void SearchUnit(Transform owner, AttackCheckType checkType, List<Mountain> targets, float range, string param1, string param2)
    {
        int angle = 0;
        if (checkType == AttackCheckType.Sector && !int.TryParse(param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out angle)) return;
        foreach (var m in Mountains)
        {
            if (!m.IsAlive() || m.State != 1) continue;
            if (checkType == AttackCheckType.Sector ? !CheckInSector(owner, m, range, angle) : Flat(m.Transform.Position - owner.Position).Length() > range) continue;
            targets.Add(m);
        }
    }

    public bool CheckInSector(Transform owner, Mountain target, float radius, float angle)
    {
        var to = Flat(target.Transform.Position - owner.Position);
        float distance = to.Length();
        if (distance > radius) return false;
        if (distance < 1e-6f) return true;
        var forward = Flat(owner.Forward);
        if (forward.LengthSquared() < 1e-12f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(forward), to / distance);
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI <= angle;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
