/*
 * Feeds presses, moves, touches and keys through the fixture and checks which UI handlers run, in
 * what order, and what state the widgets end in. Each test builds its canvas tree first, then
 * sends input, then reads a recorder's journal, a click counter or a widget's value. Positions are
 * screen pixels with y growing upwards, and a widget at the canvas's centre is hit at (540, 960).
 * Objects added later under the same parent lie on top, which several tests use to cover one
 * handler with another.
 */
using System.Numerics;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiEventTests
{
    private readonly UiFixture _f = new();

    [Fact]
    public void APressMoveReleaseGivesTheDragSequence()
    {
        var canvas = _f.Canvas();
        // The recorder writes its object's name and the event's kind to the journal, so one list
        // shows both who was called and in what order.
        var rec = UiFixture.ImageBox("Pad", canvas, 0, 0, 600, 600).SceneObject.AddComponent<EventRecorder>();
        _f.Press(540, 960);
        _f.MoveTo(545, 960);    // under the threshold: no drag yet
        Assert.Equal(["Pad.Down", "Pad.InitDrag"], rec.Journal);
        // At 20 px from the press the threshold is passed, and this one move gives both BeginDrag
        // and a first Drag; the next move gives only a Drag.
        _f.MoveTo(560, 960);
        _f.MoveTo(580, 960);
        _f.Release(580, 960);
        // The pad took its own drag, so the release over it is still a click (another drag taker would cancel it).
        Assert.Equal(["Pad.Down", "Pad.InitDrag", "Pad.BeginDrag", "Pad.Drag", "Pad.Drag", "Pad.Up", "Pad.Click", "Pad.EndDrag"], rec.Journal);

        rec.Journal.Clear();
        _f.Press(540, 960);
        _f.Release(540, 960);
        Assert.Equal(["Pad.Down", "Pad.InitDrag", "Pad.Up", "Pad.Click"], rec.Journal);

        rec.Journal.Clear();
        _f.Press(540, 960);
        // The pad spans 240 to 840 across, so x = 100 is outside. No move was sent before, so the
        // release itself has to raise BeginDrag and Drag ahead of Up.
        _f.Release(100, 100);  // released outside: a drag, no click
        Assert.Equal(["Pad.Down", "Pad.InitDrag", "Pad.BeginDrag", "Pad.Drag", "Pad.Up", "Pad.EndDrag"], rec.Journal);
    }

    [Fact]
    public void ATapWhoseDownAndUpShareOneFrameStillClicks()
    {
        var canvas = _f.Canvas();
        var button = UiFixture.ImageBox("Button", canvas, 0, 0, 200, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Down and up are both fed before the single RunFrame, so the event system must work
        // through them in order; looking only at whether the finger is down at the frame's end
        // would lose the tap.
        _f.World.Input.BeginFrame();
        _f.World.Input.TouchDown(new Vector2(540, 960));
        _f.World.Input.TouchUp(new Vector2(540, 960));
        _f.World.RunFrame(Frames.Step);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonsClickOnlyWhileInteractableButAlwaysBlock()
    {
        var canvas = _f.Canvas();
        var below = UiFixture.ImageBox("Below", canvas, 0, 0, 800, 800).SceneObject.AddComponent<EventRecorder>();
        var img = UiFixture.ImageBox("Button", canvas, 0, 0, 200, 100);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _f.Press(540, 960); _f.Release(540, 960);
        Assert.Equal(1, clicks);
        // From here the button is barred in two ways, first by its own flag and then by a group
        // above it with its own flag back on. The count must stay at the one click made before.
        button.Interactable = false;
        _f.Press(540, 960); _f.Release(540, 960);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        button.Interactable = true;
        group.Interactable = false;
        _f.Press(540, 960); _f.Release(540, 960);
        Assert.Equal(1, clicks);
        Assert.Empty(below.Journal);   // the button blocked every press
        // The button's own Interactable is true here, so the Disabled state can come only from the
        // group.
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void ADragThatStartsOnAButtonGoesToTheScrollViewAndCancelsTheClick()
    {
        var canvas = _f.Canvas();
        var viewRt = UiFixture.ImageBox("View", canvas, 0, 0, 600, 600).RectTransform;
        var view = viewRt.SceneObject.AddComponent<ScrollView>();
        // Anchored along the view's top edge with its pivot there, the content starts at y = 0 and
        // its y grows as it is pulled up. At 2000 against the view's 600 it has 1400 to scroll.
        var content = UiFixture.Rect("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 2000), pivot: new Vector2(0.5f, 1));
        view.Content = content;
        view.Horizontal = false;
        var button = UiFixture.ImageBox("Item", content, 0, -100, 300, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _f.Ui.Refresh();
        var itemScreen = new Vector2(540, 960 + 300 - 100);
        _f.Drag(itemScreen, itemScreen + new Vector2(0, 200));
        Assert.Equal(0, clicks);
        // The pointer goes up 200 px; the check asks for more than 150 and not for an exact
        // distance.
        Assert.True(content.AnchoredPosition.Y > 150, $"content at {content.AnchoredPosition}");
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void AnEmptyFullScreenFormLetsTheJoystickBelowTakeTheDrag()
    {
        var low = _f.Canvas("Low", 0);
        var pad = UiFixture.Stretch("Joystick", low);
        // A fully clear image draws nothing yet still takes raycasts, which gives the joystick an
        // area to be pressed on.
        pad.SceneObject.AddComponent<Image>().Color = Rendering.Color.Clear;
        var stick = pad.SceneObject.AddComponent<VirtualJoystick>();
        stick.Radius = 100;
        var form = _f.Canvas("Default", 1000);
        var deco = UiFixture.Stretch("Backdrop", form);
        // The backdrop covers the whole screen on the higher canvas, so as a raycast target it
        // would take the press before the joystick.
        deco.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var button = UiFixture.ImageBox("Button", form, 0, 600, 200, 100);
        button.SceneObject.AddComponent<Button>();

        _f.Press(540, 960);
        _f.MoveTo(540 + 50, 960);
        // Direction is the pointer's offset from the press over Radius: 50 / 100 = 0.5.
        UiFixture.AssertNear(new Vector2(0.5f, 0), stick.Direction, 1e-4f);
        _f.MoveTo(540 + 300, 960 + 300);
        // The offset (300, 300) is about 424 px long, far over the radius, so the direction is cut
        // to length 1.
        Assert.Equal(1f, stick.Direction.Length(), 4);
        _f.Release(540 + 300, 960 + 300);
        Assert.Equal(Vector2.Zero, stick.Direction);

        _f.Press(540, 960 + 600);   // on the button: the stick stays still
        _f.MoveTo(540 + 80, 960 + 600);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
        _f.Release(540 + 80, 960 + 600);
    }

    [Fact]
    public void JoystickReadsKeysAndHasADeadZone()
    {
        var canvas = _f.Canvas();
        var stick = UiFixture.Stretch("Joystick", canvas).SceneObject.AddComponent<VirtualJoystick>();
        stick.DeadZone = 0.1f;
        _f.World.Input.KeyDown("W");
        _f.World.Input.KeyDown("Right");
        _f.Frame();
        // Two keys together are normalized, about (0.707, 0.707), so a diagonal is no faster than
        // a single key.
        UiFixture.AssertNear(Vector2.Normalize(new Vector2(1, 1)), stick.Direction, 1e-5f);
        _f.World.Input.KeyUp("W");
        _f.World.Input.KeyUp("Right");
        _f.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        // 9 / 100 = 0.09 lies under the dead zone of 0.1 and gives zero. Past the zone the value
        // is not rescaled: 50 / 100 stays 0.5.
        Assert.Equal(Vector2.Zero, VirtualJoystick.Deflection(new Vector2(9, 0), 100, 0.1f));
        Assert.Equal(new Vector2(0, -0.5f), VirtualJoystick.Deflection(new Vector2(0, -50), 100, 0.1f));
    }

    /// <summary>
    /// Pins the order of the three sources: a held press beats Steer, and Steer beats the keys. W
    /// stays down throughout, so the keys would show through whenever neither of the others holds
    /// the stick.
    /// </summary>
    [Fact]
    public void AnOutsideHandSteersAtOnceOverTheKeysUntilItLetsGoAndAPressTakesOver()
    {
        var canvas = _f.Canvas();
        var pad = UiFixture.Stretch("Joystick", canvas);
        pad.SceneObject.AddComponent<Image>().Color = Rendering.Color.Clear;
        var stick = pad.SceneObject.AddComponent<VirtualJoystick>();
        stick.Radius = 100;
        _f.World.Input.KeyDown("W");
        _f.Frame();
        stick.Steer(new Vector2(3, 0));
        Assert.Equal(new Vector2(1, 0), stick.Direction); // clamped, and read in this very frame
        _f.Frame();
        Assert.Equal(new Vector2(1, 0), stick.Direction); // over the key held
        stick.Steer(new Vector2(0.01f, 0));
        Assert.Equal(Vector2.Zero, stick.Direction); // the dead zone holds for it too
        // This value outlives the press that follows: the press only covers it, and it is back
        // after the release because LetGo has not been called.
        stick.Steer(new Vector2(0, -1));
        _f.Press(540, 960);
        _f.MoveTo(540 + 50, 960);
        UiFixture.AssertNear(new Vector2(0.5f, 0), stick.Direction, 1e-4f); // a real press wins while held
        _f.Release(540 + 50, 960);
        _f.Frame();
        Assert.Equal(new Vector2(0, -1), stick.Direction);
        // LetGo gives zero at once even though W is down; the key is read again only by the next
        // frame.
        stick.LetGo();
        Assert.Equal(Vector2.Zero, stick.Direction);
        _f.Frame();
        Assert.Equal(new Vector2(0, 1), stick.Direction); // the keys again
        _f.World.Input.KeyUp("W");
    }

    /// <summary>
    /// Takes the drag for itself and sends the same event on to the other objects under the
    /// pointer, found by a fresh raycast.
    /// </summary>
    private sealed class PassOn : Behaviour, IBeginDragHandler, IDragHandler
    {
        public readonly List<UiRaycastResult> Hits = [];

        public void OnBeginDrag(PointerEventData data) => Pass(data, UiEventKind.BeginDrag);
        public void OnDrag(PointerEventData data) => Pass(data, UiEventKind.Drag);

        private void Pass(PointerEventData data, UiEventKind kind)
        {
            Hits.Clear();
            World.GetService<EventSystem>().RaycastAll(data, Hits);
            // The object the pointer is on, here the one carrying this handler, must be skipped:
            // executing the event on it would call Pass again without end, and clear Hits while
            // this loop is still walking it.
            foreach (var h in Hits)
                if (h.GameObject != data.PointerCurrentRaycast.GameObject) UiEvents.Execute(h.GameObject, data, kind);
        }
    }

    [Fact]
    public void AHandlerCanResendDragEventsToEverythingUnderThePointer()
    {
        var canvas = _f.Canvas();
        var under = UiFixture.ImageBox("Under", canvas, 0, 0, 600, 600).SceneObject.AddComponent<EventRecorder>();
        UiFixture.ImageBox("Top", canvas, 0, 0, 400, 400).SceneObject.AddComponent<PassOn>();
        _f.Drag(new Vector2(540, 960), new Vector2(540, 1060), steps: 2);
        // Two steps give one BeginDrag and two Drags. The presses and the release went to Top
        // alone, as PassOn forwards no other kinds.
        Assert.Equal(["Under.BeginDrag", "Under.Drag", "Under.Drag"], under.Journal);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOnAndSlidersFollowThePointer()
    {
        var canvas = _f.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = UiFixture.ImageBox("A", canvas, -200, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        var b = UiFixture.ImageBox("B", canvas, 200, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        a.Group = group; b.Group = group;
        a.IsOn = true;
        // Pressing B turns it on, and the group turns A off in answer.
        _f.Press(540 + 200, 960); _f.Release(540 + 200, 960);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        _f.Press(540 + 200, 960); _f.Release(540 + 200, 960);
        Assert.True(b.IsOn);   // the last one on cannot be switched off

        var track = UiFixture.ImageBox("Slider", canvas, 0, 400, 500, 40);
        var slider = track.SceneObject.AddComponent<Slider>();
        var handleArea = UiFixture.Stretch("HandleArea", track);
        slider.HandleRect = UiFixture.Box("Handle", handleArea, 0, 0, 40, 40);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Starts outside the slider's range, so the final check can pass only if the listener ran.
        float seen = -1;
        slider.OnValueChanged.AddListener(v => seen = v);
        // The track is 500 wide around x = 540, so it runs from 290 to 790. Pressing at 390 gives
        // 100 / 500 = 0.2, which is 2 of 10, and the value is set by the press without any drag.
        _f.Press(540 - 250 + 100, 1360);   // a fifth along the track
        Assert.Equal(2, slider.Value);
        _f.MoveTo(540 + 250, 1360);
        _f.Release(540 + 250, 1360);
        Assert.Equal(10, seen);
        // The handle is placed by its anchors: x is the value as a share of the range, here 1,
        // while y stays in the middle.
        Assert.Equal(new Vector2(1, 0.5f), slider.HandleRect.AnchorMin);
    }
}
