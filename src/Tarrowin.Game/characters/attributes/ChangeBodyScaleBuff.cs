using System.Numerics;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

/// <summary>A buff that grows the player to its row's scale while it runs (the strengthened state).</summary>
public sealed class ChangeBodyScaleBuff : Buff
{
    public ChangeBodyScaleBuff(TBBuff row, Role? receiver, Role? caster) : base(row, receiver, caster) { }

    public override void Begin()
    {
        base.Begin();
        Receiver?.GetRoot()?.TweenScale(new Vector3(_buffRow.RoleScale), _buffRow.ScaleTime).SetEase(Ease.OutCubic);
        if (Receiver is Player player) player.InStrengthState = true;
    }

    public override void End()
    {
        base.End();
        Receiver?.GetRoot()?.TweenScale(Vector3.One, _buffRow.ScaleTime).SetEase(Ease.OutCubic);
        if (Receiver is Player player) player.InStrengthState = false;
    }
}
