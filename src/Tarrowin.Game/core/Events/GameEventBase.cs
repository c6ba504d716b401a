using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// The record of every game event: the id and its payload, an array whose layout each id
/// fixes in <see cref="GameEvents"/>, the only code that builds or indexes it. Records are
/// reused: the event pool clears a record after its delivery, so a handler reads the payload
/// during the call and never keeps the record.
/// </summary>
public sealed class GameEventBase : GameEventArgs
{
    private int m_Id;
    public CustomEventType EventType;
    public object?[]? UserData;

    public override int Id => m_Id;

    public static GameEventBase Create(CustomEventType type, object?[]? userData)
    {
        var e = ReferencePool.Acquire<GameEventBase>();
        e.m_Id = (int)type;
        e.EventType = type;
        e.UserData = userData;
        return e;
    }

    /// <summary>The value item at an index; the type's default at or past the payload's end.</summary>
    public T GetStructParam<T>(int index) where T : struct
    {
        if (UserData == null || index >= UserData.Length) return default;
        return (T)UserData[index]!;
    }

    /// <summary>The reference item at an index, or null at or past the payload's end.</summary>
    public object? GetParam(int index) => UserData == null || index >= UserData.Length ? null : UserData[index];

    public override void Clear()
    {
        UserData = null;
        m_Id = 0;
        EventType = 0;
    }
}
