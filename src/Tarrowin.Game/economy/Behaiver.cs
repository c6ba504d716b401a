using System.Collections;
using System.Globalization;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The producer side of a production behaviour: its product points and the end of one step.</summary>
public interface IBehaivierOwner
{
    List<Transform> GetProductPoint();
    void EndProduct(int index);
}

/// <summary>
/// The look and the timing of one production step of a producer (a factory, a farm): the
/// producer decides when a step starts, the behaviour how long it takes and which slot it fills.
/// </summary>
public class Behaiver : Behaviour
{
    [NotSerialized]
    public IBehaivierOwner? Owner;

    public virtual void Product(int index, Action? callBack) { }
}

/// <summary>A timed step with the animation "Product": the callback runs at once, the step ends after <see cref="duration"/>.</summary>
public class SimpleBehaiver : Behaiver
{
    [FieldInfo("Seconds of one production step.")]
    public float duration = 2f;

    [NotSerialized] protected Animator? animator;
    [NotSerialized] protected int timerId = -1;

    protected override void Awake() => animator = SceneObject.GetComponent<Animator>();

    public override void Product(int index, Action? callBack)
    {
        animator?.Play("Product", 0, 0);
        callBack?.Invoke();
        StartTimer(index);
    }

    protected void StartTimer(int index) =>
        timerId = TimerManager.Instance.AddTimer(0, 1, duration, () =>
        {
            timerId = -1;
            Owner?.EndProduct(index);
        });

    protected override void OnDestroy()
    {
        if (timerId != -1) TimerManager.Instance.CancelTimer(timerId);
        timerId = -1;
    }
}

/// <summary>The same timed step without animation and without the callback.</summary>
public sealed class FishingBehaiver : SimpleBehaiver
{
    public override void Product(int index, Action? callBack) => StartTimer(index);
}

/// <summary>
/// The plant step: it waits for the first product point that holds only its plant, plays that
/// point's growing animation ("Product1" for the first) and fills that point.
/// </summary>
public sealed class TomatoBehaiver : Behaiver
{
    [NotSerialized] private Animator? _animator;

    [FieldInfo("Seconds the plant takes to grow one product.")]
    public float Duration = 1.5f;

    protected override void Awake() => _animator = SceneObject.GetComponent<Animator>();

    public override void Product(int index, Action? callBack) => StartTask(Grow());

    private IEnumerator Grow()
    {
        int n;
        while ((n = FreeHole()) < 0) yield return null;
        if (Owner is Farm { healthState: HealthState.illness })
        {
            Owner.EndProduct(n);
            yield break;
        }
        _animator?.Play("Product" + (n + 1).ToString(CultureInfo.InvariantCulture), 0, 0);
        yield return new Tarrowin.Engine.Tasks.WaitForSeconds(Duration);
        Owner?.EndProduct(n);
    }

    private int FreeHole()
    {
        if (Owner == null) return -1;
        var points = Owner.GetProductPoint();
        for (int i = 0; i < points.Count; i++)
            if (points[i] != null && points[i].ChildCount == 1) return i;
        return -1;
    }

    protected override void OnDestroy() => StopAllTasks();
}
