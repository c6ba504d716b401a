using System.Collections;
using System.Globalization;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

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
