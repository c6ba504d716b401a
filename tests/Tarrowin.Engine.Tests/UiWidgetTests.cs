/*
 * Plays pointer and keyboard input against a dropdown and an input field and checks their value,
 * their label and whether they are open or focused. Tap and the local Type function turn one user
 * action into the fixture's input calls, so each assertion sees the state after the action has
 * been handled. Listeners store the last reported value in a local variable, which shows that the
 * event fired and with what.
 */
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Engine.Tests;

public class UiWidgetTests
{
    private readonly UiFixture _f = new();

    private void Tap(float x, float y) { _f.Press(x, y); _f.Release(x, y); }

    [Fact]
    public void ADropdownOpensAboveEverythingPicksAnItemAndClosesOnAPressOutside()
    {
        var canvas = _f.Canvas();
        var box = UiFixture.ImageBox("Choice", canvas, 0, 0, 400, 80);
        var caption = UiFixture.Stretch("Caption", box).SceneObject.AddComponent<Label>();
        var dd = box.SceneObject.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.AddOptions(["Low", "Medium", "High"]);
        var over = _f.Canvas("Over", sortingOrder: 500);
        // The cover spans 100 to 300 below the centre. The item tapped later lies 174 below it, so
        // the tap reaches the item only if the open list sorts above order 500.
        UiFixture.ImageBox("Cover", over, 0, -200, 1080, 200);   // a later form over the list's place
        int picked = -1;
        dd.OnValueChanged.AddListener(v => picked = v);
        Assert.Equal("Low", caption.Text);

        Tap(540, 960);
        Assert.True(dd.IsExpanded);
        // The list hangs under the box: items of 80 units from 6 + 8 units below its bottom edge.
        Tap(540, 960 - 40 - 6 - 8 - 80 - 40);
        // The first item spans 54 to 134 below the centre and the second 134 to 214. The tap at
        // 174 is the middle of the second, index 1.
        Assert.Equal(1, picked);
        Assert.Equal("Medium", caption.Text);
        Assert.False(dd.IsExpanded);

        Tap(540, 960);
        Tap(100, 1800);   // anywhere else closes it without a change
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        dd.ClearOptions();
        Assert.Equal("", caption.Text);
    }

    [Fact]
    public void AnInputFieldTakesTypedTextUntilEnterOrAPressElsewhere()
    {
        var canvas = _f.Canvas();
        var box = UiFixture.ImageBox("Field", canvas, 0, 0, 400, 80);
        var text = UiFixture.Stretch("Text", box).SceneObject.AddComponent<Label>();
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 4;
        string ended = "";
        field.OnEndEdit.AddListener(s => ended = s);

        // Input must be queued between BeginFrame and RunFrame for the field to see it in that
        // frame. Keys are released after the frame, so a later call can press them anew.
        void Type(string s, params string[] keys)
        {
            _f.World.Input.BeginFrame();
            foreach (var c in s) _f.World.Input.TypeCharacter(c);
            foreach (var k in keys) _f.World.Input.KeyDown(k);
            _f.World.RunFrame(Frames.Step);
            foreach (var k in keys) _f.World.Input.KeyUp(k);
        }

        Type("12");
        Assert.Equal("", field.Text);    // not focused yet
        Tap(540, 960);
        Assert.True(field.IsFocused);
        // The minus is accepted at the start, x is refused, and 3, 4 and 5 fill the limit of four
        // characters. The minus counts towards the limit, so 6 and 7 are dropped.
        Type("-3x4567");
        Assert.Equal("-345", field.Text);   // letters refused, the limit holds
        Type("", "Backspace");
        // Read from the label instead of the field, to show that the display follows the edit.
        Assert.Equal("-34", text.Text);
        Assert.True(field.TryGetInt(out int n) && n == -34);
        Type("", "Enter");
        Assert.False(field.IsFocused);
        Assert.Equal("-34", ended);

        Tap(540, 960);
        // Press without a release: focus must go as soon as the pointer comes down elsewhere.
        _f.Press(100, 100);
        Assert.False(field.IsFocused);
    }
}
