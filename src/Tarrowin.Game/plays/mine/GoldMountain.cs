/*
 * Carries one dropped ore chunk or gem from spawn to removal as a small state machine, which its
 * owner advances by calling Update. Init must run after the model is set: it looks up the player
 * and enters the fly state, and before that Update does nothing. A chunk waits out its fall, rests
 * until the player is in reach, pays its ore, then homes in on the player; a gem replaces this
 * with a shorter wait and a pick-up that opens a screen. Both end in the destroy state, which is
 * just a flag: the owner polls IsDestory and calls Shut.
 */
using System.Numerics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// One ore chunk of a broken stone: it bursts out under physics, settles, and once the player in
/// the mine area comes within the attraction range it pays its ore into the wallet, shows the
/// price over the player and flies into the player.
/// </summary>
public class GoldMountain
{
    public const float FlySeconds = 1f;
    public const float BodyKeptSeconds = 1f;
    public const float ColliderKeptSeconds = 3f;
    public const float BackOffSeconds = 0.1f;
    public const float BackOffSpeed = 5f;
    public const float CollectSpeed = 15f;
    /// <summary>
    /// Compared with a squared distance, so 0.04 means the chunk has arrived when it is less than
    /// 0.2 from the player's root.
    /// </summary>
    public const float ArrivedSquared = 0.04f;

    public GoldMountainState State = GoldMountainState.GMS_None;
    public int Price;
    public SceneObject? GO;
    public Rigidbody? rigibody;
    public BoxCollider? colider;
    protected Player? _player;
    /// <summary>
    /// Seconds since the current state began, restarted on entering fly, still and collect, so each
    /// time limit counts from there.
    /// </summary>
    protected float _addElapsedSeconds;

    /// <summary>Run when the chunk reaches the player.</summary>
    public Action? CollectCompeleted;

    public virtual bool IsDestory() => State == GoldMountainState.GMS_Destory;

    public virtual void Init()
    {
        _addElapsedSeconds = 0;
        State = GoldMountainState.GMS_Fly;
        _player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
        // State and player are already set, so a chunk without a live model still moves on to
        // resting, but InReach then keeps it from being collected.
        if (!GO.IsAlive()) return;
        // A pooled model may still carry these components from an earlier use, so they are reused
        // if found. The collider is switched on again because collecting or a long rest switches
        // it off.
        colider = GO!.GetComponent<BoxCollider>() ?? GO.AddComponent<BoxCollider>();
        colider.Size = new Vector3(0.3f, 0.25f, 0.3f);
        colider.Center = new Vector3(0, 0.12f, 0);
        colider.Enabled = true;
        rigibody = GO.GetComponent<Rigidbody>() ?? GO.AddComponent<Rigidbody>();
        var constants = GameEntry.Constant?.ConstantData;
        rigibody.UseGravity = true;
        rigibody.IsKinematic = false;
        rigibody.Mass = constants?.GoldMass ?? 1.5f;
        rigibody.WakeUp();
        float r = InsideUnitCircle().X;
        // The sideways push is along X only. With the fallback values and r = 0.5 the impulse is
        // (1.25, -2, 0), which at mass 1.5 changes the speed by about 0.83 sideways and 1.33
        // downward.
        rigibody.AddForce(new Vector3(r * (constants?.GoldForceXZ ?? 2.5f), -(constants?.GlodYForce ?? 2f), 0), ForceMode.Impulse);
    }

    internal virtual void Update(float elapseSeconds, float realElapseSeconds)
    {
        switch (State)
        {
            case GoldMountainState.GMS_Fly:
                _addElapsedSeconds += elapseSeconds;
                if (_addElapsedSeconds < FlySeconds) return;
                _addElapsedSeconds = 0;
                State = GoldMountainState.GMS_Still;
                return;
            case GoldMountainState.GMS_Still:
                _addElapsedSeconds += elapseSeconds;
                // The body goes after 1 second of rest and the collider after 3; in the other
                // order the chunk could fall through the ground. The call repeats on later frames,
                // which RemoveBody allows by accepting a missing body.
                if (_addElapsedSeconds >= BodyKeptSeconds) RemoveBody();
                if (_addElapsedSeconds >= ColliderKeptSeconds && colider.IsAlive()) colider!.Enabled = false;
                // Tested from the first resting update, so a chunk can be collected while it still
                // has its body. Resting has no time limit.
                if (InReach(AttractionRange())) StartCollect();
                return;
            case GoldMountainState.GMS_Collect:
                _addElapsedSeconds += elapseSeconds;
                Fly(elapseSeconds);
                return;
        }
    }

    public virtual void Shut()
    {
        // The body comes off before the model is released, so a recycled model does not go back
        // still under physics.
        RemoveBody();
        ReleaseModel();
        colider = null;
    }

    /// <summary>The model goes back to the pool named like it, and the player is forgotten.</summary>
    protected void ReleaseModel()
    {
        if (GO.IsAlive())
        {
            var pool = SimplePool.Instance.GetPool(GO!.Name);
            if (pool != null) pool.Recycle(GO);
            else GO.World.Destroy(GO);
        }
        // Dropping the reference makes a second call skip the release, so the same model is not
        // recycled twice.
        GO = null;
        _player = null;
    }

    public Vector3 Position => GO.IsAlive() ? GO!.Transform.Position : Vector3.Zero;

    private float AttractionRange() => _player?.GetAttrNumeric(AttributeType.Attr_AdsorbRange)?.Value ?? 0;

    /// <summary>The player is in the mine area and more than 0, at most <paramref name="range"/> away on the ground plane.</summary>
    protected bool InReach(float range)
    {
        if (_player == null || !_player.InMountaArea || !GO.IsAlive() || _player.GetRoot() is not { } root) return false;
        var d = root.Position - GO!.Transform.Position;
        float flat = d.X * d.X + d.Z * d.Z;
        // Both sides are squared: at range 0.5 an offset of 0.3 on X and 0.3 on Z gives 0.18,
        // within 0.25. Height is ignored, and range 0, which AttractionRange gives without a
        // player, accepts nothing.
        return flat > 0 && flat <= range * range;
    }

    /// <summary>
    /// Pays when the flight starts, not on arrival, so losing the model or the player on the way
    /// costs no ore. Leaving the still state here keeps the payment to one. The caller must have
    /// checked InReach, which guarantees a player.
    /// </summary>
    private void StartCollect()
    {
        _addElapsedSeconds = 0;
        RemoveBody();
        if (colider.IsAlive()) colider!.Enabled = false;
        State = GoldMountainState.GMS_Collect;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, Price, CostType.GAD_MOUNTAIN);
        // The chunk lay unstored: the ore is saved at this frame's end (with every chunk taken in it).
        Global.Instance.SaveTogether();
        FieldPlayFigures.ChunksCollected++;
        FieldPlayFigures.OreCollected += Price;
        var r = InsideUnitCircle();
        var texts = FloatingTextManager.Instance;
        var root = _player!.GetRoot();
        // The text starts up to 0.7 to either side and 1.5 to 2.2 above the root: r = (0.5, -0.4)
        // gives the offset (0.35, 1.5, 0).
        texts.AddTextData(root?.Position ?? Vector3.Zero, texts.GetPriceText(Price), FloatingTextType.GoldCoin, root,
            new Vector3(0.7f * r.X, 1.5f + MathF.Max(0.7f * r.Y, 0), 0));
    }

    private void Fly(float elapseSeconds)
    {
        // With the model or the player gone the chunk ends at once, and CollectCompeleted is not
        // run.
        if (!GO.IsAlive() || _player?.GetRoot() is not { } root)
        {
            State = GoldMountainState.GMS_Destory;
            return;
        }
        var t = GO!.Transform;
        var target = root.Position;
        // For the first 0.1 seconds the chunk backs off level with the ground, about 0.5 in total,
        // before it turns. The length test avoids normalizing a zero vector, which would give NaN.
        if (_addElapsedSeconds <= BackOffSeconds)
        {
            var away = t.Position - target;
            away.Y = 0;
            if (away.LengthSquared() > 1e-12f) t.Position += Vector3.Normalize(away) * BackOffSpeed * elapseSeconds;
            return;
        }
        var to = target - t.Position;
        float step = CollectSpeed * elapseSeconds;
        // A step that would reach or pass the target lands on it, so a long frame cannot
        // overshoot. At 1/60 second a step is 0.25.
        t.Position = to.LengthSquared() <= step * step ? target : t.Position + Vector3.Normalize(to) * step;
        if ((target - t.Position).LengthSquared() >= ArrivedSquared) return;
        State = GoldMountainState.GMS_Destory;
        CollectCompeleted?.Invoke();
    }

    private void RemoveBody()
    {
        if (!rigibody.IsAlive())
        {
            rigibody = null;
            return;
        }
        rigibody!.IsKinematic = true;
        rigibody.Sleep();
        rigibody.SceneObject.World.Destroy(rigibody);
        rigibody = null;
    }

    protected static Vector2 InsideUnitCircle()
    {
        var r = GameRandom.Source;
        while (true)
        {
            // Draws points in the square from -1 to 1 and keeps the first one inside the circle,
            // about 79 in 100, which spreads the results evenly over the disc.
            var v = new Vector2(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>
/// The gem a broken gem stone drops, with its effect following it; the player in the mine area
/// who steps within 0.5 of it takes it, and the mining-buff offer opens.
/// </summary>
public sealed class Gem : GoldMountain
{
    public const float LandSeconds = 0.5f;

    public int ID;
    public TBAddition? Row;
    public StoneType StoneType;
    public float pickRange = 0.5f;
    private float _elapseSeconds;
    private AutoFollowEffect? _effect;

    /// <summary>Times the buff offer opened for a picked gem (the run report's "gemsPicked").</summary>
    public static int PickedCount;

    static Gem() => ResetRegistry.Register(typeof(Gem), static () => PickedCount = 0);

    /// <summary>
    /// Leaves out the base version, so a gem gets no collider, body or impulse here. Row, GO and
    /// the model's position must be set first, because the effect is placed at the position read
    /// now.
    /// </summary>
    public override void Init()
    {
        _player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
        _elapseSeconds = 0;
        State = GoldMountainState.GMS_Fly;
        if (Row == null || string.IsNullOrEmpty(Row.Effects) || !GO.IsAlive()) return;
        var at = GO!.Transform.Position;
        _effect = EntityHelper.ShowAutoFollowEffect(Row.Effects, 0, GO.Transform, go => go.Transform.Position = at);
        if (_effect != null) _effect.resident = true;
    }

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        switch (State)
        {
            case GoldMountainState.GMS_Fly:
                _elapseSeconds += elapseSeconds;
                if (_elapseSeconds >= LandSeconds) State = GoldMountainState.GMS_Still;
                return;
            case GoldMountainState.GMS_Still:
                if (!InReach(pickRange)) return;
                // Set before the screen opens, so a later update cannot pick the same gem again.
                State = GoldMountainState.GMS_Destory;
                PickedCount++;
                Game.OpenForm(ScreenNames.MiningBuffUI, Constant.UIGroupNames.TipGroup, ID);
                return;
        }
    }

    public override void Shut()
    {
        ReleaseModel();
        if (_effect.IsAlive()) _effect!.Clear();
        _effect = null;
    }
}
