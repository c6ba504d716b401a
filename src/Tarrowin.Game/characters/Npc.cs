namespace BrenvoGames;

/// <summary>
/// Stand-in for the non-player character base: the count of finished goals and whether the
/// current goal is done. Goals and the state machine come with the NPC base.
/// </summary>
public class Npc : Role
{
    public int GoalCompeleteNum;

    /// <summary>How many finished goals end the current goal (1 unless set).</summary>
    public int GoalNeedNum = 1;

    public Npc(int id) : base(id) { }

    public void AddGoalCompeleteNum() => GoalCompeleteNum++;

    public bool CurrentGoalFinished() => GoalCompeleteNum >= GoalNeedNum;
}
