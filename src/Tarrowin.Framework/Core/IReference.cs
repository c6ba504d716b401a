namespace Tarrowin.Framework.Core;

/// <summary>An object that can be cleared and handed out again by <see cref="ReferencePool"/>.</summary>
public interface IReference
{
    /// <summary>Drops every value the object holds, so nothing it carried stays reachable.</summary>
    void Clear();
}
