namespace BrenvoSdk;

/// <summary>A component that the host may address by its object's name (see <see cref="HostInbox"/>).</summary>
public interface IHostCallTarget
{
    /// <summary>Runs one call from the host; false when the method is not one this component takes.</summary>
    bool ReceiveHostCall(string method, string argument);
}
