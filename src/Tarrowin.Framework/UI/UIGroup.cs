using Tarrowin.Engine.Scene;

namespace Tarrowin.Framework.UI;

/// <summary>A named group of forms with a depth and a stack of open forms (bottom first).</summary>
public sealed class UIGroup
{
    internal readonly List<UIForm> Stack = [];
    private int _depth;

    internal UIGroup(string name, int depth, Transform root, UIGroupHelperBase? helper)
    {
        Name = name;
        _depth = depth;
        Root = root;
        Helper = helper;
    }

    public string Name { get; }

    /// <summary>The object the group's forms are placed under.</summary>
    public Transform Root { get; }

    public UIGroupHelperBase? Helper { get; }

    public int Depth
    {
        get => _depth;
        internal set => _depth = value;
    }

    public int UIFormCount => Stack.Count;

    /// <summary>The form on top of the group, or null.</summary>
    public UIForm? CurrentUIForm => Stack.Count > 0 ? Stack[^1] : null;

    public bool HasUIForm(string assetName)
    {
        foreach (var f in Stack) if (f.UIFormAssetName == assetName) return true;
        return false;
    }

    /// <summary>The open forms from bottom to top.</summary>
    public UIForm[] GetAllUIForms() => Stack.ToArray();

    public override string ToString() => Name;
}
