using System.Collections;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>Small canvas helpers: alpha and slider fades, a typed find under a child path.</summary>
public static class UIExtension
{
    public static void SetAlpha(CanvasGroup canvasGroup, float alpha) => canvasGroup.Alpha = alpha;

    /// <summary>
    /// A routine that fades the alpha linearly from its value at the first step to
    /// <paramref name="alpha"/> over <paramref name="duration"/> seconds of game time. The target is
    /// reached in the frame in which the time passes the duration; a stopped fade leaves the
    /// alpha where it was.
    /// </summary>
    public static IEnumerator FadeToAlpha(CanvasGroup canvasGroup, float alpha, float duration) =>
        Blend(() => canvasGroup.Alpha, v => canvasGroup.Alpha = v, alpha, duration, canvasGroup.World);

    /// <summary>The same routine on a slider's value.</summary>
    public static IEnumerator SmoothValue(Slider slider, float value, float duration) =>
        Blend(() => slider.Value, v => slider.Value = v, value, duration, slider.World);

    private static IEnumerator Blend(Func<float> get, Action<float> set, float target, float duration, World world)
    {
        float time = 0f;
        float start = get();
        while (true)
        {
            if (time >= duration)
            {
                set(target);
                yield break;
            }
            time += world.Time.DeltaTime;
            float t = duration > 0 ? Math.Min(1f, time / duration) : 1f;
            set(start + (target - start) * t);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>The component of type <typeparamref name="T"/> on the child at the slash-separated path; null when either is missing.</summary>
    public static T? GetComponent<T>(Transform trans, string path) where T : class => trans.Find(path)?.SceneObject.GetComponent<T>();
}
