namespace Tarrowin.Engine.Scene;

/// <summary>
/// Marks a non-public field as part of a component's authored data: scene files may set it,
/// and <see cref="World.Instantiate"/> copies it. Public instance fields are authored data
/// without this mark; properties never are.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of scene files and out of copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }

/// <summary>A one-line description of an authored field, for map and template authors.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldInfoAttribute(string description) : Attribute
{
    public string Description { get; } = description;
}
