/*
 * Loads a small scene with a two-second cutscene from JSON and steps it frame by frame. Activating
 * the cutscene's object starts its SequencePlayer, which then drives the thief, the camera anchor,
 * the music and a signal by its own time. The signal at the end reaches StopReceiver, which stops
 * the player from inside the callback. The second test hides the object halfway instead.
 */
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Audio;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Timeline;

namespace Tarrowin.Engine.Tests;

/// <summary>Records signals and, like the game's stop receiver, stops the sequence that sent "Stop".</summary>
public class StopReceiver : Behaviour, ISequenceSignalReceiver
{
    public List<string> Heard = [];

    public void OnSequenceSignal(SequencePlayer sender, string signal)
    {
        Heard.Add($"{sender.SceneObject.Name}:{signal}");
        if (signal == "Stop") sender.Stop();
    }
}

public class TimelineTests
{
    private const float Frame = 0.0625f;   // exact in binary, so clip edges fall on frames
    private readonly World _world = new World().MakeCurrent();

    /// <summary>
    /// The cutscene starts inactive, so loading alone does not play it. In frames of 0.0625 s the
    /// thief's clip spans frames 8 to 24, and the end with its signal falls on frame 32.
    /// </summary>
    private const string SceneJson = """
    { "objects": [
      { "name": "Receiver", "components": [ { "type": "Tarrowin.Engine.Tests.StopReceiver" } ] },
      { "name": "ThiefCutscene", "active": false,
        "components": [ { "type": "SequencePlayer", "Duration": 2,
          "Tracks": [
            { "Name": "Activation Track", "Kind": "Activation", "Target": "Thief", "Clips": [ { "Start": 0.5, "End": 1.5 } ] },
            { "Name": "Camera", "Kind": "Transform", "Target": "/CameraAnchor",
              "Keys": [ { "Time": 0, "Position": [0, 0, 0], "Rotation": [0, 0, 0] }, { "Time": 2, "Position": [0, 0, 4], "Rotation": [0, 90, 0] } ] },
            { "Name": "Animation Track", "Kind": "Animation", "Target": "Thief", "Cues": [ { "Time": 0.5, "Name": "Run" } ] },
            { "Name": "Audio Track", "Kind": "Audio", "Target": "Music", "Cues": [ { "Time": 0, "Name": "start" } ] },
            { "Name": "Signal Track", "Kind": "Signal", "Target": "Receiver", "Cues": [ { "Time": 2, "Name": "Stop" } ] }
          ] } ],
        "children": [
          { "name": "Thief", "active": false,
            "components": [ { "type": "Animator", "States": [ { "Name": "Idle" }, { "Name": "Run", "Loop": true } ] } ] },
          { "name": "Music", "components": [ { "type": "AudioSource", "Clip": "Sounds/cutscene.ogg" } ] }
        ] },
      { "name": "CameraAnchor" }
    ] }
    """;

    /// <summary>
    /// The indexes follow the order of the objects in the JSON: 0 is the receiver and 1 the
    /// cutscene. Moving them there breaks this method.
    /// </summary>
    private (SequencePlayer Player, SceneObject Thief, StopReceiver Receiver) Load()
    {
        var loader = new ObjectFileLoader(_world, new AssetStore(AppContext.BaseDirectory));
        var roots = loader.BuildFromText(SceneJson, "map.json");
        _world.AddToScene(_world.CreateScene("map"), roots);
        var cutscene = roots[1];
        return (cutscene.GetComponent<SequencePlayer>()!, cutscene.Transform.Find("Thief")!.SceneObject, roots[0].GetComponent<StopReceiver>()!);
    }

    [Fact]
    public void ActivatingPlaysTheTracksAndTheEndSignalStopsIt()
    {
        var (player, thief, receiver) = Load();
        Frames.Run(_world, 3, Frame);
        Assert.False(player.IsPlaying);

        var audioTrack = player.Tracks.Single(t => t.Name == "Audio Track");
        var source = Assert.IsType<AudioSource>(player.GetBinding(audioTrack));
        // Set before the sequence plays, to show that the cue that starts the music leaves the
        // volume alone.
        source.CurrentVolume = 0.4f;
        player.SceneObject.SetActive(true);
        Assert.True(player.IsPlaying);
        Frames.Run(_world, 1, Frame);
        Assert.True(source.IsPlaying, "the cue at time 0 fires at the first update");
        Assert.Equal(0.4f, source.Volume);
        Assert.False(thief.ActiveSelf);

        Frames.Run(_world, 7, Frame);        // 0.5 s
        // Eight frames reach exactly 0.5 s, and the clip's start is included.
        Assert.True(thief.ActiveSelf);
        Assert.Equal("Run", thief.GetComponent<Animator>()!.CurrentStateName);
        // Frame 16 is 1 s, halfway between the camera keys at 0 and 2 s: Z is half of 4 and the
        // turn half of 90 degrees.
        Frames.Run(_world, 8, Frame);
        var anchor = _world.Find("CameraAnchor")!.Transform;
        Assert.Equal(2f, anchor.LocalPosition.Z, 1e-3f);
        Assert.Equal(45f, anchor.LocalEulerAngles.Y, 0.05f);
        Frames.Run(_world, 8, Frame);        // 1.5 s: the clip's end is excluded
        Assert.False(thief.ActiveSelf);
        Assert.Empty(receiver.Heard);

        // Frame 32 is 2 s: the signal fires, and stopping the player also stops the music. The
        // anchor stays at its last key.
        Frames.Run(_world, 8, Frame);
        Assert.Equal(["ThiefCutscene:Stop"], receiver.Heard);
        Assert.False(player.IsPlaying);
        Assert.False(source.IsPlaying);
        Assert.Equal(4f, anchor.LocalPosition.Z, 1e-3f);
        // More frames must not send the signal a second time.
        Frames.Run(_world, 10, Frame);
        Assert.Single(receiver.Heard);
    }

    [Fact]
    public void HidingStopsAndRestoresAndShowingAgainPlaysFromTheStart()
    {
        var (player, thief, receiver) = Load();
        player.SceneObject.SetActive(true);
        // 16 frames make 1 s, inside the thief's clip.
        Frames.Run(_world, 16, Frame);
        Assert.True(thief.ActiveSelf);
        Assert.Equal(1f, player.Time);

        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.False(thief.ActiveSelf, "the activation track puts the thief back as it was");
        // 40 frames are 2.5 s, more than the second that was left, so a sequence still running
        // would have sent its signal. Its time stays at 1 until it is shown again.
        Frames.Run(_world, 40, Frame);
        Assert.Empty(receiver.Heard);
        Assert.Equal(1f, player.Time);

        player.SceneObject.SetActive(true);
        Assert.Equal(0f, player.Time);
        Frames.Run(_world, 4, Frame);
        Assert.Equal(0.25f, player.Time);
    }
}
