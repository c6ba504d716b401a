/*
 * Fires camera impulses through the ImpulseSource that Awake finds on the same object; callers
 * reach the component through the static Instance, and without a source every shake does nothing.
 */
using System.Numerics;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Shakes the map's camera with one impulse of a weak or a strong signal.</summary>
public sealed class ShakeCameraTool : Behaviour
{
    public static ShakeCameraTool? Instance { get; private set; }

    static ShakeCameraTool() => ResetRegistry.Register(typeof(ShakeCameraTool), static () => Instance = null);

    private ImpulseSource? _inpulse;

    [FieldInfo("The signal of a light hit.")]
    public ImpulseSignal? Weak;

    [FieldInfo("The signal of a heavy hit.")]
    public ImpulseSignal? Strong;

    protected override void Awake()
    {
        Instance = this;
        _inpulse = SceneObject.GetComponent<ImpulseSource>();
    }

    protected override void OnDestroy()
    {
        // Another instance may have woken since and taken the slot; the check keeps this one's end
        // from clearing it.
        if (Instance == this) Instance = null;
    }

    public void WeakShake() => ShakeWith(Weak);
    public void StrongShake() => ShakeWith(Strong);

    private void ShakeWith(ImpulseSignal? signal)
    {
        if (_inpulse == null) return;
        // The signal stays on the source afterwards, so a later Shake call fires with it too.
        _inpulse.Signal = signal;
        _inpulse.GenerateImpulse();
    }

    public void Shake() => _inpulse?.GenerateImpulse();
    public void Shake(float force) => _inpulse?.GenerateImpulse(force);
    public void Shake(Vector3 velocity) => _inpulse?.GenerateImpulse(velocity);
}
