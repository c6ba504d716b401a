namespace BrenvoGames;

/// <summary>Stand-in for the stage show as its viewers meet it: a viewer sent to pay leaves its money here.</summary>
public class StagePlay
{
    public virtual void PushMoney(Viewer viewer) { }
}
