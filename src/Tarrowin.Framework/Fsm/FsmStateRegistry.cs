using System.Collections.Concurrent;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Fsm;

/// <summary>
/// Makes state objects from full class names ("Game.Npc.WalkState"). A name registered with a
/// factory uses it; any other name is looked up among the loaded assemblies and built with its
/// parameterless constructor.
/// </summary>
public static class FsmStateRegistry
{
    private static readonly ConcurrentDictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);

    public static void Register(string fullName, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        ArgumentNullException.ThrowIfNull(factory);
        Factories[fullName] = factory;
    }

    public static void Register<TState>() where TState : class, new()
    {
        Register(typeof(TState).FullName!, static () => new TState());
    }

    /// <summary>A new state object of the named class; throws with the name when it cannot be made.</summary>
    public static FsmState<TOwner> Create<TOwner>(string fullName) where TOwner : class
    {
        object made;
        if (Factories.TryGetValue(fullName, out var factory)) made = factory();
        else
        {
            var type = TypeResolver.FindByFullName(fullName)
                ?? throw new InvalidOperationException($"no state class named '{fullName}'");
            if (!typeof(FsmState<TOwner>).IsAssignableFrom(type) || type.IsAbstract)
                throw new InvalidOperationException($"'{fullName}' is not a concrete state of a {typeof(TOwner).Name} machine");
            if (type.GetConstructor(Type.EmptyTypes) == null)
                throw new InvalidOperationException($"state class '{fullName}' has no parameterless constructor");
            made = Activator.CreateInstance(type)!;
        }
        return made as FsmState<TOwner>
            ?? throw new InvalidOperationException($"'{fullName}' made a {made.GetType().FullName}, not a state of a {typeof(TOwner).Name} machine");
    }
}
