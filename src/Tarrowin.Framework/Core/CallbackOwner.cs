using System.Runtime.CompilerServices;

namespace Tarrowin.Framework.Core;

/// <summary>
/// Names the owner of a callback for an error line: the class and method that wrote it. A
/// lambda or local function is named after the method it was written in ("Scene.OnEnter
/// (lambda)"), not after the compiler's closure class; an instance owner that is a scene
/// component adds its object's name. A callback that only forwards to another
/// (<see cref="IForwardingCallback"/>) is named after the one it forwards to.
/// </summary>
public static class CallbackOwner
{
    public static string Describe(Delegate? callback)
    {
        if (callback == null) return "(no callback)";
        if (callback.Target is IForwardingCallback { Forwarded: { } forwarded } && forwarded != callback) return Describe(forwarded);
        var method = callback.Method;
        var type = method.DeclaringType;
        bool generated = false;
        while (type != null && IsGenerated(type))
        {
            generated = true;
            type = type.DeclaringType;
        }
        string owner = type?.Name ?? "(unknown)";
        string name = method.Name;
        if (name.StartsWith('<'))
        {
            int end = name.IndexOf('>', StringComparison.Ordinal);
            name = end > 1 ? name[1..end] : name;
            generated = true;
        }
        var text = generated ? $"{owner}.{name} (lambda)" : $"{owner}.{name}";
        if (callback.Target is Tarrowin.Engine.Scene.Component { } component)
            text += $" on '{component.SceneObject?.Name}'";
        return text;
    }

    private static bool IsGenerated(Type type) =>
        type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);
}
