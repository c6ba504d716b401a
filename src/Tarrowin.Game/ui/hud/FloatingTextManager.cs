/*
 * Shows short-lived labels in the world and meters out the coin sounds that go with them. Callers
 * queue requests, and the manager's Update first ages the live texts, then turns the queue into
 * new ones, then plays at most one owed sound. Each text reports its own end through the handler
 * given to Initialize, which leads back to UnSpawn and so to the pool. The manager therefore has
 * to be updated regularly for texts to appear, move or go away.
 */
using System.Numerics;
using System.Text;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// Initialize picks the animation and writes the label by this value, so a new member needs its own
/// branch there; without one the animation name stays empty and the label keeps whatever text its
/// canvas came with.
/// </summary>
public enum FloatingTextType
{
    GoldCoin = 0,
}

/// <summary>One request for a floating text.</summary>
#pragma warning disable IDE1006 // fixed names: a floating text request keeps its fields value, position, type, target, followPos
public sealed record FloatingTextData(string value, Vector3 position, FloatingTextType type, Transform? target, Vector3 followPos);
#pragma warning restore IDE1006

/// <summary>One live floating text: a pooled world canvas that rises, fades and goes back to its pool after a second.</summary>
public sealed class FloatingText
{
    public const float LifeTime = 1f;

    /// <summary>
    /// The canvas held by this text; Recycle sets it to null once the text has given it up.
    /// </summary>
    public SceneObject? transform;
    public Action<FloatingText>? OnUnSpawnHandler;
    public FloatingTextData? Data;
    public string AnimationName = "";
    public string AssetName = "";
    public CanvasGroup? m_BgCanvasGroup;
    public Animator? m_BgAnimator;
    public Label? m_DamageText;
    public float m_InitTime;

    public void Initialize(SceneObject tf, string assetName, FloatingTextData data, Action<FloatingText> onUnSpawnHandler)
    {
        transform = tf;
        AssetName = assetName;
        Data = data;
        OnUnSpawnHandler = onUnSpawnHandler;
        // Not something to read: a second's echo, rising and fading, of what the cash counter
        // already counts; the overlap figure leaves it out.
        ScreenReadable.Mark(tf, ReadableKind.Unread);
        m_BgCanvasGroup = tf.Transform.Find("Bg")?.SceneObject.GetComponent<CanvasGroup>();
        m_BgAnimator = tf.GetComponent<Animator>();
        m_DamageText = tf.Transform.Find("Bg/hurt")?.SceneObject.GetComponent<Label>();
        if (data.type == FloatingTextType.GoldCoin)
        {
            AnimationName = "WordCanvas";
            if (m_DamageText != null)
            {
                m_DamageText.Color = Tarrowin.Engine.Rendering.Color.White;
                m_DamageText.Text = data.value;
            }
        }
        tf.Transform.SetParent(FloatingTextManager.GetFloatingTextRoot().Transform, false);
        // A live target wins over the fixed position; data.position counts only when there is no
        // target or it is already gone.
        tf.Transform.Position = data.target != null && data.target.IsAlive() ? data.target.Position + data.followPos : data.position;
        if (CameraManager.Instance.MainCamera is { } camera && camera.IsAlive()) tf.Transform.Rotation = camera.Transform.Rotation;
        tf.Transform.LocalScale = new Vector3(0.01f);
        m_BgAnimator?.Play(AnimationName, 0, 0);
        m_InitTime = tf.World.Time.TimeSinceStart;
    }

    public void Update(float elapseSeconds)
    {
        // A canvas destroyed from elsewhere ends the text early, so it does not linger in the
        // manager's list.
        if (transform == null || !transform.IsAlive()) { OnUnSpawnHandler?.Invoke(this); return; }
        if (transform.World.Time.TimeSinceStart - m_InitTime > LifeTime)
        {
            OnUnSpawnHandler?.Invoke(this);
            // The handler has recycled the canvas and set transform to null, so the lines below
            // must not run.
            return;
        }
        if (CameraManager.Instance.MainCamera is { } camera && camera.IsAlive()) transform.Transform.Rotation = camera.Transform.Rotation;
        // If the target dies midway, the text stays where it last stood until its time is up.
        if (Data?.target is { } target && target.IsAlive()) transform.Transform.Position = target.Position + Data.followPos;
    }

    public void Shut()
    {
        OnUnSpawnHandler = null;
        Data = null;
    }
}

/// <summary>
/// Short-lived labels in the world (a price over the player): requests are queued, spawned on
/// the next frame from the "WordCanvas" pool, kept facing the camera and following their
/// target, and returned after a second. Each queued text plays one coin sound, the sounds at
/// least 0.04 s apart. At most 15 texts live and 5 waiting; more are dropped.
/// </summary>
public sealed class FloatingTextManager : Singleton<FloatingTextManager>
{
    public const int MaxLive = 15;
    public const int MaxPending = 5;
    public const int MaxCountedSounds = 10;
    public const float SoundGap = 0.04f;
    public const string PoolName = "WordCanvas";
    public const int CoinSoundId = 19;

    private readonly List<FloatingText> m_FloatTexts = new(20);
    private readonly List<FloatingTextData> m_HurtDataList = new(30);
    private static SceneObject? _FloatingTextRoot;
    private readonly StringBuilder builder = new(16);
    private int floatTextAudio;
    private float _audioElaspeSeconds;

    /// <summary>
    /// Drops only the cached root; the next GetFloatingTextRoot call builds another.
    /// </summary>
    static FloatingTextManager() => ResetRegistry.Register(typeof(FloatingTextManager), () => _FloatingTextRoot = null);

    public IReadOnlyList<FloatingText> LiveTexts => m_FloatTexts;
    public int PendingCount => m_HurtDataList.Count;
    public int SoundsOwed => floatTextAudio;

    public void Init()
    {
        // Shut leaves the sound count and timer alone, so sounds still owed are dropped here.
        floatTextAudio = 0;
        _audioElaspeSeconds = 0;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Walked backwards: a text whose second is over leaves the list inside its own update.
        for (int i = m_FloatTexts.Count - 1; i >= 0; i--)
            if (i < m_FloatTexts.Count) m_FloatTexts[i].Update(elapseSeconds);
        // Spawning comes after the ageing walk, so a new text gets its first update on the next
        // call.
        foreach (var data in m_HurtDataList) Spawn(data);
        m_HurtDataList.Clear();
        if (floatTextAudio <= 0) return;
        // Time gathers only while a sound is owed and restarts from zero after each one: with
        // steps of 1/60 s the sum passes 0.04 on the third update (0.05), so sounds come every
        // third update.
        _audioElaspeSeconds += elapseSeconds;
        if (_audioElaspeSeconds < SoundGap) return;
        floatTextAudio--;
        _audioElaspeSeconds = 0;
        SoundVolumeModule.Instance.PlaySound(CoinSoundId, SoundVolumeModule.SceneGroup, false, 0);
    }

    public void Shut()
    {
        // Calls Recycle directly, since UnSpawn would remove from the list while it is being
        // enumerated.
        foreach (var text in m_FloatTexts) Recycle(text);
        m_FloatTexts.Clear();
        m_HurtDataList.Clear();
    }

    public void AddTextData(Vector3 pos, string value, FloatingTextType type, Transform? target, Vector3 followPos)
    {
        // Both limits are tested on arrival only; Spawn does not test them again. A refused
        // request owes no sound.
        if (m_FloatTexts.Count >= MaxLive || m_HurtDataList.Count >= MaxPending) return;
        // The test precedes the increment, so the count can reach 11.
        if (floatTextAudio <= MaxCountedSounds) floatTextAudio++;
        m_HurtDataList.Add(new FloatingTextData(value, pos, type, target, followPos));
    }

    public string GetPriceText(int price)
    {
        builder.Clear();
        builder.Append('+').Append(price);
        return builder.ToString();
    }

    public void AddTextList(List<FloatingTextData> list)
    {
        // The list is taken whole or not at all, judged by the live count alone, and adds no
        // sounds.
        if (m_FloatTexts.Count <= 9) m_HurtDataList.AddRange(list);
    }

    public void Spawn(FloatingTextData data)
    {
        var go = SimplePool.Instance.GetPool(PoolName)?.Spawn(true);
        // Without a pool or a canvas the request is lost, because Update clears the queue
        // afterwards.
        if (go == null) return;
        var text = new FloatingText();
        text.Initialize(go, PoolName, data, UnSpawn);
        m_FloatTexts.Add(text);
    }

    public void UnSpawn(FloatingText floatingText)
    {
        m_FloatTexts.Remove(floatingText);
        Recycle(floatingText);
    }

    private static void Recycle(FloatingText text)
    {
        var go = text.transform;
        // Cleared before the checks, so a second call for the same text cannot return its canvas
        // twice.
        text.transform = null;
        if (go == null || !go.IsAlive()) return;
        if (SimplePool.Instance.GetPool(text.AssetName) is { } pool) pool.Recycle(go);
        else go.World.Destroy(go);
    }

    public static SceneObject GetFloatingTextRoot()
    {
        // The static reference can outlive the object it points to, hence the IsAlive test as well
        // as the null test.
        if (_FloatingTextRoot != null && _FloatingTextRoot.IsAlive()) return _FloatingTextRoot;
        _FloatingTextRoot = new SceneObject("FloatingTextRoot");
        var canvas = _FloatingTextRoot.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // The camera is read only when the root is built; a later change of main camera does not
        // reach this canvas.
        canvas.WorldCamera = CameraManager.Instance.MainCamera;
        canvas.SortingOrder = 10;
        _FloatingTextRoot.AddComponent<CanvasScaler>();
        return _FloatingTextRoot;
    }
}
