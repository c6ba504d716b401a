/*
 * Checks the exact order of behaviour callbacks as objects are created, activated, disabled,
 * destroyed and updated in a world. Recorder components write each callback to the journal set in
 * Recorder.CurrentJournal, and each test compares that list after running frames; some clear it
 * first to look at one phase alone. RepeatedFailureTests instead lets an Update throw in every
 * frame and checks what is logged and counted. It reads a count shared by the whole process, so
 * its collection is kept from running in parallel with others.
 */
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class LifecycleTests
{
    private readonly World _world = new World().MakeCurrent();
    private readonly List<string> _log = [];

    /// <summary>
    /// Has to happen before a test adds a Recorder, because Awake and OnEnable are journalled
    /// inside AddComponent.
    /// </summary>
    public LifecycleTests() { Recorder.CurrentJournal = _log; }

    // Labels are the object names, so the journal is right from Awake on.
    private static Recorder Add(SceneObject obj, string label)
    {
        // Recorder writes the object's name until a Label is set, so a label that differed would
        // not match the entries a test expects.
        Assert.Equal(label, obj.Name);
        return obj.AddComponent<Recorder>();
    }

    [Fact]
    public void ActiveObjectRunsAwakeEnableAtAddThenStartBeforeFirstUpdate()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], _log);
        // Start waits for the first frame and runs once; the second frame adds only an Update.
        Frames.Run(_world, 2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], _log);
    }

    [Fact]
    public void InactiveObjectGetsNothingUntilActivatedThenParentBeforeChildren()
    {
        var template = SceneObject.CreateTemplate("root");
        // The copy takes over the inactive state, so Instantiate runs no callbacks on it.
        template.SetActive(false);
        template.AddComponent<Recorder>();
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform, false);
        child.AddComponent<Recorder>();

        var copy = _world.Instantiate(template);
        Assert.Equal("root", copy.Name);
        Assert.False(copy.ActiveSelf);
        Frames.Run(_world, 2);
        Assert.Empty(_log);

        copy.SetActive(true);
        // Each object completes Awake and OnEnable before its child begins.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], _log);
        Frames.Run(_world);
        // Skips the four activation entries. All Starts come before the first Update, not object
        // by object.
        Assert.Equal(["root.Start", "child.Start", "root.Update", "child.Update"], _log.Skip(4));
    }

    [Fact]
    public void ComponentThatHidesItsObjectInAwakeGetsNoEnableOrStartUntilShown()
    {
        var obj = new SceneObject("s");
        // Inactive so that OnAwake and the second label are in place before Awake runs.
        obj.SetActive(false);
        var r = Add(obj, "s");
        // Hiding the object from its own Awake breaks off the activation: "s" gets no OnEnable and
        // "t" is not even awakened.
        r.OnAwake = self => self.SceneObject.SetActive(false);
        var second = obj.AddComponent<Recorder>(); second.Label = "t";
        obj.SetActive(true);
        Assert.Equal(["s.Awake"], _log);
        Assert.False(obj.ActiveInHierarchy);
        Frames.Run(_world);
        Assert.Equal(["s.Awake"], _log);

        r.OnAwake = null;
        // Awake is not repeated for "s", which goes on with OnEnable; "t" was not reached the
        // first time and gets both now.
        obj.SetActive(true);
        Frames.Run(_world);
        Assert.Equal(["s.Awake", "s.OnEnable", "t.Awake", "t.OnEnable", "s.Start", "t.Start", "s.Update", "t.Update"], _log);
    }

    [Fact]
    public void DeactivationDisablesChildrenFirstAndDestroyAddsDestroyCallbacks()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _log.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable", "p.OnDisable"], _log);
        _log.Clear();
        parent.SetActive(true);
        // Takes the whole subtree: every OnDisable comes before the first OnDestroy, children
        // first in both, while activation ran parent first.
        _world.Destroy(parent);
        Assert.Equal(["p.OnEnable", "c.OnEnable", "c.OnDisable", "p.OnDisable", "c.OnDestroy", "p.OnDestroy"], _log);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(_world.Find("c"));
    }

    [Fact]
    public void DestroyDuringUpdateSkipsTheVictimAndCallsEveryoneElseOnce()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var ra = Add(a, "a");
        Add(b, "b");
        Add(c, "c");
        // Uses up the Start calls, so the next frame logs updates only.
        Frames.Run(_world);
        _log.Clear();
        // Changes the set of objects in the middle of the update pass: b, whose turn is next, goes
        // at once, and a new object joins. The new one awakens immediately but gets Start and
        // Update only in the following frame, and c is still called exactly once.
        ra.OnUpdateAction = _ => { _world.Destroy(b); new SceneObject("late").AddComponent<Recorder>(); };
        Frames.Run(_world);
        Assert.Equal(["a.Update", "b.OnDisable", "b.OnDestroy", "late.Awake", "late.OnEnable", "c.Update"], _log);
        _log.Clear();
        // Without this the action would create another "late" in the next frame.
        ra.OnUpdateAction = null;
        Frames.Run(_world);
        Assert.Equal(["late.Start", "a.Update", "c.Update", "late.Update"], _log);
    }

    [Fact]
    public void ObjectDestroyingItselfInUpdateFinishesAndIsGone()
    {
        var a = new SceneObject("a");
        var r = Add(a, "a");
        // Destruction completes inside the Destroy call, so "after" follows OnDestroy, and the
        // running Update still finishes.
        r.OnUpdateAction = self => { _world.Destroy(self.SceneObject); _log.Add("after"); };
        // Three frames but a single a.Update: the object is out of the pass after the first.
        Frames.Run(_world, 3);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy", "after"], _log);
    }

    [Fact]
    public void DisabledComponentStillAwakesButStartsOnlyWhenEnabled()
    {
        var template = SceneObject.CreateTemplate("t");
        var rec = template.AddComponent<Recorder>();
        // The disabled state is copied with the component. It holds back OnEnable, Start and
        // Update, but not Awake.
        rec.Enabled = false;
        var copy = _world.Instantiate(template);
        var r = copy.GetComponent<Recorder>()!;
        Assert.False(r.Enabled);
        Frames.Run(_world);
        Assert.Equal(["t.Awake"], _log);
        r.Enabled = true;
        Frames.Run(_world);
        Assert.Equal(["t.Awake", "t.OnEnable", "t.Start", "t.Update"], _log);
    }

    [Fact]
    public void RemovedComponentIsGoneAtOnceAndANewOneStartsFresh()
    {
        var obj = new SceneObject("o");
        // The label comes after Awake and OnEnable have run, so those are logged under "o" and
        // only the later callbacks under "1".
        var first = obj.AddComponent<Recorder>(); first.Label = "1";
        _world.Destroy(first);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(first.IsAlive());
        var second = obj.AddComponent<Recorder>(); second.Label = "2";
        Assert.NotSame(first, second);
        Assert.Equal(["o.Awake", "o.OnEnable", "1.OnDisable", "1.OnDestroy", "o.Awake", "o.OnEnable"], _log);
    }

    [Fact]
    public void PauseGoesToActiveBehavioursAndShutdownDestroysEverything()
    {
        var a = new SceneObject("a");
        Add(a, "a");
        var hidden = new SceneObject("h");
        Add(hidden, "h");
        hidden.SetActive(false);
        var steps = new List<string>();
        _world.OnShutdown(0, () => steps.Add("framework"));
        // The text is built when the step runs; "flush:False" shows that destruction lies between
        // the two kinds of shutdown callback.
        _world.OnAfterShutdown(0, () => steps.Add("flush:" + a.IsAlive()));
        _log.Clear();
        _world.Shutdown();
        // The hidden object gets neither the pause nor another OnDisable, only OnDestroy.
        Assert.Equal(["a.Pause(True)", "a.OnDisable", "a.OnDestroy", "h.OnDestroy"], _log);
        Assert.Equal(["framework", "flush:False"], steps);
    }
}

/// <summary>
/// xUnit links this definition to test classes by its name, so both attributes use the same
/// constant.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ErrorCountCollection
{
    /// <summary>Tests that count the process's errors exactly: no other test logs while they run.</summary>
    public const string Name = "error count";
}

[Collection(ErrorCountCollection.Name)]
public class RepeatedFailureTests
{
    private sealed class Faulty : Behaviour
    {
        public string Message = "";
        protected internal override void Update() => throw new InvalidOperationException(Message);
    }

    [Fact]
    public void AnUpdateThatThrowsEveryFrameIsWrittenWholeOnceThenOnlyCounted()
    {
        var world = new World().MakeCurrent();
        // Other tests log in parallel: this failure's own words pick out its lines.
        string message = "broken on purpose " + Guid.NewGuid().ToString("N");
        new SceneObject("Faulty").AddComponent<Faulty>().Message = message;
        using var log = new LogCapture();
        // The count is cumulative for the process, so only the difference from this value is
        // meaningful.
        int errorsBefore = Log.ErrorCount;
        // 1000 failures are one first report and 999 repeats. The 10th and 100th repeats are
        // reached and a 1000th is not, which gives three lines.
        Frames.Run(world, 1000);

        // The short repeat lines carry the exception's message too, so this filter finds them as
        // well as the full report.
        var lines = log.Errors.Where(e => e.Contains(message, StringComparison.Ordinal)).ToArray();
        Assert.Contains("Update of Faulty on 'Faulty' failed: System.InvalidOperationException", lines[0]);
        Assert.Contains(" at ", lines[0]); // the first is whole, with where it was thrown
        // The 10th and 100th repeats say how often it came again; nothing else is written.
        Assert.Equal(3, lines.Length);
        // " at " marks a stack trace line, so its absence shows that the repeat is written without
        // the trace.
        Assert.Contains(lines, l => l.Contains("failed again (100 repeats so far)", StringComparison.Ordinal) && !l.Contains(" at ", StringComparison.Ordinal));
        Assert.Equal(1000, Log.ErrorCount - errorsBefore); // every failure counts once, its short lines with it
    }
}
