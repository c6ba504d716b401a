/*
 * Checks how the sound component turns play and stop requests into device calls over time. The
 * constructor puts a fake device into the audio system before any sound is requested, and the
 * tests then alternate requests with frames and compare the device's call list and volumes.
 * PlaySound only hands out an id; loading and playing follow on a later frame, which is why a stop
 * can come before the device hears of the sound.
 */
using Tarrowin.Engine.Audio;
using Tarrowin.Framework.Sound;

namespace Tarrowin.Framework.Tests;

public class SoundTests : IDisposable
{
    private const string Click = "Assets/GameAssets/Sounds/Click.ogg";
    private const string Music = "Assets/GameAssets/Sounds/Bgm/Map1.ogg";

    /// <summary>A device that records what it is asked and plays every voice until stopped.</summary>
    private sealed class FakeDevice : IAudioDevice
    {
        public readonly List<string> Calls = [];
        public readonly Dictionary<int, float> Volumes = [];
        public readonly HashSet<int> Playing = [];
        /// <summary>
        /// Voices are numbered from 1 in each test, which is what the literal 1 in Volumes[1] and
        /// "stop 1" relies on. These are the device's numbers, apart from the ids that PlaySound
        /// returns.
        /// </summary>
        private int _next;

        public AudioClip? LoadClip(string assetKey, bool streamed) { Calls.Add($"load {Path.GetFileName(assetKey)} streamed={streamed}"); return new AudioClip(assetKey, 1f); }
        public int Play(AudioClip clip, float volume, bool loop) { int id = ++_next; Volumes[id] = volume; Playing.Add(id); Calls.Add($"play {Path.GetFileName(clip.AssetKey)} loop={loop}"); return id; }
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
        public void Stop(int voice) { Playing.Remove(voice); Calls.Add($"stop {voice}"); }
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void Update() { }
        public void Dispose() { }
    }

    private readonly FrameworkFixture _fx = new();
    private readonly FakeDevice _device = new();
    private SoundComponent Sound => _fx.Get<SoundComponent>();

    public SoundTests()
    {
        _fx.World.GetService<AudioSystem>().Device = _device;
        // The three bytes are no real audio. The file has to exist, but the fake device never
        // decodes it.
        _fx.WriteAsset(Click, [1, 2, 3]);
        _fx.WriteAsset(Music, [1, 2, 3]);
    }

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void ASoundStartsOnALaterFrameAndFadesInOnRealTime()
    {
        Sound.GetSoundGroup("Bgm")!.Volume = 0.5f;
        _fx.Get<Core.BaseComponent>().GameSpeed = 0f; // fades keep real time
        int id = Sound.PlaySound(Music, "Bgm", loop: true, fadeInSeconds: 0.5f);
        Assert.True(id > 0 && Sound.IsLoadingSound(id));
        Assert.Empty(_device.Calls);
        _fx.Frames();
        Assert.Equal(["load Map1.ogg streamed=True", "play Map1.ogg loop=True"], _device.Calls);
        Assert.Equal(0f, _device.Volumes[1]);
        _fx.Frames(15); // a quarter of a second
        // 15 frames of 1/60 s are half of the 0.5 s fade, so the voice is at half of the group's
        // volume: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, _device.Volumes[1], 2);
        _fx.Frames(30);
        Assert.Equal(0.5f, _device.Volumes[1], 3);

        Sound.GetSoundGroup("Bgm")!.Volume = 0.2f;
        // Checked without running a frame: a change of the group volume reaches playing voices at
        // once.
        Assert.Equal(0.2f, _device.Volumes[1], 3);
        Assert.True(Sound.StopSound(id, 1f));
        _fx.Frames(30);
        // Half of the one-second fade-out has passed, leaving 0.2 × 0.5 = 0.1.
        Assert.Equal(0.1f, _device.Volumes[1], 2);
        // 30 + 31 = 61 frames, one more than the fade needs, so that float rounding cannot leave
        // it just short of its end.
        _fx.Frames(31);
        Assert.Equal("stop 1", _device.Calls[^1]);
        Assert.False(Sound.IsPlayingSound(id));
        Assert.False(Sound.StopSound(id)); // finished: nothing to do
    }

    [Fact]
    public void StoppingALoadingSoundCancelsItAndStopAllCoversLoadsInProgress()
    {
        int a = Sound.PlaySound(Click, "Scene");
        int b = Sound.PlaySound(Click, "Scene", loop: true);
        int c = Sound.PlaySound(Click, "UI");
        Assert.True(a > 0 && b > a && c > b);
        Assert.True(Sound.StopSound(a));
        Sound.StopAllLoadingSounds();
        _fx.Frames(2);
        Assert.Empty(_device.Calls);

        Sound.PlaySound(Click, "Scene", loop: true);
        _fx.Frames();
        int loading = Sound.PlaySound(Click, "Scene");
        // Cancels only the request made after the last frame; the looping sound already has a
        // voice and needs the StopAllLoadedSounds call that follows.
        Sound.StopAllLoadingSounds();
        Sound.StopAllLoadedSounds();
        _fx.Frames(2);
        Assert.Equal(["load Click.ogg streamed=False", "play Click.ogg loop=True", "stop 1"], _device.Calls);
        Assert.False(Sound.IsPlayingSound(loading));
    }

    [Fact]
    public void AOneShotEndsWithItsVoiceAndBadRequestsAreReported()
    {
        int id = Sound.PlaySound(Click, "Scene");
        _fx.Frames();
        Assert.True(Sound.IsPlayingSound(id));
        // Nothing tells the component that a clip has ended. It finds out on the next frame by
        // asking the device.
        _device.Playing.Clear(); // the clip ran out
        _fx.Frames();
        Assert.False(Sound.IsPlayingSound(id));

        using var log = new LogCapture();
        // An unknown group is refused within the call with id 0, while a missing file is reported
        // only once a frame has tried to load it.
        Assert.Equal(0, Sound.PlaySound(Click, "Voices"));
        Assert.True(log.Contains("no sound group named 'Voices'"));
        Assert.Null(Sound.GetSoundGroup("Voices"));
        // The fake device returns a clip for any key, so this error has to arise before the device
        // is asked.
        Sound.PlaySound("Assets/GameAssets/Sounds/Absent.ogg", "Scene");
        _fx.Frames();
        Assert.True(log.Contains("sound Assets/GameAssets/Sounds/Absent.ogg cannot be played"));
    }
}
