using System.Globalization;

namespace BrenvoGames;

/// <summary>
/// Income factors with a lasting (normal) value and a live value that timed boosts raise.
/// Only the live food factor is applied (to checkout prices); the offline factor is stored per map.
/// Each timed boost adds its own share to a live factor and takes back only that share when it
/// ends, so the live value is the normal value plus the shares of the boosts still running.
/// </summary>
public sealed class RevenuePlusModule
{
    private static RevenuePlusModule? _instance;

    private Scene? _scene;
    private float _foodAdditive = 1f;
    private float _offlineAdditive = 1f;
    private float _buildingAdditive = 1f;
    private float _normalFoodAdditive = 1f;
    private float _normalOfflineAdditive = 1f;
    private float _normalBuildingAdditive = 1f;
    private float _foodShares;
    private float _offlineShares;

    public static RevenuePlusModule Instance => _instance ??= new RevenuePlusModule();

    static RevenuePlusModule() => ResetRegistry.Register(typeof(RevenuePlusModule), ResetForTests);

    internal static void ResetForTests() => _instance = null;

    public float FoodAdditive => _foodAdditive;
#pragma warning disable IDE1006 // fixed name: the live checkout multiplier as the checkout reads it
    public float foodAdditive => _foodAdditive;
#pragma warning restore IDE1006
    public float OfflineAdditive => _offlineAdditive;
    public float BuildingAdditive => _buildingAdditive;

    public void Init(Scene scene)
    {
        _scene = scene;
        _foodAdditive = _offlineAdditive = _buildingAdditive = 1f;
        _normalFoodAdditive = _normalOfflineAdditive = _normalBuildingAdditive = 1f;
        _foodShares = _offlineShares = 0f;
    }

    /// <summary>The map is left: its factors and the boosts still running on it go with it.</summary>
    public void Shut()
    {
        _scene = null;
        _foodAdditive = _offlineAdditive = _buildingAdditive = 1f;
        _normalFoodAdditive = _normalOfflineAdditive = _normalBuildingAdditive = 1f;
        _foodShares = _offlineShares = 0f;
    }

    public void RefreshFoodAdditive(float add)
    {
        _foodAdditive += add;
        _normalFoodAdditive += add;
    }

    internal void RefreshOutlineAdditive(float add)
    {
        _offlineAdditive += add;
        _normalOfflineAdditive += add;
        SerilizeItem();
    }

    public void RefreshBuildAdditive(float add)
    {
        _buildingAdditive -= add;
        _normalBuildingAdditive -= add;
    }

    public void TemporaryFoodAdditive(float add)
    {
        _foodShares += add;
        _foodAdditive = _normalFoodAdditive + _foodShares;
    }

    public void TemporaryOutlineAdditive(float add)
    {
        _offlineShares += add;
        _offlineAdditive = _normalOfflineAdditive + _offlineShares;
    }

    /// <summary>A timed boost ends: its food share leaves the live factor, other boosts' shares stay.</summary>
    public void RemoveTemporaryFoodAdditive(float add)
    {
        _foodShares = MathF.Abs(_foodShares - add) < 1e-5f ? 0f : _foodShares - add;
        _foodAdditive = _normalFoodAdditive + _foodShares;
    }

    public void RemoveTemporaryOutlineAdditive(float add)
    {
        _offlineShares = MathF.Abs(_offlineShares - add) < 1e-5f ? 0f : _offlineShares - add;
        _offlineAdditive = _normalOfflineAdditive + _offlineShares;
    }

    /// <summary>Every live factor back to its normal value, every boost's share dropped.</summary>
    public void RestoreNormalAddditive()
    {
        _foodShares = _offlineShares = 0f;
        _foodAdditive = _normalFoodAdditive;
        _offlineAdditive = _normalOfflineAdditive;
        _buildingAdditive = _normalBuildingAdditive;
    }

    internal void SerilizeItem()
    {
        int map = _scene?.SceneId ?? Global.Instance.CurrentSceneId;
        Global.Instance.SetFloatCache("PlayerAdd" + map.ToString(CultureInfo.InvariantCulture), _offlineAdditive);
    }
}
