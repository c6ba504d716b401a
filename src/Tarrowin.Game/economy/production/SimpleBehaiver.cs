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
    [NotSerialized] private int _stepIndex;
    [NotSerialized] private TimerCallBack? _stepEnded;

    protected override void Awake() => animator = SceneObject.GetComponent<Animator>();

    public override void Product(int index, Action? callBack)
    {
        animator?.Play("Product", 0, 0);
        callBack?.Invoke();
        StartTimer(index);
    }

    // One step runs at a time (the owner starts the next once this one ended): its index is kept
    // here and the timer's callback made once.
    protected void StartTimer(int index)
    {
        _stepIndex = index;
        timerId = TimerManager.Instance.AddTimer(0, 1, duration, _stepEnded ??= StepEnded);
    }

    private void StepEnded()
    {
        timerId = -1;
        Owner?.EndProduct(_stepIndex);
    }

    protected override void OnDestroy()
    {
        if (timerId != -1) TimerManager.Instance.CancelTimer(timerId);
        timerId = -1;
    }
}
