using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The fill ring of a pay spot's sign, its "not enough" mark and the looping fill sound, shared
/// by the pay spots and the video pads.
/// </summary>
internal sealed class PaySpotRing
{
    private Image? _progress;
    private Image? _notEnough;
    private int _soundId = -1;

    /// <summary>Finds "ProgressImage" and "NotEnoughImage" under the sign's panel.</summary>
    public void Bind(Transform? panel)
    {
        _progress = panel?.Find("ProgressImage")?.SceneObject.GetComponent<Image>();
        _notEnough = panel?.Find("NotEnoughImage")?.SceneObject.GetComponent<Image>();
    }

    public bool HasRing => _progress != null;
    public float? Fill => _progress?.FillAmount;
    public bool NotEnoughShown => _notEnough is { } i && i.SceneObject.ActiveSelf;

    public void SetFill(float amount)
    {
        if (_progress != null) _progress.FillAmount = Math.Clamp(amount, 0f, 1f);
    }

    public void ShowNotEnough(bool show)
    {
        if (_notEnough != null && _notEnough.SceneObject.ActiveSelf != show) _notEnough.SceneObject.SetActive(show);
    }

    /// <summary>Starts the fill sound unless it already runs; it is not restarted at every step.</summary>
    public void PlayFillSound()
    {
        if (_soundId == -1) _soundId = SoundVolumeModule.Instance.PlaySound(TradeArea.FillSound, SoundVolumeModule.SceneGroup, true, 0);
    }

    public void StopFillSound()
    {
        if (_soundId == -1) return;
        SoundVolumeModule.Instance.StopSound(_soundId);
        _soundId = -1;
    }
}
