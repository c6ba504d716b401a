namespace BrenvoGames;

/// <summary>
/// Stand-in for the customer boost: no boost runs, so no character is sped up or marked.
/// </summary>
public sealed class StrengthenCustomerManager : Singleton<StrengthenCustomerManager>
{
    public void AddCustomerEffect(Role role) { }
    public void RemoveCustomerEffect(Role role) { }
}
