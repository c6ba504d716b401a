/*
 * Checks how an Animator plays keyframed clips onto the transforms below it. Spawn builds a small
 * model from JSON text; the tests then switch clips with Play, step the world with Frames.Run and
 * read the pose back from the transforms. Expected angles come from counting 0.05 s frames against
 * the key times in ModelJson, so a change to either moves the numbers. xUnit makes a new instance
 * per test, which gives each test a current world of its own.
 */
using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class AnimationTests
{
    private const float Frame = 0.05f;
    private readonly World _world = new World().MakeCurrent();

    // Authored the way template files carry clips.
    private const string ModelJson = """
    {
      "name": "Customer",
      "components": [
        { "type": "Animator", "Speed": 1,
          "States": [
            { "Name": "Idle", "Length": 1.0, "Loop": true, "Tracks": [
              { "Path": "Body/Arm", "Property": "Rotation",
                "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.5, "Value": [90, 0, 0] }, { "Time": 1.0, "Value": [0, 0, 0] } ] } ] },
            { "Name": "Capturing", "Length": 1.33, "Tracks": [
              { "Path": "", "Property": "Position",
                "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1.33, "Value": [0, 1.33, 0] } ] },
              { "Path": "Body", "Property": "Scale",
                "Keys": [ { "Time": 0, "Value": [1, 1, 1] }, { "Time": 1.33, "Value": [2, 2, 2] } ] } ] },
            { "Name": "HugIdle", "Length": 1.0, "Loop": true, "Tracks": [
              { "Path": "Body/Arm", "Property": "Rotation", "Keys": [ { "Time": 0, "Value": [-80, 0, 0] } ] } ] }
          ] }
      ],
      "children": [ { "name": "Body", "children": [ { "name": "Arm" } ] } ]
    }
    """;

    /// <summary>
    /// Takes the file route: the text becomes a template, and the tests work on an instance of it
    /// in the world.
    /// </summary>
    private Animator Spawn()
    {
        var loader = new ObjectFileLoader(_world, new AssetStore(AppContext.BaseDirectory));
        var template = loader.BuildFromText(ModelJson, "customer.json")[0];
        return _world.Instantiate(template).GetComponent<Animator>()!;
    }

    /// <summary>
    /// A negative pitch can read as its equivalent in 0..360, -80 as 280, so tests that meet one go
    /// through Pitch.
    /// </summary>
    private static float ArmPitch(Animator a) => a.Transform.Find("Body/Arm")!.LocalEulerAngles.X;

    [Fact]
    public void DefaultStateLoopsOnGameTimeAndSpeedScalesIt()
    {
        var a = Spawn();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(1f, a.FirstClipLength);
        // Five frames are 0.25 s, half way from the key at 0 s to the 90 degree key at 0.5 s,
        // hence 45.
        Frames.Run(_world, 5, Frame);
        Assert.Equal(45f, ArmPitch(a), 0.01f);
        Frames.Run(_world, 20, Frame);          // 1.25 s: a quarter into the second loop
        Assert.Equal(45f, ArmPitch(a), 0.01f);
        // NormalizedTime counts on over the loops: 1.25 s of a 1 s clip is 1.25, not 0.25.
        Assert.Equal(1.25f, a.NormalizedTime, 1e-4f);

        // Speed 2 and time scale 0.5 cancel out, so five frames still add 0.25 s and bring the
        // clip to 1.5 s, the 90 degree key of the second loop.
        a.Speed = 2;
        _world.Time.TimeScale = 0.5f;
        Frames.Run(_world, 5, Frame);           // 0.25 s more
        Assert.Equal(90f, ArmPitch(a), 0.01f);
    }

    [Fact]
    public void PlayRestartsOnlyInItsFullFormAndOneShotsHoldTheirLastPose()
    {
        var a = Spawn();
        Frames.Run(_world, 4, Frame);
        // The name alone leaves a state that is already playing at its time, here 4 x 0.05 = 0.2
        // s.
        a.Play("Idle");
        Assert.Equal(0.2f, a.StateTime, 1e-4f);
        a.Play("Idle", 0, 0);
        Assert.Equal(0f, a.StateTime);

        a.Play("Capturing");
        Assert.Equal(1.33f, a.CurrentClipLength);
        Assert.Equal(0f, a.Transform.LocalPosition.Y);
        // Forty frames are 2 s, past the end of the 1.33 s clip. It has no Loop, so the last keys
        // stay on the transforms while NormalizedTime runs on past 1.
        Frames.Run(_world, 40, Frame);
        Assert.Equal(1.33f, a.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(new Vector3(2), a.Transform.Find("Body")!.LocalScale);
        Assert.True(a.NormalizedTime > 1);
        // The last argument is a fraction of the clip: 0.5 x 1.33 = 0.665 s, and the root rises
        // one unit per second. Play applies the pose itself, as no frame runs before the check.
        a.Play("Capturing", 0, 0.5f);
        Assert.Equal(0.665f, a.Transform.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void UnknownStatesAndDisabledAnimatorsChangeNothing()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var a = Spawn();
            Frames.Run(_world, 3, Frame);
            a.Play("HugWalk");
            a.Play("HugWalk", 0, 0);
            Assert.Equal("Idle", a.CurrentStateName);
            Assert.Equal(0.15f, a.StateTime, 1e-4f);

            a.Enabled = false;
            float held = ArmPitch(a);
            // A Play on a disabled animator is dropped, not kept for later. Once enabled, one
            // frame takes Idle from 0.15 to 0.2 s, so the five frames in between did not count
            // either.
            a.Play("Capturing", 0, 0);
            Frames.Run(_world, 5, Frame);
            Assert.Equal("Idle", a.CurrentStateName);
            Assert.Equal(held, ArmPitch(a));
            a.Enabled = true;
            Frames.Run(_world, 1, Frame);
            Assert.Equal(0.2f, a.StateTime, 1e-4f);
        }
        finally { Log.RemoveSink(sink); }
        // The log is shared by tests running in parallel: look at this model's lines only.
        Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains("Customer"));
    }

    [Fact]
    public void AnimatorWithoutStatesIsValid()
    {
        // With no states there is no current clip: the name is empty, the lengths are 0, and Play
        // and the frames must not throw.
        var a = new SceneObject("effect").AddComponent<Animator>();
        a.Play("Skill_Anim", 0, 0);
        Frames.Run(_world, 2, Frame);
        Assert.Equal("", a.CurrentStateName);
        Assert.Equal(0f, a.CurrentClipLength);
        Assert.Equal(0f, a.FirstClipLength);
    }

    [Fact]
    public void ACrossFadeStartsFromThePoseItFindsAndEndsOnTheClip()
    {
        var a = Spawn();
        Frames.Run(_world, 10, Frame);                  // the arm is up at 90 degrees
        a.Play("HugIdle", 0, 0);
        Assert.Equal(-80f, Pitch(a), 0.01f);            // without a cross-fade the clip's pose shows at once

        // Idle is put on its 90 degree key before CrossFade is set, so that pose shows at once and
        // gives the fade a known start.
        a.Play("Idle", 0, 0.5f);
        a.CrossFade = 0.2f;
        a.Play("HugIdle", 0, 0);
        Assert.Equal(90f, Pitch(a), 0.01f);             // no jump on the switch
        // The 0.2 s fade takes four frames: after two the arm is between 90 and -80, after four it
        // is on the clip.
        Frames.Run(_world, 2, Frame);
        Assert.InRange(Pitch(a), -79f, 89f);
        Frames.Run(_world, 2, Frame);
        Assert.Equal(-80f, Pitch(a), 0.01f);

        // A switch during a fade starts from the pose on screen, not from either clip.
        a.Play("Idle", 0, 0.5f);
        Frames.Run(_world, 1, Frame);
        float midway = Pitch(a);
        a.Play("HugIdle", 0, 0);
        Assert.Equal(midway, Pitch(a), 0.01f);
    }

    [Fact]
    public void SmoothKeysEaseOutOfAndIntoEachKey()
    {
        var a = Spawn();
        a.Interpolation = KeyInterpolation.Smooth;
        Frames.Run(_world, 2, Frame);                   // a fifth of the time from 0 to 90
        // The factor is 3t^2 - 2t^3 at t = 0.2: 0.12 - 0.016 = 0.104, so about 9.4 degrees where
        // linear keys would give 18.
        Assert.Equal(90f * 0.104f, ArmPitch(a), 0.05f);
        Frames.Run(_world, 3, Frame);
        Assert.Equal(45f, ArmPitch(a), 0.01f);          // half way at half time
        Frames.Run(_world, 5, Frame);
        Assert.Equal(90f, ArmPitch(a), 0.01f);          // keys are still met exactly
        Frames.Run(_world, 10, Frame);
        // Pitch is used because an angle a hair below 0 could otherwise read as almost 360.
        Assert.Equal(0f, Pitch(a), 0.01f);
    }

    /// <summary>The arm's pitch in -180..180, for clips that swing it both ways.</summary>
    private static float Pitch(Animator a) => ArmPitch(a) > 180 ? ArmPitch(a) - 360 : ArmPitch(a);
}
