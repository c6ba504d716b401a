/*
 * Exercises the player in a running WorldRun, mostly by calling its methods directly and stepping
 * frames, sometimes by pressing keys. StockBuilding stands at the other end of Take and Put: its
 * queue supplies goods, its Accepts set decides what it receives, and its list and counter record
 * the outcome. Intervals, flights and animations run on world time, so Frames repeats a call
 * before each frame while Seconds lets a delay run out. Further tests cover manning a post, the
 * choice of animation, skin changes, the net and insect modes, pooled props and per-frame
 * allocation.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>A building with a stock of goods to hand out and a list of item ids it accepts.</summary>
public sealed class StockBuilding : Building
{
    /// <summary>
    /// Holds item ids, not items: a good is spawned at the moment it is taken, so waiting stock has
    /// no scene objects.
    /// </summary>
    public readonly Queue<int> Stock = new();
    public readonly HashSet<int> Accepts = [];
    public readonly List<Item> Received = [];
    public bool OneAtATime = true;
    public int PutSounds;

    /// <summary>
    /// Start overwrites OnlyTakeOne from OneAtATime, so Make sets both. OnlyTakeOne has to be right
    /// before Start has run, and OneAtATime keeps Start from switching a free building back to one
    /// at a time.
    /// </summary>
    protected override void Start() => OnlyTakeOne = OneAtATime;

    public override Item? TakeItem()
    {
        // Null tells the player that the stock is dry; it ends a take that asked for more than
        // there is.
        if (Stock.Count == 0) return null;
        var item = Item.Spawn(Stock.Dequeue())!;
        // Parented without keeping its world position, so the good begins at the building and
        // flies to the player from there.
        item.go!.Transform.SetParent(Transform, false);
        return item;
    }

    public override bool PutItem(Item item, Action? action)
    {
        // False refuses the good and leaves it on the player's stack; the player then tries the
        // goods it still holds.
        if (!Accepts.Contains(item.ItemId)) return false;
        Received.Add(item);
        return true;
    }

    /// <summary>
    /// Counts the calls, so a test can tell a put that moved something from one that moved nothing.
    /// </summary>
    public override void PutSound() => PutSounds++;

    public static StockBuilding Make(int id, bool oneAtATime = true)
    {
        var go = new SceneObject("Stock" + id);
        var b = go.AddComponent<StockBuilding>();
        b.BuildingId = id;
        b.OneAtATime = oneAtATime;
        b.OnlyTakeOne = oneAtATime;
        return b;
    }
}

/// <summary>The player on map 1 of the real data: taking, putting, its stack, manning and its animations.</summary>
[Collection(GameCoreCollection.Name)]
public class PlayerTests
{
    /// <summary>
    /// Two goods of different height, 0.25 for the apple and 0.15 for the lemonade, so positions in
    /// the stack reveal which good lies where.
    /// </summary>
    private const int Apple = 1001, Lemonade = 21002;

    private static Player PlayerOf(WorldRun run) => run.Scene.GetPlayer()!;

    /// <summary>
    /// The action runs before its frame, so the first call happens at the current time and n calls
    /// are spread over n - 1 frame steps.
    /// </summary>
    private static void Frames(WorldRun run, int n, Action? each = null)
    {
        for (int i = 0; i < n; i++)
        {
            each?.Invoke();
            run.World.RunFrame(GameRun.Frame);
        }
    }

    [Fact]
    public void OneAtATimeBuildingsGiveOneGoodPerIntervalButAnotherBuildingAtOnce()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        Assert.Equal(4, player.Capacity);
        var a = StockBuilding.Make(1);
        var b = StockBuilding.Make(2);
        for (int i = 0; i < 10; i++) { a.Stock.Enqueue(Apple); b.Stock.Enqueue(Apple); }

        // Asked every frame for 0.3 s: one good at once, then one each time more than 0.1 s has passed.
        Frames(run, 18, () => player.Take(a));
        // At 60 frames a second 0.1 s is 6 frames. Whether rounding lets the next take through
        // after 6 frames (calls 0, 6, 12) or 7 (calls 0, 7, 14), 18 calls give three goods.
        Assert.Equal(3, player.Items.Count);
        // Another building is not held back by the last take at the first one.
        player.Take(b);
        // No frame has passed since the last call at the first building, so this take succeeds
        // only if the interval is kept per building.
        Assert.Equal(4, player.Items.Count);
        Assert.True(player.IsMax());
        // Full: nothing more is taken, however long it stands there.
        Frames(run, 30, () => { player.Take(a); player.Take(b); });
        Assert.Equal(4, player.Items.Count);
        // Ten went in and three came out before the stack was full, so the 30 further frames took
        // nothing from this building.
        Assert.Equal(7, a.Stock.Count);
    }

    [Fact]
    public void AFreeBuildingFillsTheFreeSlotsInOneCallAndADryOneGivesWhatItHas()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var free = StockBuilding.Make(3, oneAtATime: false);
        // Collects the TakeMax values, which tell whether the stack is full after a take.
        var taken = new List<bool>();
        GameEvents.TakeMax.Subscribe(GameEntry.Event, taken.Add);
        run.World.RunFrame(GameRun.Frame);

        free.Stock.Enqueue(Lemonade);
        player.Take(free); // asks for 4, gets the one there is
        Assert.Equal([Lemonade], player.Items.Select(i => i.ItemId));
        Assert.Equal([false], taken);

        for (int i = 0; i < 5; i++) free.Stock.Enqueue(Apple);
        player.Take(free);
        Assert.Equal(4, player.Items.Count);
        // One good is carried, so three slots are free: of the five apples three are taken and two
        // remain.
        Assert.Equal(2, free.Stock.Count);
        // The second call moved three goods but added a single entry: the event comes once per
        // take, after the last good.
        Assert.Equal([false, true], taken);
    }

    [Fact]
    public void EveryShowAndHideOfTheStackTellsWhetherItIsFull()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var free = StockBuilding.Make(4, oneAtATime: false);
        for (int i = 0; i < 4; i++) free.Stock.Enqueue(Apple);
        player.Take(free); // full
        // Subscribed after the filling take, so the list holds just the events of the shows and
        // hides below.
        var taken = new List<bool>();
        GameEvents.TakeMax.Subscribe(GameEntry.Event, taken.Add);

        // The mine puts the stack away and gives it back; so do the net and the insect spray.
        player.EnterMountainArea();
        player.LeaveMountainArea();
        player.SetDeinsectization();
        player.EndDeinsectization();
        // Hiding reports false although four goods are still held, and showing reports true again.
        // What counts is a full stack on view, not the number of goods alone.
        Assert.Equal([false, true, false, true], taken);
        Assert.True(player.ItemAttach!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheStackLandsAtTheRunningHeightsAndClosesUpWhenAGoodLeavesFromTheTop()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var source = StockBuilding.Make(4, oneAtATime: false);
        foreach (var id in new[] { Apple, Lemonade, Apple }) source.Stock.Enqueue(id);
        player.Take(source);
        // The height covers the goods as soon as they are taken, while they are still in flight:
        // 0.25 + 0.15 + 0.25 = 0.65.
        Assert.Equal(0.25f + 0.15f + 0.25f, player.StackHeight, 4);
        run.Seconds(0.6f); // the flights (0.5 s) land and the stack is laid out again

        var attach = player.ItemAttach!;
        // A good lies at the sum of the heights beneath it: 0, then 0.25 for the apple, then 0.25
        // + 0.15 = 0.4. Rounding removes the float error of the sums.
        Assert.Equal([0f, 0.25f, 0.4f], player.Items.Select(i => MathF.Round(i.go!.Transform.LocalPosition.Y, 4)));
        Assert.All(player.Items, i => Assert.Same(attach, i.go!.Transform.Parent));
        Assert.All(player.Items, i => Assert.Equal(Quaternion.Identity, i.go!.Transform.LocalRotation));

        // A building that takes only lemonade: the middle good leaves, the top apple drops onto the first.
        var bar = StockBuilding.Make(5);
        bar.Accepts.Add(Lemonade);
        player.Put(bar);
        Assert.Single(bar.Received);
        Assert.Equal([Apple, Apple], player.Items.Select(i => i.ItemId));
        // Read directly after Put with no frame in between, so the gap closes within the call: the
        // top apple goes from 0.4 to 0.25.
        Assert.Equal([0f, 0.25f], player.Items.Select(i => MathF.Round(i.go!.Transform.LocalPosition.Y, 4)));
        Assert.Equal(0.5f, player.StackHeight, 4);
        Assert.Equal(1, bar.PutSounds);

        // Nothing it accepts is left: the stack stays as it is and no put sound plays.
        run.Seconds(0.2f);
        player.Put(bar);
        Assert.Equal(2, player.Items.Count);
        Assert.Equal(1, bar.PutSounds);
    }

    [Fact]
    public void PutsAtTheSameBuildingWaitForTheInterval()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var source = StockBuilding.Make(6, oneAtATime: false);
        for (int i = 0; i < 4; i++) source.Stock.Enqueue(Apple);
        player.Take(source);
        var sink = StockBuilding.Make(7);
        sink.Accepts.Add(Apple);
        // Puts follow the same arithmetic as takes: 18 frames are 0.3 s and let three goods
        // through, leaving one of the four.
        Frames(run, 18, () => player.Put(sink));
        Assert.Equal(3, sink.Received.Count);
        Assert.Single(player.Items);
    }

    [Fact]
    public void AGoodHandedToAFullPlayerKeepsTheStackFull()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        Assert.Equal(4, WorldDebugCommands.GiveGoods(run.Scene, Apple, 4));
        Assert.True(player.IsMax());
        // The delivery hands one more over whatever the stack holds.
        player.Take(Item.Spawn(Apple));
        Assert.Equal(5, player.Items.Count);
        // Five goods against a capacity of four: the test for full has to be "at least", since
        // "equal" would turn false here and let the next building add more.
        Assert.True(player.IsMax());
        Assert.True(player.IsFull());
        var source = StockBuilding.Make(8);
        source.Stock.Enqueue(Apple);
        player.Take(source);
        Assert.Equal(5, player.Items.Count);
        Assert.Single(source.Stock);
    }

    [Fact]
    public void APostIsMannedAfterOneSecondOfStandingAndLeftByWalking()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        WorldDebugCommands.GiveGoods(run.Scene, Apple, 1);
        // Lets the apple's flight of 0.5 s end before the post is tried.
        run.Seconds(0.6f);
        // The post belongs to no building here, so its time advances just by what the test passes
        // to UpdateCharged.
        var post = new ChargedManager();
        Assert.True(player.CanCharged());

        post.StartCharged(player);
        Assert.Equal(ChargedStatus.CS_START, player.chargedStatus);
        Assert.Same(post, player.ChargedManager);
        Assert.True(player.HUD!.WorkProgressShown);
        Assert.Equal(Role.WorkIcon, player.HUD.WorkIcon);
        Assert.False(player.CanCharged());

        // The callback may be null because 0.99 s stays short of the second that completes the
        // manning.
        post.UpdateCharged(0.99f, null);
        Assert.Equal(ChargedStatus.CS_ING, player.chargedStatus);
        Assert.Null(post.Worker);
        Assert.Equal(0.99f, player.HUD.WorkProgress, 4);

        bool manned = false;
        // The time adds up over the calls: 0.99 + 0.01 reaches the second, which calls back, sets
        // the worker and returns the status to CS_NONE in the same update.
        post.UpdateCharged(0.01f, () => manned = true);
        Assert.True(manned);
        Assert.Same(player, post.Worker);
        Assert.Equal(ChargedStatus.CS_NONE, player.chargedStatus);
        Assert.False(player.HUD.WorkProgressShown);
        // The stack is put away while the player works at a post.
        Assert.False(player.ItemAttach!.SceneObject.ActiveSelf);

        // Walking off the post leaves it: no worker, the link cleared, the stack shown again.
        player.Move(0, 1);
        Assert.Null(post.Worker);
        Assert.Null(player.ChargedManager);
        Assert.True(player.ItemAttach.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StayChargedEndsExactlyAtOneSecond()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        // At 0.99 the player is still in progress with the stack on view; at 1.0 it is done and
        // the stack is hidden, so the limit itself counts as reached.
        Assert.False(player.StayCharged(0.99f));
        Assert.Equal(ChargedStatus.CS_ING, player.chargedStatus);
        Assert.True(player.ItemAttach!.SceneObject.ActiveSelf);
        Assert.True(player.StayCharged(1.0f));
        Assert.Equal(ChargedStatus.CS_NONE, player.chargedStatus);
        Assert.False(player.HUD!.WorkProgressShown);
        Assert.False(player.ItemAttach.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CarryingPlaysTheHugStatesAndAStatePlayingIsNotRestartedUnlessForced()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var animator = player.Animator!;
        player.PlayAction("Run", false, 1);
        Assert.Equal("Run", animator.CurrentStateName);

        WorldDebugCommands.GiveGoods(run.Scene, Apple, 1); // replays the current action as its carrying form
        Assert.Equal("HugRun", player.CurrentAction);
        player.PlayAction("Idle", false, 1);
        Assert.Equal("HugIdle", animator.CurrentStateName);
        player.PlayAction("Clean", false, 1);
        // Clean keeps its own name even with a good on view, unlike Run and Idle, which change to
        // their Hug forms.
        Assert.Equal("Clean", player.CurrentAction);

        // Hiding the stack brings the plain states back although the good is still held: the
        // choice follows what is shown, not what is carried.
        player.SetActiveAttach(false);
        player.PlayAction("Idle", false, 1);
        Assert.Equal("Idle", player.CurrentAction);

        // The state needs some running time first; at 0 a restart could not be told from no
        // restart.
        run.Seconds(0.5f);
        float time = animator.StateTime;
        player.PlayAction("Idle", false, 1);
        // No frame runs between the two readings, so the times must match exactly unless the
        // request restarted the state.
        Assert.Equal(time, animator.StateTime);
        player.PlayAction("Idle", true, 1);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void SpeedSetsTheAnimatorRateAgainstTwoPointEight()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        player.Speed = 2.8f;
        Assert.Equal(1f, player.Animator!.Speed, 4);
        player.Speed = 5.6f;
        // The rate is the speed divided by 2.8, so 5.6 gives 2. It follows the property at once,
        // with no frame in between.
        Assert.Equal(2f, player.Animator.Speed, 4);
    }

    [Fact]
    public void TheJoystickWalksFacesTheWayAndStopsAtTheWall()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var root = player.GetRoot()!;
        var start = root.Position;

        // Half a stick walks at half the speed, and the model turns to face east.
        for (int i = 0; i < 30; i++) { player.Move(0.5f, 0); run.World.RunFrame(GameRun.Frame); }
        // 30 frames are half a second: with half a stick and a speed of 4 the way is 0.5 * 4 * 0.5
        // = 1 unit, compared to one decimal.
        Assert.Equal(start.X + 0.5f * player.Speed * 0.5f, root.Position.X, 1);
        // A dot product above 0.99 allows the model to be about 8 degrees off the exact direction.
        Assert.True(Vector3.Dot(player.ModelTransform!.Forward, Vector3.UnitX) > 0.99f);
        player.Move(0, -1);
        Assert.True(player.IsMove);
        Assert.Equal("Run", player.CurrentAction);
        Assert.True(Vector3.Dot(player.ModelTransform.Forward, -Vector3.UnitZ) > 0.99f);

        // Held north for long, the walk ends against the map's back wall and stays there.
        run.World.Input.KeyDown("W");
        run.Seconds(8);
        // Measured after 8 s and again a second later; equal values mean that the player has
        // stopped although the key is still held.
        float blocked = root.Position.Z;
        run.Seconds(1);
        run.World.Input.KeyUp("W");
        Assert.Equal(blocked, root.Position.Z, 3);
        // Guards the check above: at speed 4 a free walk of 8 s covers 32 units, so ending more
        // than one unit short of that shows that something held the player back.
        Assert.True(blocked < start.Z + 8 * player.Speed - 1, "the player walked through the wall");
        run.Seconds(0.1f);
        Assert.False(player.IsMove);
        Assert.Equal("Idle", player.CurrentAction);
    }

    [Fact]
    public void ASkinChangeSwapsTheModelInPlaceAndRehomesStackCameraAndCollider()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        // Goods, a landed stack and a facing to the east are set up first, so the swap has
        // something to carry over.
        WorldDebugCommands.GiveGoods(run.Scene, Apple, 2);
        run.Seconds(0.6f);
        player.Move(1, 0);
        run.World.RunFrame(GameRun.Frame);
        var oldRoot = player.GetRoot()!;
        var at = oldRoot.Position;
        var facing = player.ModelTransform!.Forward;

        Global.Instance.EquipedSkin = 10002;
        player.ChangeCloth(10002);
        var root = player.GetRoot()!;
        Assert.NotSame(oldRoot, root);
        Assert.Equal("Player_Sailor", root.SceneObject.Name);
        Assert.Equal(at, root.Position);
        Assert.True(Vector3.Dot(facing, player.ModelTransform!.Forward) > 0.999f);
        Assert.Same(player, root.SceneObject.GetComponent<LinkRole>()!.Owner);
        // The old body gives up its link, so a lookup through it no longer leads to the player.
        Assert.Null(oldRoot.SceneObject.GetComponent<LinkRole>());
        Assert.True(root.SceneObject.GetComponent<Tarrowin.Engine.Physics.CharacterController>()!.Enabled);
        // The camera has to follow the new body's own attach point; the old one stays behind on
        // the discarded model.
        Assert.Same(root.FindDeep("CamAttach"), CameraManager.Instance.NormalCamera!.Follow);
        Assert.All(player.Items, i => Assert.Same(player.ItemAttach, i.go!.Transform.Parent));
        Assert.True(player.ItemAttach!.IsChildOf(root));
        // The goods keep their heights under the new attach point, with no frame needed to lay
        // them out again.
        Assert.Equal([0f, 0.25f], player.Items.Select(i => MathF.Round(i.go!.Transform.LocalPosition.Y, 4)));
        // The same HUD is kept and it is the only one registered, so the swap neither loses nor
        // doubles it.
        Assert.Same(player.HUD, Assert.Single(HUDManager.Instance.HUDs));

        // The skin already worn keeps the model.
        player.ChangeCloth(10002);
        Assert.Same(root, player.GetRoot());

        // The new body walks with its own controller.
        for (int i = 0; i < 30; i++) { player.Move(1, 0); run.World.RunFrame(GameRun.Frame); }
        // Half a second at speed 4 is about 2 units; more than 1 is enough to show that the new
        // controller carries the walk.
        Assert.True(player.GetRoot()!.Position.X > at.X + 1);
    }

    [Fact]
    public void CaptureModePlaysTheCaptureStatesAndIgnoresRequestsDuringTheCatch()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        player.StartCapture();
        Assert.Equal("CaptureIdle", player.CurrentAction);
        Assert.False(player.CanCharged());
        player.PlayAction("Capturing", false, 1);
        Assert.Equal("Capturing", player.CurrentAction);
        // During the catch neither a forced replay nor another action gets through. After 1.4 s
        // Run is accepted again, in its capture form, until the capture ends.
        player.PlayAction("Capturing", true, 1);
        player.PlayAction("Run", false, 1);
        Assert.Equal("Capturing", player.CurrentAction);
        run.Seconds(1.4f);
        player.PlayAction("Run", false, 1);
        Assert.Equal("CaptureRun", player.CurrentAction);
        // The catch is ended before the capture; after both, Run plays under its plain name again.
        player.EndCatch();
        player.EndCapture();
        player.PlayAction("Run", false, 1);
        Assert.Equal("Run", player.CurrentAction);
    }

    [Fact]
    public void WhenTheCaptureEndsTheCatchEndsWithItAndThePlayerWalksAgain()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        player.StartCapture();
        player.CatchThielf(new Thielf(30001));
        Assert.True(player.IsCatching);
        var at = player.GetRoot()!.Position;
        // Move is refused while the player is catching, so the position must stay exactly the
        // same.
        player.Move(1, 0);
        Assert.Equal(at, player.GetRoot()!.Position);

        // How the thief ends it once caught (or gone, or the mine entered).
        player.EndCatch();
        player.EndCapture();
        Assert.False(player.IsCatching);
        player.SetActiveAttach(true);
        Assert.True(player.ItemAttach!.SceneObject.ActiveSelf);
        for (int i = 0; i < 30; i++) { player.Move(1, 0); run.World.RunFrame(GameRun.Frame); }
        Assert.True(player.GetRoot()!.Position.X > at.X + 0.5f);
    }

    [Fact]
    public void LeavingAPostWhileTheThiefHoldsMoneyTakesUpTheNetAgain()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        run.Scene.SetThielf(new Thielf(30001) { IsGotMoney = true });
        // Its capture was ended (the mine was entered and left); the player mans a post.
        player.ChargedManager = new ChargedManager();
        player.Move(1, 0);
        // Move gives up the post, and because the scene's thief holds money the player returns to
        // capture mode instead of showing its stack.
        Assert.True(player.IsCapturing());
        Assert.Null(player.ChargedManager);
        // Exactly one net hangs on the bone and one capture area exists, so taking the net up
        // again does not add a second.
        Assert.Equal(1, player.GetRoot()!.FindDeep("BoneNet")!.ChildCount);
        var area = Assert.Single(run.World.FindObjectsOfType<CaptureArea>());
        Assert.Same(player, area.Owner);
        Assert.False(player.ItemAttach!.SceneObject.ActiveSelf);
        run.Scene.RemoveThielf();
    }

    [Fact]
    public void ASecondInsectNettedBeforeThePlayerMovesAgainFreesThePlayerToo()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        player.SetDeinsectization();
        // The second round asks for the action that was played last. If it were treated as already
        // playing and not started anew, nothing would end the catch and the player would stay
        // held.
        for (int catchNo = 1; catchNo <= 2; catchNo++)
        {
            // Standing still between the two: no other action plays in between.
            player.Deinsectization();
            Assert.True(player.IsCatching);
            // The margin of 0.2 s lets the end of the animation be noticed in a later frame.
            run.Seconds(Player.CatchAnimationSeconds + 0.2f);
            Assert.False(player.IsCatching, $"still held after catch {catchNo}");
        }
        player.EndDeinsectization();
    }

    [Fact]
    public void TheModelGoesBackToItsPoolWithoutTheNetAndInsectProps()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var root = player.GetRoot()!;
        player.StartCapture();
        player.SetDeinsectization();
        var nets = SimplePool.Instance.GetPool("Net")!;
        // Read while one net is in the player's hand, so its return must raise the count by
        // exactly one.
        int idle = nets.IdleCount;
        Assert.Equal(1, root.FindDeep("BoneNet")!.ChildCount);
        Assert.Equal(1, root.FindDeep("BoneInsect")!.ChildCount);

        player.Destroy(); // the map is left mid-capture, during a wave
        // The model is pooled too: a prop left on its bones would come back with the model at its
        // next use.
        Assert.Equal(0, root.FindDeep("BoneNet")!.ChildCount);
        Assert.Equal(0, root.FindDeep("BoneInsect")!.ChildCount);
        Assert.Equal(idle + 1, nets.IdleCount);
    }

    [Fact]
    public void ABubbleShownOverAnotherSendsTheFirstBackToItsPool()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        var pool = SimplePool.Instance.GetPool("Liuhan")!;
        player.ShowEmotion("Liuhan");
        // Idle copies stay in the world without a target, so the filter on Target picks the bubble
        // now being shown.
        var first = run.World.FindObjectsOfType<EmotionEntity>().Single(e => e.Target != null).SceneObject;
        player.ShowEmotion("Liuhan");
        // The first went back to its pool (and, the pool giving its idle copies first, is the one shown now).
        Assert.Equal(1, SPool.RecycleCount(first));
        Assert.Single(run.World.FindObjectsOfType<EmotionEntity>(), e => e.Target != null);
        player.HideEmotion("Liuhan");
        // The same object has been recycled twice by now: once when the second bubble replaced it,
        // and once when that reused copy was hidden.
        Assert.Equal(2, SPool.RecycleCount(first));
        Assert.DoesNotContain(run.World.FindObjectsOfType<EmotionEntity>(), e => e.Target != null);
    }

    [Fact]
    public void WalkingWithAStackAllocatesNothingPerFrame()
    {
        using var run = new WorldRun();
        var player = PlayerOf(run);
        WorldDebugCommands.GiveGoods(run.Scene, Apple, 3);
        // The goods must have landed, so the measured frames contain the walk with a settled stack
        // and no flights.
        run.Seconds(0.6f);
        run.World.Input.KeyDown("D");
        run.World.RunFrame(GameRun.Frame); // the stick reads the key
        run.World.RunFrame(GameRun.Frame); // the joystick screen walks the player
        // The walk itself: the stick's direction through Move, then the player's frame.
        var east = new Vector2(1, 0);
        // These frames warm up the path, so one-time allocations of the first calls fall outside
        // the measurement.
        for (int i = 0; i < 30; i++) { player.Move(east); player.Update(GameRun.Frame, GameRun.Frame); }
        var from = player.GetRoot()!.Position;
        // Measures Move and the player's own Update alone; the rest of the world's frame is left
        // out of the count.
        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < 120; i++) { player.Move(east); player.Update(GameRun.Frame, GameRun.Frame); }
        });
        // Guards the result: a player standing still could reach zero allocations without proving
        // anything about walking.
        Assert.True(player.GetRoot()!.Position.X > from.X + 0.5f, "the player did not walk");
        run.World.Input.KeyUp("D");
        // No frame runs after the key is released, so the player still counts as moving and keeps
        // the carrying run.
        Assert.True(player.IsMove);
        Assert.Equal("HugRun", player.CurrentAction);
        Assert.Equal(0, allocated);
    }
}
