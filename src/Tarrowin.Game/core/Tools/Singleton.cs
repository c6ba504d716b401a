namespace BrenvoGames;

/// <summary>A lazily created single instance for the whole run.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;
    public static T Instance => _instance ??= new T();

    static Singleton() => ResetRegistry.Register(typeof(T), ResetInstance);

    /// <summary>Forgets the instance (tests only).</summary>
    internal static void ResetInstance() => _instance = null;
}
