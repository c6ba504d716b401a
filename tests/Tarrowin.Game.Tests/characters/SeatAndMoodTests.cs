/*
 * Runs a table with two seats, its kitchen and the mood module through whole customer visits:
 * sitting, eating, leaving a dirty seat, cleaning, and the mood rolls along the way. Time moves
 * only when a test asks for it: seats advance by the seconds passed to Update, while the mood
 * module compares each record's start with a clock that reads a field of the test. Random draws
 * come from a queue, so a test lists them in the order they are consumed. The helpers bring a seat
 * to a known stage, and the tests then check the links between seat, person, work record and
 * kitchen from each side.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the emotion
/// module, the spawner and the random source are reached through statics, so parallel tests would
/// overwrite each other's clock and draws.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class SeatAndMoodTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the first
    /// scene object or module is touched.
    /// </summary>
    private readonly CharacterFixture _fixture = new();
    private readonly DiningTable _table;
    private readonly Kitchen _kitchen;
    private float _now = 100;

    public SeatAndMoodTests()
    {
        _kitchen = new SceneObject("Kitchen").AddComponent<Kitchen>();
        _table = new SceneObject("Table").AddComponent<DiningTable>();
        _table.Kitchen = _kitchen;
        var points = new List<SitPoint>();
        for (int i = 0; i < 2; i++)
        {
            var sit = new SceneObject("Sit" + i);
            var eat = new SceneObject("Eat" + i);
            points.Add(new SitPoint { SitTransform = sit.Transform, EatTransform = eat.Transform });
        }
        _table.InitSits(points);
        // The lambda captures this test instance, not the value 100, so assigning _now later moves
        // the module's time.
        EmotionModule.Instance.Clock = () => _now;
        // In order: shortest wait 5, longest wait 10, anger rate 10, boredom rate 20. The rates
        // stack on a single roll: anger takes rolls up to 10, boredom the next 20 up to 30, and
        // anything higher changes nothing.
        EmotionModule.Instance.SetRates(5, 10, 10, 20);
    }

    public void Dispose() => _fixture.Dispose();

    private SitPointState SeatA => _table.SitStates[0];
    private SitPointState SeatB => _table.SitStates[1];

    /// <summary>
    /// The goal asks for one dish, so a single finished meal completes it and empties the seat;
    /// tests wanting a longer stay raise Num afterwards. The mood record is added last, when the
    /// seat already holds the customer, and starts at the current _now.
    /// </summary>
    private static Customer Seated(SitPointState seat, bool bigEater = false)
    {
        var c = new Customer(20001) { IsStomach = bigEater };
        c.PushGoal(new Goal { IsSitGoal = true, Num = 1 });
        SpawnerManager.Instance.AddNpc(c);
        seat.SetSit(c);
        EmotionModule.Instance.AddEmotion(c.Sid, seat);
        return c;
    }

    private static Cleanner NewCleaner()
    {
        var c = new Cleanner(10701) { TypeId = (int)RoleType.Cleanner };
        c.Init(null, null);
        c.PushGoal(new Goal { Num = 1 });
        return c;
    }

    // The cleaner as the table sends it: the seat's record names it the worker.
    private static void SendCleaner(SitPointState seat, Cleanner cleaner)
    {
        // Both directions are linked before ClearDirty: the cleaner knows the record and the
        // record knows its worker. The tests rely on the two agreeing when the work ends or
        // changes hands.
        cleaner.ChargedManager = seat.chargedManager;
        seat.chargedManager.Worker = cleaner;
        seat.ClearDirty(cleaner);
    }

    /// <summary>
    /// Gets dirt the way the game does, by one full meal, instead of setting the state. The mood
    /// record is then removed so that the departed customer takes no part in later rolls.
    /// </summary>
    private void Dirty(SitPointState seat)
    {
        var c = Seated(seat);
        seat.PutItem(new Item(21002, null, ""));
        seat.Update(GameEntry.Constant!.ConstantData.EatSpeed);
        Assert.Equal(CleanState.CS_DIRTY, seat.State);
        EmotionModule.Instance.RemoveEmotion(c.Sid);
    }

    [Fact]
    public void ASeatGoesFromFreeThroughEatingAndDirtyBackToFree()
    {
        var seat = SeatA;
        Assert.True(seat.IsFree);
        seat.IsLocked = true; // reserved by the table for a walking customer
        Assert.False(seat.IsFree);

        var customer = Seated(seat);
        Assert.True(seat.IsBusy);
        Assert.Same(seat, customer.sitPoint);
        Assert.Same(_kitchen, customer.kitchen);

        // Set by hand so that the check below proves PutItem clears it when the dish lands.
        seat.IsItemFlying = true;
        seat.PutItem(new Item(21002, null, ""));
        Assert.False(seat.IsItemFlying);
        Assert.Equal(EatState.ES_EAT, seat.EatState);
        float eat = GameEntry.Constant!.ConstantData.EatSpeed;
        // Eating time adds up over calls: 0.1 s short of EatSpeed the dish is still being eaten,
        // and the next 0.1 s finishes it. That last step also completes the one-dish goal, so the
        // customer leaves and the seat turns dirty in the same update.
        seat.Update(eat - 0.1f);
        Assert.Equal(EatState.ES_EAT, seat.EatState);
        seat.Update(0.1f);
        Assert.Equal(EatState.ES_NONE, seat.EatState);
        Assert.Equal([21002], customer.eatFoods);
        Assert.Equal(CleanState.CS_DIRTY, seat.State);
        Assert.Null(seat.TheCustomer);
        Assert.False(seat.IsBusy || seat.IsLocked);
        Assert.True(seat.CanClear());

        var cleaner = NewCleaner();
        SendCleaner(seat, cleaner);
        Assert.True(seat.IsBusy);
        // A dirty seat with a cleaner at work can't be claimed again, although its state stays
        // dirty until the full time has passed.
        Assert.False(seat.CanClear());
        seat.Update(2.9f);
        Assert.Equal(CleanState.CS_DIRTY, seat.State);
        seat.Update(0.1f); // the cleaner's CleanSpeed is 3 s
        Assert.Equal(CleanState.CS_VERY_CLEAN, seat.State);
        Assert.Null(seat.TheCleanner);
        Assert.True(seat.IsFree);
        // Finishing the seat also reports to the cleaner's goal: 1 of 1 done, so the goal counts
        // as finished.
        Assert.Equal(1, cleaner.CurrentGoal!.CompeleteNum);
        Assert.True(cleaner.CurrentGoalFinished());
    }

    [Fact]
    public void ACustomerWithMoreToEatOrdersAgainInsteadOfStandingUp()
    {
        var customer = Seated(SeatA);
        // One dish of two leaves the goal open, so the customer keeps the seat and exactly one new
        // order for it waits in the kitchen.
        customer.CurrentGoal!.Num = 2;
        SeatA.PutItem(new Item(21002, null, ""));
        SeatA.Update(GameEntry.Constant!.ConstantData.EatSpeed);
        Assert.Same(customer, SeatA.TheCustomer);
        Assert.Same(SeatA, Assert.Single(_kitchen.Orders).SitState);
    }

    [Fact]
    public void ABigEatersDishesAreEatenInTurnEachAfterItsTime()
    {
        var customer = Seated(SeatA, bigEater: true);
        // One second a dish and two dishes needed, so the visit ends after two updates of 1 s. The
        // model is switched before the dishes arrive, which makes them queue in StomachList; the
        // prefab names show which one was eaten first.
        customer.StomachEatTimer = 1;
        customer.StomachNeedNum = 2;
        SeatA.SetModel(SitModel.Stomach);
        SeatA.PutItem(new Item(21002, null, "first"));
        SeatA.PutItem(new Item(21003, null, "second"));
        Assert.Equal(2, SeatA.StomachList.Count);
        SeatA.Update(1);
        Assert.Equal("second", Assert.Single(SeatA.StomachList).Prefab);
        SeatA.Update(1);
        Assert.Equal(SitModel.Normal, SeatA.SitModel);
        Assert.Equal(CleanState.CS_DIRTY, SeatA.State);
    }

    [Fact]
    public void APlayerWhoWalksAwayFromCleaningLeavesTheSeatDirtyToBeCleanedFromZero()
    {
        Dirty(SeatA);
        var player = CharacterFixture.NewPlayer();
        // The player steps on the seat: the table links it and makes it the record's worker at once.
        player.ChargedManager = SeatA.chargedManager;
        SeatA.chargedManager.StayCharged = player;
        SeatA.chargedManager.SuccessCharged(SeatA.SuccessCharged);
        SeatA.ClearDirty(player);
        Assert.Same(player, SeatA.TheCleanner);
        SeatA.Update(1.5f);
        Assert.Equal(1.5f, SeatA.Interval, 4);

        // Breaking off must clear the worker on the seat and on its record, or the seat could not
        // be claimed again. The 1.5 s already spent are dropped, so the next cleaning needs its
        // full time.
        player.BreakOffWork();
        Assert.Null(SeatA.TheCleanner);
        Assert.Null(SeatA.chargedManager.Worker);
        Assert.Equal(CleanState.CS_DIRTY, SeatA.State);
        Assert.True(SeatA.CanClear());
        Assert.Equal(0f, SeatA.Interval);
    }

    [Fact]
    public void ACleanerThatFinishedASeatIsNotUnlinkedFromItsNextSeatWhenThePlayerCleansTheFirst()
    {
        Dirty(SeatA);
        Dirty(SeatB);
        var cleaner = NewCleaner();
        SendCleaner(SeatA, cleaner);
        SeatA.Update(3);
        Assert.True(SeatA.IsFree);
        // The finished seat must let go of its worker. A leftover reference to the cleaner would
        // let the player's takeover of seat A below cut the cleaner's link to seat B.
        Assert.Null(SeatA.chargedManager.Worker);
        SendCleaner(SeatB, cleaner);

        Dirty(SeatA);
        var player = CharacterFixture.NewPlayer();
        player.ChargedManager = SeatA.chargedManager;
        SeatA.chargedManager.StayCharged = player;
        SeatA.chargedManager.SuccessCharged(SeatA.SuccessCharged);
        SeatA.ClearDirty(player);

        Assert.Same(SeatB.chargedManager, cleaner.ChargedManager);
        Assert.Same(cleaner, SeatB.TheCleanner);
        SeatB.Update(3);
        Assert.True(SeatB.IsFree);
    }

    /// <summary>
    /// Roll 10 is still anger and 30 still boredom, so both limits are inclusive. When the kitchen
    /// is already cooking this seat's order anger is ruled out, and the same roll of 10 falls
    /// through to boredom.
    /// </summary>
    [Theory]
    [InlineData(10, false, EmotionState.ES_ANGRY)]   // the kitchen cooks another seat's order
    [InlineData(10, true, EmotionState.ES_BORING)]   // the kitchen cooks this seat's order
    [InlineData(25, false, EmotionState.ES_BORING)]
    [InlineData(30, false, EmotionState.ES_BORING)]
    [InlineData(31, false, EmotionState.ES_NONE)]
    public void ARollGivesAngerBoredomOrNothingByTheRates(int roll, bool cookingThisSeat, EmotionState mood)
    {
        var customer = Seated(SeatA);
        Seated(SeatB);
        _kitchen.CurrentFoodOrdel = new FoodOrder(cookingThisSeat ? SeatA : SeatB);
        // The first draw is the wait in seconds, the second the roll for the customer in seat A.
        // With the clock at 200 the record is 100 s old, well past a wait of 5.
        GameRandom.Source = new QueuedRandom(5, roll, 99);
        _now = 200;
        EmotionModule.Instance.Update(1f, 1f);
        Assert.Equal(mood, EmotionModule.Instance.GetEmotion(customer.Sid)!.Emotion);
        Assert.Equal(mood, customer.ShownEmotion);
    }

    [Theory]
    // (bored before eating, dish, roll of 0..99, mood while eating, mood after the till)
    [InlineData(false, 21002, 99, EmotionState.ES_NONE, EmotionState.ES_HAPPY)]      // a plain dish, no luck
    [InlineData(false, 21002, 20, EmotionState.ES_DELICIOUS, EmotionState.ES_HAPPY)] // the roll is within the 20 % chance
    [InlineData(false, 21008, 99, EmotionState.ES_DELICIOUS, EmotionState.ES_HAPPY)] // a dish that always delights
    [InlineData(true, 21002, 99, EmotionState.ES_NONE, EmotionState.ES_NONE)]        // bored: the mood goes, no smile at the till
    public void EatingBringsDelightOrEndsBoredomAndOnlyACustomerNeverBoredPaysHappily(bool bored, int dish, int roll, EmotionState eating, EmotionState paid)
    {
        var customer = Seated(SeatA);
        customer.CommonProbability = 20;     // the shipped delight chance
        customer.DeliciousFoods.Add(21008);  // and a dish that always delights
        var info = EmotionModule.Instance.GetEmotion(customer.Sid)!;
        // IsBored outlives the mood itself: eating resets Emotion to none, but the flag stays set,
        // and that is what withholds the smile at checkout.
        if (bored) info.Emotion = EmotionState.ES_BORING;
        GameRandom.Source = new QueuedRandom(roll);
        customer.StartEat(dish);
        Assert.Equal(eating, info.Emotion);
        Assert.Equal(bored, info.IsBored);
        customer.EndEat(dish);
        Assert.Equal(EmotionState.ES_NONE, info.Emotion); // the delight lasts while the dish is eaten
        customer.Checkout();
        Assert.Equal(paid, info.Emotion);
    }

    [Fact]
    public void RollsComeOnceASecondAndOnlyAfterMoreThanTheDrawnWait()
    {
        var customer = Seated(SeatA); // its record starts at now = 100
        var module = EmotionModule.Instance;
        var info = module.GetEmotion(customer.Sid)!;
        // The first pass takes one 5 as its wait; the second takes the other 5 as its wait and 15
        // as its roll, which lies above anger's 10 and within boredom's 30.
        GameRandom.Source = new QueuedRandom(5, 5, 15);

        _now = 105; // exactly the drawn 5 s: not yet
        module.Update(1f, 1f);
        Assert.Equal(EmotionState.ES_NONE, info.Emotion);
        _now = 105.5f;
        module.Update(0.5f, 0.5f); // less than a second since the last roll pass: nothing is drawn
        // Two values left means the first pass drew only its wait and stopped before rolling, and
        // the half-second update drew nothing. The next half second completes a full one and
        // allows a pass.
        Assert.Equal(2, ((QueuedRandom)GameRandom.Source).Values.Count);
        module.Update(0.5f, 0.5f);
        Assert.Equal(EmotionState.ES_BORING, info.Emotion);
        // The roll restarts the wait from 105.5, so at 111 there are 5.5 s behind it, again more
        // than 5.
        Assert.Equal(105.5f, info.LastTime);
        Assert.Equal(1, module.BoringNum);

        // A bored customer can be rolled again; an angry one is left alone.
        GameRandom.Source = new QueuedRandom(5, 0, 5, 50);
        _now = 111;
        module.Update(1f, 1f);
        Assert.Equal(EmotionState.ES_ANGRY, info.Emotion);
        _now = 130;
        module.Update(1f, 1f);
        Assert.Equal(EmotionState.ES_ANGRY, info.Emotion);
        Assert.Equal(1, module.AngryNum);
    }

    [Fact]
    public void ACustomerWhoLeftItsSeatGetsNoRollThatWithdrawsTheNextCustomersOrder()
    {
        var bigEater = Seated(SeatA, bigEater: true);
        SeatA.SetUp(21002); // it stands up; as a big eater its record is not marked finished
        _kitchen.Orders.Clear(); // the order it placed when its offer could not be shown
        var next = new Customer(20001);
        SeatA.SetSit(next);
        EmotionModule.Instance.RemoveEmotion(next.Sid); // only the big eater's record rolls here
        _kitchen.PlaceOrder(SeatA);
        int angry = EmotionModule.Instance.AngryNum;

        // Roll 0 would normally mean anger. The record still points at seat A, but another
        // customer sits there now, so the roll must change neither the mood, the anger count nor
        // the waiting order.
        GameRandom.Source = new QueuedRandom(5, 0); // an angry roll for the big eater
        _now = 200;
        EmotionModule.Instance.Update(1f, 1f);
        Assert.Equal(EmotionState.ES_NONE, EmotionModule.Instance.GetEmotion(bigEater.Sid)!.Emotion);
        Assert.Same(SeatA, Assert.Single(_kitchen.Orders).SitState);
        Assert.Equal(angry, EmotionModule.Instance.AngryNum);
        Assert.Same(next, SeatA.TheCustomer);
    }

    [Fact]
    public void TheMapsCountersAreSavedWhenTheMapIsLeftAndEachCustomerCountsOnce()
    {
        var module = EmotionModule.Instance;
        // Totals are carried over through the cache, so the test compares with a baseline instead
        // of assuming zero.
        int before = module.TotalCustomers;
        var customer = Seated(SeatA);
        // A second record for the same Sid must not raise the total.
        module.AddEmotion(customer.Sid, SeatA);
        SeatA.ForceLeave(); // leaving early still counted
        Assert.Equal(before + 1, module.TotalCustomers);
        module.ChangeEmotion(customer.Sid, new EmotionInfo { Sid = customer.Sid, Emotion = EmotionState.ES_HAPPY, sitPoint = SeatA });
        module.ChangeEmotion(424242, new EmotionInfo { Emotion = EmotionState.ES_HAPPY }); // not seated: ignored
        Assert.Equal(1, module.GoodComments);

        module.Shut();
        // The default of -1 tells a missing key from a saved 0, which matters for the anger count
        // below.
        Assert.Equal(before + 1, Global.Instance.GetIntCache("Tarrowin.TotalCustomers1", -1));
        Assert.Equal(1, Global.Instance.GetIntCache("Tarrowin.GoodComments1", -1));
        Assert.Equal(0, Global.Instance.GetIntCache("Tarrowin.AngryNum1", -1));
        Assert.Equal(0, module.Count);

        module.Init();
        Assert.Equal(before + 1, module.TotalCustomers);
        Assert.Equal(1, module.GoodComments);
        Assert.Equal((5, 10, 10, 20), (module.MinTime, module.MaxTime, module.AngryRate, module.BoringRate));
    }

    [Fact]
    public void ABigEaterLeavingAngryTakesItsQueueAndModelWithIt()
    {
        var bigEater = Seated(SeatA, bigEater: true);
        bigEater.StomachEatTimer = 1;
        SeatA.SetModel(SitModel.Stomach);
        SeatA.PutItem(new Item(21002, null, ""));
        SeatA.PutItem(new Item(21002, null, ""));
        SeatA.Update(1); // one eaten, one still queued
        // The early leaver frees the seat without making it dirty. Its leftover dish must go too,
        // or the next customer's eatFoods would not hold 21003 alone.
        SeatA.ForceLeave();
        Assert.True(SeatA.IsFree);
        Assert.Empty(SeatA.StomachList);
        Assert.Equal(SitModel.Normal, SeatA.SitModel);

        // The next customer's dish is its own and is eaten the normal way.
        var next = Seated(SeatA);
        SeatA.PutItem(new Item(21003, null, ""));
        Assert.Equal(EatState.ES_EAT, SeatA.EatState);
        SeatA.Update(GameEntry.Constant!.ConstantData.EatSpeed);
        Assert.Equal([21003], next.eatFoods);
    }
}
