namespace BrenvoGames;

/// <summary>
/// Stand-in for a customer as seats and moods meet it: sitting, eating, standing up, the big
/// eater's dishes, its mood bubble, and the angry mood that withdraws its order. The visit's
/// flow comes with the customers.
/// </summary>
public partial class Customer : Npc
{
    public SitPointState? sitPoint;
    public Kitchen? kitchen;
    public bool IsStomach;
    public float StomachEatTimer = 2f;
    public int StomachNeedNum = 3;
    public int EatStomachNum;
    public readonly List<int> eatFoods = [];
    public EmotionState ShownEmotion = EmotionState.ES_NONE;

    public Customer(int id) : base(id) => TypeId = (int)RoleType.Customer;

    public virtual void Sit(SitPointState seat)
    {
        sitPoint = seat;
        kitchen = seat.table?.GetKitchen();
    }

    public virtual void StartEat(int itemId) { }

    public virtual void EndEat(int itemId) => eatFoods.Add(itemId);

    /// <summary>Stands up; a customer that is not a big eater has finished eating for its mood record.</summary>
    public virtual void StandUp()
    {
        if (!IsStomach && EmotionModule.Instance.GetEmotion(Sid) is { } info) info.FinishEat = true;
    }

    public void AddEatStomach() => EatStomachNum++;

    public bool IsEatStomachCompelted() => EatStomachNum >= StomachNeedNum;

    public virtual void ShowEmotion(EmotionInfo info)
    {
        ShownEmotion = info.Emotion;
        if (info.Emotion == EmotionState.ES_ANGRY) Angry();
    }

    public virtual void HideEmotion() => ShownEmotion = EmotionState.ES_NONE;

    /// <summary>An angry customer's order is withdrawn, but only while it still sits on its seat: the seat may be someone else's by now.</summary>
    public virtual void Angry()
    {
        if (sitPoint != null && sitPoint.TheCustomer == this) sitPoint.RemoveMyOrder();
    }
}
