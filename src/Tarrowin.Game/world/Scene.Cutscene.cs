/*
 * Plays the detective's cut-scene on the loaded map. The DetectiveComing event hides the UI
 * content, cuts to the cut-scene camera and switches the timeline object on; the "ThiefCutscene"
 * stop signal then cuts back to the normal camera, raises the start of the investigation and
 * switches the timeline off. The timeline object and the signal receiver belong to the map, so
 * both are checked for life before use.
 */
using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Timeline;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

// The detective's cut-scene: the timeline under the map, its camera, and the screens it hides.
public sealed partial class Scene
{
    /// <summary>Shows or hides the content of the main screen and the guide overlay during a cut-scene.</summary>
    public void TimeLineSetUIForm(bool isActive)
    {
        var ui = GameEntry.UI;
        if (ui == null) return;
        foreach (var name in new[] { "MainUI", "GuideUIForm" })
        {
            // A form that is not found, or one without a "Content" child, is passed over, so a
            // cut-scene can start with either screen missing.
            var form = ui.GetUIForm(AssetUtility.GetUIFormAsset(name));
            form?.Transform.Find("Content")?.SceneObject.SetActive(isActive);
        }
    }

    private void OnDetectiveComing(object? sender, GameEventArgs e)
    {
        TimeLineSetUIForm(false);
        var cameras = CameraManager.Instance;
        cameras.ActiveCamera(cameras.CutSceneCamera, CameraBlendStyle.Cut, null, 2f);
        ActiveDetectiveTimeline(true);
        if (StopTimeLineReceiver == null || !StopTimeLineReceiver.IsAlive())
        {
            // Without the receiver the cut-scene could never end: end it at once.
            Log.Error($"map {SceneId} has no \"Receiver\" for the cut-scene's stop signal");
            EndDetectiveCutscene();
            return;
        }
        StopTimeLineReceiver.Subscribe("ThiefCutscene", EndDetectiveCutscene);
    }

    private void EndDetectiveCutscene()
    {
        var cameras = CameraManager.Instance;
        cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.Cut, null, 2f);
        GameEvents.StartInvestigation.Raise(this);
        ActiveDetectiveTimeline(false);
    }

    public void ActiveDetectiveTimeline(bool isActive)
    {
        if (!_timelineRoot.IsAlive()) return;
        var player = _timelineRoot!.GetComponent<SequencePlayer>();
        if (player != null)
        {
            // The volume is copied to the bound audio source before the object is switched, so the
            // track starts at the volume set now, not the one at map load.
            float volume = SoundVolumeModule.Instance.data.SoundVolume;
            foreach (var track in player.Tracks)
                if (track.Name == "Audio Track" && player.GetBinding(track) is AudioSource source) source.Volume = volume;
        }
        _timelineRoot.SetActive(isActive);
        if (isActive && Global.Instance.InvestigationGuideStep > 0) GuideManager.Instance.SendGuideStepEvent(35, 0);
    }
}
