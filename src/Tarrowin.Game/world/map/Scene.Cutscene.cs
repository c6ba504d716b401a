using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Timeline;

namespace BrenvoGames;

// The detective's cut-scene: the timeline under the map and its camera. The screens hide on
// DetectiveComing and show again on StartInvestigation by themselves. Its camera breaks in over
// whatever camera work a play has going (a cut-scene, a tour, the dance): that work waits under
// it and goes on, with its end, once the detective has gone.
public sealed partial class Scene
{
    private int _detectiveCamera;

    private void OnDetectiveComing()
    {
        var cameras = CameraManager.Instance;
        cameras.EndBreakIn(_detectiveCamera, CameraBlendStyle.Cut, 0f);
        _detectiveCamera = cameras.BreakIn(cameras.CutSceneCamera, CameraBlendStyle.Cut, 2f);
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

    private void OnStartInvestigation()
    {
        GamePlayManager.Instance.Investigate();
        InvestigationCountdown.Start();
    }

    private void EndDetectiveCutscene()
    {
        CameraManager.Instance.EndBreakIn(_detectiveCamera, CameraBlendStyle.Cut, 2f);
        _detectiveCamera = 0;
        GameEvents.StartInvestigation.Raise(this);
        ActiveDetectiveTimeline(false);
    }

    public void ActiveDetectiveTimeline(bool isActive)
    {
        if (!_timelineRoot.IsAlive()) return;
        var player = _timelineRoot!.GetComponent<SequencePlayer>();
        if (player != null)
        {
            float volume = SoundVolumeModule.Instance.data.SoundVolume;
            foreach (var track in player.Tracks)
                if (track.Name == "Audio Track" && player.GetBinding(track) is AudioSource source) source.Volume = volume;
        }
        _timelineRoot.SetActive(isActive);
        if (isActive && Global.Instance.InvestigationGuideStep > 0) GuideManager.Instance.SendGuideStepEvent(GuideStep.GS_INVESTAGTION_3, 0);
    }
}
