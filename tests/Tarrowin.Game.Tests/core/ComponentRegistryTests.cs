using System.Reflection;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The registry reads the assemblies' metadata instead of loading every class: it must know
/// exactly the concrete component classes that loading them all finds, by both their names.
/// </summary>
public sealed class ComponentRegistryTests
{
    private static readonly Assembly[] Assemblies =
        [typeof(Component).Assembly, typeof(Tarrowin.Framework.Core.FrameworkRoot).Assembly, typeof(Scene).Assembly, typeof(ScreenDoor).Assembly];

    [Fact]
    public void TheMetadataNamesEveryConcreteComponentOfTheGamesAssembliesAndNothingElse()
    {
        var registry = new ComponentRegistry();
        foreach (var assembly in Assemblies) registry.Scan(assembly);
        var loaded = Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters)
            .ToHashSet();

        Assert.Equal(loaded.OrderBy(t => t.FullName), registry.TypesDerivedFrom(typeof(Component)).OrderBy(t => t.FullName));
        foreach (var type in loaded)
        {
            Assert.True(registry.TryGet(type.FullName!, out var byFullName, out _), type.FullName);
            Assert.Same(type, byFullName);
            if (registry.TryGet(type.Name, out var bySimpleName, out _)) Assert.Same(type, bySimpleName);
            else Assert.Contains(loaded, t => t != type && t.Name == type.Name); // a shared simple name is refused
        }
        Assert.False(registry.TryGet(nameof(Singleton<>), out _, out _));
        Assert.False(registry.TryGet(typeof(Behaviour).FullName!, out _, out var error)); // abstract
        Assert.Contains("unknown component type", error);
    }
}
