using System.Globalization;

namespace BrenvoGames;

/// <summary>
/// Income factors with a lasting (normal) value and a live value that timed boosts raise.
/// Only the live food factor is applied (to checkout prices); the offline factor is stored per map.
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

    public static RevenuePlusModule Instance => _instance ??= new RevenuePlusModule();

    static RevenuePlusModule() => ResetRegistry.Register(typeof(RevenuePlusModule), ResetForTests);

    internal static void ResetForTests() => _instance = null;

    public float FoodAdditive => _foodAdditive;
    public float foodAdditive => _foodAdditive;
    public float OfflineAdditive => _offlineAdditive;
    public float BuildingAdditive => _buildingAdditive;

    public void Init(Scene scene)
    {
        _scene = scene;
        _foodAdditive = _offlineAdditive = _buildingAdditive = 1f;
        _normalFoodAdditive = _normalOfflineAdditive = _normalBuildingAdditive = 1f;
    }

    public void RefreshFoodAdditive(float add)
    {
        _foodAdditive += add;
        _normalFoodAdditive += add;
    }

    public void RefreshOutlineAdditive(float add)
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

    public void TemporaryFoodAdditive(float add) => _foodAdditive += add;

    public void TemporaryOutlineAdditive(float add) => _offlineAdditive += add;

    public void RestoreNormalAddditive()
    {
        _foodAdditive = _normalFoodAdditive;
        _offlineAdditive = _normalOfflineAdditive;
        _buildingAdditive = _normalBuildingAdditive;
    }

    public void SerilizeItem()
    {
        int map = _scene?.SceneId ?? Global.Instance.CurrentSceneId;
        Global.Instance.SetFloatCache("PlayerAdd" + map.ToString(CultureInfo.InvariantCulture), _offlineAdditive);
    }
}
