using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.UI;

/// <summary>
/// Opens forms by asset name into named groups, synchronously: when <see cref="OpenUIForm"/>
/// returns, the form exists, is open and has had OnInit (first time), OnOpen and
/// OnDepthChanged. One instance per form asset: a closed instance is kept and reused, also in
/// another group; opening a form that is open refocuses it and moves it to the top of its group.
/// Forms live under a UI root with one root object per group.
/// </summary>
public sealed class UIComponent : FrameworkComponent
{
    /// <summary>The groups of the game, by name and depth.</summary>
    public static readonly string[] DefaultGroupNames = ["Low", "Default", "Dialog", "Tip", "Top"];

    [FieldInfo("The UI root that holds one child per group; made when not set.")]
    public Transform? InstanceRoot;

    [FieldInfo("Component type put on each group root that has no group helper yet (a UIGroupHelperBase); empty for none.")]
    public string GroupHelperTypeName = "";

    [FieldInfo("The groups with their depths.")]
    public List<UIGroupSetting> UIGroups = DefaultGroupSettings();

    private readonly List<UIGroup> _groups = [];
    private readonly Dictionary<string, UIForm> _instances = new(StringComparer.Ordinal);
    private UIForm[] _snapshot = new UIForm[16];
    private int _nextSerialId;

    private static List<UIGroupSetting> DefaultGroupSettings()
    {
        var list = new List<UIGroupSetting>();
        for (int i = 0; i < DefaultGroupNames.Length; i++) list.Add(new UIGroupSetting(DefaultGroupNames[i], i));
        return list;
    }

    protected override void Awake()
    {
        base.Awake();
        if (InstanceRoot == null || !InstanceRoot.SceneObject.IsInScene)
            InstanceRoot = new SceneObject("UI Form Instances").Transform;
        foreach (var g in UIGroups) AddUIGroup(g.Name, g.Depth);
    }

    // ---- groups ----

    public int UIGroupCount => _groups.Count;

    public bool HasUIGroup(string name) => GetUIGroup(name) != null;

    public UIGroup? GetUIGroup(string name)
    {
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    public UIGroup[] GetAllUIGroups() => _groups.ToArray();

    /// <summary>Adds a group under the UI root, using a child of the group's name when the root has one.</summary>
    public bool AddUIGroup(string name, int depth)
    {
        if (string.IsNullOrEmpty(name) || HasUIGroup(name)) return false;
        var root = InstanceRoot!;
        var groupRoot = root.Find(name) ?? MakeGroupRoot(name, root);
        var helper = groupRoot.SceneObject.GetComponent<UIGroupHelperBase>() ?? AddHelper(groupRoot.SceneObject);
        var group = new UIGroup(name, depth, groupRoot, helper);
        _groups.Add(group);
        ReportGroupDepth(group);
        return true;
    }

    private static Transform MakeGroupRoot(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return obj.Transform;
    }

    private UIGroupHelperBase? AddHelper(SceneObject groupRoot)
    {
        if (string.IsNullOrEmpty(GroupHelperTypeName)) return null;
        if (!ComponentRegistry.Default.TryGet(GroupHelperTypeName, out var type, out var error) || !typeof(UIGroupHelperBase).IsAssignableFrom(type))
        {
            Log.Error($"UI group helper '{GroupHelperTypeName}' cannot be used: {(error.Length > 0 ? error : "it is not a UIGroupHelperBase")}");
            return null;
        }
        return (UIGroupHelperBase)groupRoot.AddComponent(type);
    }

    /// <summary>Changes a group's depth; its helper and every open form of it are told.</summary>
    public void SetUIGroupDepth(string name, int depth)
    {
        var group = GetUIGroup(name) ?? throw new ArgumentException($"no UI group named '{name}'", nameof(name));
        if (group.Depth == depth) return;
        group.Depth = depth;
        ReportGroupDepth(group);
        Refresh(group, null);
    }

    private static void ReportGroupDepth(UIGroup group)
    {
        if (group.Helper == null) return;
        try { group.Helper.SetDepth(group.Depth); }
        catch (Exception e) { Log.Error($"group helper of '{group.Name}' failed: {e}"); }
    }

    // ---- opening and closing ----

    /// <summary>
    /// Opens a form into a group and returns its serial id (never 0); 0 and an error line when
    /// the group is unknown or the form cannot be made from its asset.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiFormAssetName);
        var group = GetUIGroup(uiGroupName);
        if (group == null)
        {
            Log.Error($"cannot open form {uiFormAssetName}: no UI group named '{uiGroupName}'");
            return 0;
        }
        if (_instances.TryGetValue(uiFormAssetName, out var form) && form.IsDestroyed) { _instances.Remove(uiFormAssetName); form = null; }
        if (form is { IsOpen: true })
        {
            Refocus(form, userData);
            return form.SerialId;
        }
        bool fresh = form == null;
        if (form == null)
        {
            form = Create(uiFormAssetName, group);
            if (form == null) return 0;
            _instances[uiFormAssetName] = form;
        }
        else if (form.Transform.Parent != group.Root) form.Transform.SetParent(group.Root, false);

        form.SerialId = ++_nextSerialId;
        form.UIGroup = group;
        form.IsOpen = true;
        form.Covered = false;
        form.ReportedDepth = -1;
        form.SceneObject.SetActive(true);
        var logic = form.Logic;
        if (fresh) Call(form, "OnInit", () => logic.OnInit(userData));
        group.Stack.Add(form);
        logic.Available = true;
        Call(form, "OnOpen", () => logic.OnOpen(userData));
        if (form.IsOpen) Refresh(group, form);
        return form.SerialId;
    }

    private UIForm? Create(string assetName, UIGroup group)
    {
        // A form whose start check has not run yet is checked first; a damaged one has stopped the game.
        if (World.FindService<StartChecks>()?.Ensure(assetName) == false) return null;
        SceneObject template;
        try { template = Root.Loader.LoadTemplate(assetName); }
        catch (Exception e) when (e is AssetException or ObjectFileException or InvalidOperationException)
        {
            Log.Error($"cannot open form {assetName}: {e.Message}");
            return null;
        }
        if (template.GetComponent<UIFormLogic>() == null)
        {
            Log.Error($"cannot open form {assetName}: its root object has no form logic component");
            return null;
        }
        var instance = World.Instantiate(template, group.Root);
        var form = instance.GetOrAddComponent<UIForm>();
        form.UIFormAssetName = assetName;
        form.Logic = instance.GetComponent<UIFormLogic>()!;
        form.Logic.UIForm = form;
        return form;
    }

    /// <summary>Brings an open form to the top of its group and calls its OnRefocus.</summary>
    public void RefocusUIForm(UIForm form, object? userData = null)
    {
        if (!form.IsAlive() || !form.IsOpen) return;
        Refocus(form, userData);
    }

    private void Refocus(UIForm form, object? userData)
    {
        var group = form.UIGroup;
        group.Stack.Remove(form);
        group.Stack.Add(form);
        var logic = form.Logic;
        Call(form, "OnRefocus", () => logic.OnRefocus(userData));
        if (form.IsOpen) Refresh(group, null);
    }

    public bool CloseUIForm(int serialId, object? userData = null)
    {
        var form = GetUIForm(serialId);
        if (form == null)
        {
            Log.Warning($"no open form with serial id {serialId} to close");
            return false;
        }
        Close(form, false, userData);
        return true;
    }

    public bool CloseUIForm(UIForm? form, object? userData = null)
    {
        if (!form.IsAlive() || !form!.IsOpen) return false;
        Close(form, false, userData);
        return true;
    }

    public bool CloseUIForm(UIFormLogic? logic, object? userData = null) => logic.IsAlive() && CloseUIForm(logic!.UIForm, userData);

    public void CloseAllLoadedUIForms(object? userData = null)
    {
        foreach (var form in GetAllLoadedUIForms()) if (form.IsOpen) Close(form, false, userData);
    }

    private void Close(UIForm form, bool isShutdown, object? userData)
    {
        var group = form.UIGroup;
        group.Stack.Remove(form);
        form.IsOpen = false;
        var logic = form.Logic;
        logic.Available = false;
        Call(form, "OnClose", () => logic.OnClose(isShutdown, userData));
        if (form.IsAlive() && !form.IsOpen)
        {
            form.SceneObject.SetActive(false);
            Call(form, "OnRecycle", logic.OnRecycle);
        }
        if (!isShutdown) Refresh(group, null);
    }

    // ---- queries ----

    public bool HasUIForm(int serialId) => GetUIForm(serialId) != null;
    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) != null;

    public UIForm? GetUIForm(int serialId)
    {
        foreach (var g in _groups)
            foreach (var f in g.Stack)
                if (f.SerialId == serialId) return f;
        return null;
    }

    /// <summary>The open form of an asset, or null.</summary>
    public UIForm? GetUIForm(string uiFormAssetName) =>
        _instances.TryGetValue(uiFormAssetName, out var f) && f.IsAlive() && f.IsOpen ? f : null;

    /// <summary>Every open form, by group, bottom first.</summary>
    public UIForm[] GetAllLoadedUIForms()
    {
        var list = new List<UIForm>();
        foreach (var g in _groups) list.AddRange(g.Stack);
        return list.ToArray();
    }

    /// <summary>Opening is synchronous, so no form is ever loading.</summary>
    public bool IsLoadingUIForm(string uiFormAssetName) => false;

    // ---- depth and cover ----

    /// <summary>
    /// Gives every form of the group its place (1 at the bottom), reports changed depths and
    /// sends OnCover or OnReveal to forms whose covered state changed. The opened form always
    /// gets its depth, even when the numbers equal those of its last opening.
    /// </summary>
    private void Refresh(UIGroup group, UIForm? opened)
    {
        var stack = group.Stack;
        int n = stack.Count;
        for (int i = 0; i < n && i < stack.Count; i++)
        {
            var form = stack[i];
            var logic = form.Logic;
            bool covered = i < n - 1;
            if (covered != form.Covered && form != opened)
            {
                form.Covered = covered;
                if (covered) Call(form, "OnCover", logic.OnCover);
                else Call(form, "OnReveal", logic.OnReveal);
            }
            form.Covered = covered;
            int depth = i + 1;
            form.DepthInUIGroup = depth;
            if (form == opened || depth != form.ReportedDepth || group.Depth != form.ReportedGroupDepth)
            {
                form.ReportedDepth = depth;
                form.ReportedGroupDepth = group.Depth;
                int groupDepth = group.Depth;
                Call(form, "OnDepthChanged", () => logic.OnDepthChanged(groupDepth, depth));
            }
        }
    }

    // ---- per frame and shutdown ----

    /// <summary>Frame step 4.4: OnUpdate of every open form, by group and bottom first.</summary>
    internal void UpdateForms(float elapseSeconds, float realElapseSeconds)
    {
        int n = 0;
        foreach (var g in _groups) n += g.Stack.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new UIForm[Math.Max(n, _snapshot.Length * 2)];
        int k = 0;
        foreach (var g in _groups)
            foreach (var f in g.Stack) _snapshot[k++] = f;
        for (int i = 0; i < n; i++)
        {
            var form = _snapshot[i];
            if (!form.IsOpen || form.IsDestroyed) continue; // closed by a form updated before it
            try { form.Logic.OnUpdate(elapseSeconds, realElapseSeconds); }
            catch (Exception e) { Log.Failure($"OnUpdate of form {form.UIFormAssetName}", e); }
        }
        Array.Clear(_snapshot, 0, n);
    }

    /// <summary>Closes every open form with isShutdown true (top groups and top forms first).</summary>
    internal void ShutdownForms()
    {
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var stack = _groups[g].Stack;
            while (stack.Count > 0) Close(stack[^1], true, null);
        }
    }

    private static void Call(UIForm form, string slot, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{slot} of form {form.UIFormAssetName} failed: {e}"); }
    }
}
