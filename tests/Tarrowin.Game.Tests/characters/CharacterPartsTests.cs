/*
 * Runs the movement, prop and attack parts of characters in a live world, advancing it by seconds
 * or single frames and then reading positions, pool counts and flags. Walking goes through a Mover
 * that switches its navigation agent on for a trip and off again at a stop or warp. Bills and bone
 * props are borrowed from pools, so the tests compare idle counts to see that they were given
 * back. The mine test depends on its order: enter the area, stand before a stone, wait for the
 * attack, walk, then leave.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Navigation;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The small parts on character models (mover, bill follower, props) and the player's attacks, on map 1.</summary>
[Collection(GameCoreCollection.Name)]
public class CharacterPartsTests
{
    /// <summary>
    /// The agent is added before the Mover so that it is already there when the Mover is attached.
    /// Until the first trip the Mover keeps it disabled.
    /// </summary>
    private static Mover NewMover(Vector3 at)
    {
        var go = new SceneObject("Walker");
        go.Transform.Position = at;
        go.AddComponent<NavigationAgent>().Speed = 2f;
        return go.AddComponent<Mover>();
    }

    [Fact]
    public void TheSameTripAsksForNoNewPathUnlessTheStoppingDistanceDiffersToTwoDecimals()
    {
        using var run = new WorldRun();
        var mover = NewMover(new Vector3(0, 0, -8));
        Assert.False(mover.agent!.Enabled);
        Assert.True(mover.IsMoveEnd);

        var dest = new Vector3(0, 0, -3);
        mover.MovePoint(dest, 0.17f);
        Assert.True(mover.agent.Enabled);
        Assert.True(mover.IsMoving);
        mover.MovePoint(dest, 0.174f); // the same to two decimals: the trip goes on as it was
        Assert.Equal(0.17f, mover.agent.StoppingDistance);
        mover.MovePoint(dest, 0.18f);
        Assert.Equal(0.18f, mover.agent.StoppingDistance);

        // The trip is 5 units at speed 2, about 2.5 seconds, so 4 seconds leave time to spare. The
        // 0.25 tolerance below leaves room for the 0.18 stopping distance.
        run.Seconds(4);
        Assert.True(mover.IsMoveEnd);
        Assert.True(Vector3.Distance(dest, mover.Transform.Position) < 0.25f);

        // A warp places the walker at once and leaves the agent off. The next MovePoint has to
        // start a trip again, even to the same destination as before.
        mover.WarpPoint(new Vector3(2, 0, -6));
        Assert.False(mover.agent.Enabled);
        Assert.Equal(new Vector3(2, 0, -6), mover.Transform.Position);
        mover.MovePoint(dest, 0.17f);
        mover.StopMove();
        Assert.False(mover.agent.Enabled);
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void ABillReachesItsTargetInItsTimeAndGoesBackToThePool()
    {
        using var run = new WorldRun();
        var pool = SimplePool.Instance.GetPool(Scene.CashPool)!;
        var bill = pool.Spawn(true);
        bill.Transform.SetParent(null, true);
        bill.Transform.Position = new Vector3(10, 0, 10);
        var target = run.Scene.GetPlayer()!.GetRoot()!;
        // Counted after the spawn, while the bill is out, so its return shows as exactly one more
        // idle object.
        int idle = pool.IdleCount;
        var follow = bill.AddComponent<FollowTarget>();
        follow.Target = target;
        follow.Duration = 0.2f;
        follow.Begin();
        float start = Vector3.Distance(bill.Transform.Position, target.Position);
        run.Seconds(0.1f);
        // Straight at the target at the pace that lands it on time, whatever the distance.
        Assert.Equal(0.5f, Vector3.Distance(bill.Transform.Position, target.Position) / start, 1);
        // 0.1 + 0.15 = 0.25 seconds is past the 0.2 duration. On arrival the follower is removed
        // from the bill too, so the pooled object does not come back out still chasing a target.
        run.Seconds(0.15f);
        Assert.Null(bill.GetComponent<FollowTarget>());
        Assert.Equal(idle + 1, pool.IdleCount);
    }

    [Fact]
    public void ABoneHoldsOnePropAndHidingAnEmptyBoneDoesNothing()
    {
        using var run = new WorldRun();
        var root = new SceneObject("Root");
        var bone = new SceneObject("BoneNet");
        bone.Transform.SetParent(root.Transform, false);
        var pool = SimplePool.Instance.GetPool("Net")!;

        // Nothing is on the bone yet: the call passes if it does not throw. The two shows that
        // follow must leave a single prop.
        BindPointUtil.HideNet(root.Transform);
        BindPointUtil.ShowNet(root.Transform);
        BindPointUtil.ShowNet(root.Transform);
        var prop = bone.Transform.GetChild(0);
        Assert.Equal(1, bone.Transform.ChildCount);
        Assert.Equal(Vector3.Zero, prop.LocalPosition);
        Assert.Equal(Quaternion.Identity, prop.LocalRotation);
        int idle = pool.IdleCount;
        BindPointUtil.HideNet(root.Transform);
        Assert.Equal(0, bone.Transform.ChildCount);
        Assert.Equal(idle + 1, pool.IdleCount);
    }

    /// <summary>
    /// With no parent given, LoadModel falls back to the scene's world transform. LinkRole on the
    /// model's root leads from the scene object back to its role, and Destroy clears the root.
    /// </summary>
    [Fact]
    public void ACharacterLoadedWithoutAParentStandsInTheMapsWorld()
    {
        using var run = new WorldRun();
        var role = new Role(1) { PrefabName = "Staff_Cleaner" };
        role.Init(null, null);
        role.LoadModel();
        Assert.Same(run.Scene.GetWorld(), role.GetRoot()!.Parent);
        Assert.Same(role, role.GetRoot()!.SceneObject.GetComponent<LinkRole>()!.Owner);
        role.Destroy();
        Assert.Null(role.GetRoot());
    }

    [Fact]
    public void InTheMineTheStandingPlayerAttacksAStoneInFrontAndWalkingBreaksTheAttackOff()
    {
        using var run = new WorldRun();
        var player = run.Scene.GetPlayer()!;
        player.EnterMountainArea();
        Assert.NotNull(player.Weapon);
        Assert.True(player.Weapon!.IsShow);
        Assert.False(player.ItemAttach!.SceneObject.ActiveSelf);
        var stone = MountainSystem.Instance.Mountains[0];
        Assert.True(stone.colider!.Enabled);

        // The player stands a metre in front of the mine's first stone, facing it.
        var model = player.ModelTransform!;
        var root = player.GetRoot()!;
        // The shift is measured from the model but applied to the root, so any offset between the
        // two is kept. Afterwards the model's position plus one unit forward is the stone's
        // position.
        root.Position += stone.Position - (model.Position + model.Forward * 1f);
        int hp = stone.curHP;
        Assert.True(player.CanAttack());

        // At the base attack speed (2.2) an attack starts once a second has passed since the last.
        run.Seconds(0.9f);
        Assert.False(player.TheSkill!.IsPlaying);
        run.Seconds(0.2f);
        Assert.True(player.TheSkill!.IsPlaying);
        run.Seconds(1.3f); // both weapon skills strike within 1.1 s at the base attack speed
        // A strike may also break the stone, so one that no longer stands counts as hit, whatever
        // its hit points read.
        Assert.True(stone.curHP < hp || !stone.IsBuild());

        var skill = player.TheSkill!;
        run.Seconds(0.5f);
        // The key stays down over all three frames because input passes on one stage per frame;
        // releasing it sooner could end the walk before the attack sees it.
        run.World.Input.KeyDown("S");
        run.World.RunFrame(GameRun.Frame); // the stick reads the key
        run.World.RunFrame(GameRun.Frame); // the joystick screen walks the player
        run.World.RunFrame(GameRun.Frame); // the walking player breaks the attack off
        run.World.Input.KeyUp("S");
        Assert.False(skill.IsPlaying);

        // Leaving the mine hides the weapon, shows the stack again and ends the buffs.
        player.LeaveMountainArea();
        Assert.False(player.Weapon.IsShow);
        Assert.True(player.ItemAttach.SceneObject.ActiveSelf);
        // A stone still standing must have its collider off once the player has left; one broken
        // by the attack passes without that.
        Assert.False(stone.IsBuild() && stone.colider!.Enabled);
    }

    [Fact]
    public void TheGuideLineRunsOnTheGroundToItsTargetAndHidesWhenThePlayerIsThere()
    {
        using var run = new WorldRun();
        var player = run.Scene.GetPlayer()!;
        var at = player.GetRoot()!.Position;
        player.StartLine(at + new Vector3(0, 3, 5));
        run.World.RunFrame(GameRun.Frame);
        var line = player.lineRender!.Line!;
        Assert.True(line.Enabled);
        // Both ends are drawn at height 0.1, so the target's 3 units of height are dropped and
        // only its x and z count.
        Assert.Equal(new Vector3(at.X, 0.1f, at.Z), line.GetPosition(0));
        Assert.Equal(new Vector3(at.X, 0.1f, at.Z + 5), line.GetPosition(1));

        // The offset is about 0.71 long (the root of 0.5), just inside the 0.8 limit. Being near
        // only hides the line: it stays started until EndLine is called.
        player.StartLine(at + new Vector3(0.5f, 0, 0.5f)); // within 0.8 of the player
        run.World.RunFrame(GameRun.Frame);
        Assert.False(line.Enabled);
        Assert.True(player.lineRender.IsStarted);

        player.EndLine();
        Assert.False(player.lineRender.IsStarted);
    }
}
