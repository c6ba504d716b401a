using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Audio;

/// <summary>The world's sound device (silent until the host sets a real one).</summary>
public sealed class AudioSystem : IWorldService
{
    private World? _world;

    public IAudioDevice Device { get; set; } = null!;

    public void Attach(World world)
    {
        _world = world;
        Device ??= new SilentAudioDevice(() => world.Time.RealTimeSinceStart);
    }

    /// <summary>The master volume every voice is multiplied by.</summary>
    public float MasterVolume { get; set; } = 1f;

    public World World => _world ?? throw new InvalidOperationException("audio system not attached");
}
