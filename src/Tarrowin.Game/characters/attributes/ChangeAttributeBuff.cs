/*
 * Changes a player's attributes by a buff row's values for as long as the buff runs. BuffManager
 * calls Begin when it grants the buff and End when it removes it or cleans up. Begin keeps the
 * FloatModifier instances it adds, because End must hand back the same objects: removal matches by
 * reference, not by value.
 */
namespace BrenvoGames;

/// <summary>A buff that adds its row's values to the player's attributes, flat or in percent, while it runs.</summary>
public sealed class ChangeAttributeBuff : Buff
{
    private Dictionary<AttributeType, FloatModifier>? _floatModifierDic;

    public ChangeAttributeBuff(TBBuff row, Role? receiver, Role? caster) : base(row, receiver, caster) { }

    public override void Begin()
    {
        base.Begin();
        if (Receiver is not Player player) return;
        _floatModifierDic = new Dictionary<AttributeType, FloatModifier>(2);
        var types = _buffRow.AttributeTypes;
        for (int i = 0; i < types.Length; i++)
        {
            var numeric = player.GetAttrNumeric((AttributeType)types[i]);
            // A type without a calc entry gets 0, which matches neither kind, so it adds nothing.
            int calc = i < _buffRow.BuffEffectAttributeCalcTypes.Length ? _buffRow.BuffEffectAttributeCalcTypes[i] : 0;
            if (numeric == null || i >= _buffRow.AttributeValues.Length) continue;
            var modifier = new FloatModifier(_buffRow.AttributeValues[i]);
            // On a base of 10 alone, a value of 20 gives 12 as percent and 30 as flat.
            if (calc == (int)BuffEffectAttributeCalcType.CT_Multiple) numeric.AddPctAddModifier(modifier);
            else if (calc == (int)BuffEffectAttributeCalcType.CT_Add) numeric.AddAddModifier(modifier);
            else continue;
            _floatModifierDic[(AttributeType)types[i]] = modifier;
        }
    }

    public override void End()
    {
        base.End();
        // Also null after a first End, so the second call Cleanup makes for a buff in both its
        // lists stops here.
        if (_floatModifierDic == null) return;
        if (Receiver is Player player)
        {
            var types = _buffRow.AttributeTypes;
            for (int i = 0; i < types.Length; i++)
            {
                if (!_floatModifierDic.TryGetValue((AttributeType)types[i], out var modifier)) continue;
                var numeric = player.GetAttrNumeric((AttributeType)types[i]);
                int calc = i < _buffRow.BuffEffectAttributeCalcTypes.Length ? _buffRow.BuffEffectAttributeCalcTypes[i] : 0;
                if (calc == (int)BuffEffectAttributeCalcType.CT_Multiple) numeric?.RemovePctAddModifier(modifier);
                else numeric?.RemoveAddModifier(modifier);
            }
        }
        _floatModifierDic.Clear();
        _floatModifierDic = null;
    }
}
