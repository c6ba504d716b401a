namespace BrenvoGames;

public static class BuffFactory
{
    /// <summary>A new buff of the row's kind (1 attributes, 2 body scale); null without a row or for another kind.</summary>
    public static Buff? CreateBuff(int id, Role? receiver, Role? caster)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBBuff>()?.GetDataRow(id);
        if (row == null) return null;
        return row.BuffEffectType switch
        {
            1 => new ChangeAttributeBuff(row, receiver, caster),
            2 => new ChangeBodyScaleBuff(row, receiver, caster),
            _ => null,
        };
    }
}
