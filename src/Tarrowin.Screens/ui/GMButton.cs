using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The standard button of every screen: a second tap within 0.3 s of game time is swallowed
/// (no listener, no sound), and an accepted tap plays the click sound after its listeners.
/// </summary>
public class GMButton : Button
{
    public const int ClickSoundId = 2;

    /// <summary>Run when the button is pressed.</summary>
    public Action? OnDown { get; set; }

    /// <summary>Run when the button is released.</summary>
    public Action? OnUp { get; set; }

    [FieldInfo("Seconds of game time within which a second tap is ignored.")]
    public float _interval = 0.3f;

    // Game time of the last accepted tap; none yet at creation, so the very first tap of a run
    // counts even in the run's first 0.3 s.
    private float _timer = float.NegativeInfinity;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        OnDown?.Invoke();
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        OnUp?.Invoke();
    }

    public override void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        float now = World.Time.TimeSinceStart;
        if (now - _timer < _interval) return;
        _timer = now;
        Press();
        SoundVolumeModule.Instance.PlaySound(ClickSoundId, SoundVolumeModule.SceneGroup, false, 0);
    }
}
