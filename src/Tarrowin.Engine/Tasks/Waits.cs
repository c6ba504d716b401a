namespace Tarrowin.Engine.Tasks;

// What a task routine may yield:
//   null                         - resume next frame
//   WaitForSeconds               - game seconds; resumes in the first frame at or after the due time, never the same frame
//   WaitForSecondsRealtime       - the same on the real clock
//   WaitFrames                   - a number of frames
//   WaitUntil / WaitWhile        - a condition checked once a frame, from the next frame on
//   WaitForEndOfFrame            - after drawing, at the end of the frame
//   IEnumerator                  - a nested routine, run at once to its end before the caller goes on
//   EngineTask                   - another task, until it ends
//   IAsyncOperation              - an operation, until it is done

public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = Math.Max(1, frames);
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Something a task can wait for: a web request, a load.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
