using Tarrowin.Engine.Scene;

namespace Tarrowin.Framework.UI;

/// <summary>A group of the UI component as the first scene configures it.</summary>
public sealed class UIGroupSetting
{
    [FieldInfo("The group's name, by which forms are opened into it.")]
    public string Name = "";

    [FieldInfo("The group's depth; a deeper group draws over the groups below it.")]
    public int Depth;

    public UIGroupSetting() { }

    public UIGroupSetting(string name, int depth)
    {
        Name = name;
        Depth = depth;
    }
}
