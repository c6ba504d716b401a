using System.Collections;
using System.Globalization;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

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
