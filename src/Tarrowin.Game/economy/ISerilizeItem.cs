namespace BrenvoGames;

/// <summary>A building, play or manager that keeps state in the settings store.</summary>
public interface ISerilizeItem
{
    void SerilizeItem();
    void DeserilizeItem();
}
