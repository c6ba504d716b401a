/*
 * Checks the order in which forms receive their lifecycle calls as they open, cover each other,
 * close and get reused. JournalForm writes each call into a shared list, prefixed with the name of
 * its scene object, and the tests compare that list as a whole, so an extra or misplaced call
 * fails too. The constructor writes small form assets that carry this logic, and the tests open
 * them by key in different groups.
 */
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.UI;

namespace Tarrowin.Framework.Tests;

/// <summary>A form that writes every slot call into the journal of the running test.</summary>
public sealed class JournalForm : UIFormLogic
{
    /// <summary>
    /// One list per thread keeps tests running in parallel out of each other's journal. Forms must
    /// therefore be driven on the thread that set it; on another thread it is null and the calls go
    /// unrecorded.
    /// </summary>
    [ThreadStatic] public static List<string>? Journal;
    /// <summary>
    /// Lets a test run code in the middle of the update loop, such as closing another form.
    /// </summary>
    public Action<JournalForm>? OnUpdateAction;

    private void Add(string what) => Journal?.Add($"{SceneObject.Name}.{what}");
    protected internal override void OnInit(object? userData) => Add($"Init({userData})");
    protected internal override void OnRecycle() => Add("Recycle");
    protected internal override void OnOpen(object? userData) => Add($"Open({userData})");
    protected internal override void OnClose(bool isShutdown, object? userData) => Add($"Close({isShutdown})");
    protected internal override void OnCover() => Add("Cover");
    protected internal override void OnReveal() => Add("Reveal");
    protected internal override void OnRefocus(object? userData) => Add($"Refocus({userData})");
    protected internal override void OnUpdate(float elapse, float realElapse) { Add("Update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) => Add($"Depth({uiGroupDepth},{depthInUIGroup})");
}

public sealed class JournalGroupHelper : UIGroupHelperBase
{
    /// <summary>
    /// Starts at -1, a value no group is given, so a group whose depth was never set cannot pass
    /// for the one at 0.
    /// </summary>
    public int Depth = -1;
    protected internal override void SetDepth(int depth) => Depth = depth;
}

public class UITests : IDisposable
{
    private readonly FrameworkFixture _fx;
    private readonly List<string> _log = [];
    private UIComponent UI => _fx.Get<UIComponent>();

    public UITests()
    {
        JournalForm.Journal = _log;
        // The helper is named by a string that the component resolves itself, so it must be set
        // before the component wakes.
        _fx = new FrameworkFixture(o => o.AddComponent<UIComponent>().GroupHelperTypeName = nameof(JournalGroupHelper));
        foreach (var name in new[] { "MainUI", "TipUI", "ShopUI" })
            _fx.WriteAsset(Key(name), $$"""{"name": "{{name}}", "components": [{"type": "JournalForm"}], "children": [{"name": "Panel"}]}""");
        // An asset that exists but has no form logic, for the last failure case below.
        _fx.WriteAsset(Key("Plain"), """{"name": "Plain"}""");
    }

    public void Dispose()
    {
        // The fixture goes first because its shutdown still closes open forms, which write to the
        // journal. Clearing the field afterwards keeps the list from reaching a later test on the
        // same thread.
        _fx.Dispose();
        JournalForm.Journal = null;
    }

    private static string Key(string name) => $"Assets/GameAssets/UI/UIForms/{name}.json";

    [Fact]
    public void OpeningIsSynchronousAndTheFormLivesUnderItsGroupRoot()
    {
        int id = UI.OpenUIForm(Key("MainUI"), "Default", 3);
        Assert.NotEqual(0, id);
        // The user data 3 reaches both Init and Open. Depth(1,1) means group depth 1, as Default
        // is second in a count from 0, and place 1 in the group, where counting starts at 1.
        Assert.Equal(["MainUI.Init(3)", "MainUI.Open(3)", "MainUI.Depth(1,1)"], _log);
        var form = UI.GetUIForm(Key("MainUI"))!;
        Assert.Same(form, UI.GetUIForm(id));
        Assert.True(UI.HasUIForm(Key("MainUI")) && form.Logic.Available && form.SceneObject.ActiveInHierarchy);
        Assert.Equal("Default", form.Transform.Parent!.Name);
        Assert.Equal("UI Form Instances", form.Transform.Parent.Parent!.Name);
        Assert.Equal([0, 1, 2, 3, 4], UI.GetAllUIGroups().Select(g => g.Root.SceneObject.GetComponent<JournalGroupHelper>()!.Depth));
        Assert.Equal(UIComponent.DefaultGroupNames, UI.GetAllUIGroups().Select(g => g.Name));
    }

    [Fact]
    public void CoverRevealAndDepthWithinAGroup()
    {
        UI.OpenUIForm(Key("MainUI"), "Dialog");
        UI.OpenUIForm(Key("TipUI"), "Dialog");
        UI.OpenUIForm(Key("ShopUI"), "Tip");
        // The newcomer is initialised and opened first, then the form below is covered, and depths
        // come last. ShopUI covers nothing because it is alone in its group: covering does not
        // cross groups.
        Assert.Equal(
        [
            "MainUI.Init()", "MainUI.Open()", "MainUI.Depth(2,1)",
            "TipUI.Init()", "TipUI.Open()", "MainUI.Cover", "TipUI.Depth(2,2)",
            "ShopUI.Init()", "ShopUI.Open()", "ShopUI.Depth(3,1)",
        ], _log);
        _log.Clear();
        UI.OpenUIForm(Key("MainUI"), "Dialog", "again"); // already open: refocus to the top
        // No Init or Open this time. TipUI is covered and sinks from place 2 to 1, then MainUI is
        // revealed and rises from 1 to 2.
        Assert.Equal(["MainUI.Refocus(again)", "TipUI.Cover", "TipUI.Depth(2,1)", "MainUI.Reveal", "MainUI.Depth(2,2)"], _log);
        _log.Clear();
        UI.CloseUIForm(UI.GetUIForm(Key("MainUI")));
        // TipUI is on top again but was already at place 1, so it gets a Reveal and no Depth call.
        Assert.Equal(["MainUI.Close(False)", "MainUI.Recycle", "TipUI.Reveal"], _log);
        Assert.Equal(1, UI.GetUIGroup("Dialog")!.UIFormCount);
    }

    [Fact]
    public void AClosedInstanceIsReusedAlsoInAnotherGroup()
    {
        int first = UI.OpenUIForm(Key("TipUI"), "Top");
        var instance = UI.GetUIForm(first)!;
        UI.CloseUIForm(first);
        Assert.False(instance.SceneObject.ActiveSelf);
        Assert.False(UI.HasUIForm(first));
        _log.Clear();

        int second = UI.OpenUIForm(Key("TipUI"), "Tip", 7);
        // Ids belong to an opening, not to an instance: the old id stays dead although the same
        // object is shown again.
        Assert.NotEqual(first, second);
        Assert.Same(instance, UI.GetUIForm(second));
        Assert.Equal(["TipUI.Open(7)", "TipUI.Depth(3,1)"], _log); // no second Init
        Assert.Equal("Tip", instance.Transform.Parent!.Name);
        Assert.True(instance.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OpenFormsUpdateEveryFrameAndAFormMayCloseAnotherDuringTheUpdate()
    {
        UI.OpenUIForm(Key("MainUI"), "Low");
        UI.OpenUIForm(Key("TipUI"), "Default");
        // MainUI's group updates before TipUI's, so TipUI is closed before its turn and gets no
        // Update even in the first frame. In the second frame the lookup finds no TipUI, and the
        // journal gains only MainUI's update.
        UI.GetUIForm(Key("MainUI"))!.Logic.GetComponent<JournalForm>()!.OnUpdateAction = _ => UI.CloseUIForm(UI.GetUIForm(Key("TipUI")));
        _log.Clear();
        _fx.Frames(2);
        Assert.Equal(["MainUI.Update", "TipUI.Close(False)", "TipUI.Recycle", "MainUI.Update"], _log);
    }

    [Fact]
    public void ShutdownClosesEveryOpenFormWithTheShutdownFlag()
    {
        // Fetched once, so that the last check does not have to look the component up in a world
        // already shut down.
        var ui = UI;
        ui.OpenUIForm(Key("MainUI"), "Low");
        ui.OpenUIForm(Key("TipUI"), "Top");
        _log.Clear();
        _fx.World.Shutdown();
        // The form in the higher group closes first, and each one is closed and recycled before
        // the next is touched.
        Assert.Equal(["TipUI.Close(True)", "TipUI.Recycle", "MainUI.Close(True)", "MainUI.Recycle"], _log);
        Assert.Empty(ui.GetAllLoadedUIForms());
    }

    /// <summary>
    /// One case for each stage that can fail: finding the group, loading the asset, and finding the
    /// logic component in it. All three give id 0 and a logged reason, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameAssets/UI/UIForms/MainUI.json", "Nowhere", "no UI group named 'Nowhere'")]
    [InlineData("Assets/GameAssets/UI/UIForms/Missing.json", "Default", "asset not found")]
    [InlineData("Assets/GameAssets/UI/UIForms/Plain.json", "Default", "has no form logic component")]
    public void AFormThatCannotOpenGivesZeroAndAnError(string asset, string group, string reason)
    {
        using var log = new LogCapture();
        Assert.Equal(0, UI.OpenUIForm(asset, group));
        Assert.True(log.Contains(reason));
        Assert.False(UI.HasUIForm(asset));
    }
}
