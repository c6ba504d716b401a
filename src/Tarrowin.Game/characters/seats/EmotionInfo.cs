namespace BrenvoGames;

/// <summary>The mood record of one seated customer.</summary>
public sealed class EmotionInfo
{
    public int Sid;
    public EmotionState Emotion = EmotionState.ES_NONE;
    public SitPointState? sitPoint;
    public bool IsBored;
    public bool InBigFishTable;
    public bool FinishEat;
    public float LastTime;
}
