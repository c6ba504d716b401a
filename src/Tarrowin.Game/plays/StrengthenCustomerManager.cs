using System.Globalization;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

public enum StrengthenState
{
    CanClick = 0,
    Using = 1,
    CoolDown = 2,
}

/// <summary>
/// The customer boost: for the play's duration every customer walks faster and the food factor
/// rises. The first use on a map is free, later ones need a rewarded video; the main screen runs
/// the button and its timers. Every state change fires <c>StrengerCustomer</c> (162).
/// </summary>
public sealed class StrengthenCustomerManager : Singleton<StrengthenCustomerManager>
{
    public const int PlayId = 14;
    public const string SpeedUpEffect = "Characters_SpeedUp";

    public int Duration = 60;
    public int CoolDownTime = 120;
    public int FlashTime = 5;
    public int BtnExitTime = 30;
    private float _realSpeed = 2f;
    private float _setSpeed;
    private float _foodAdd;
    private bool _foodShareIn;

    /// <summary>The boosted customers, each with its effect and the speed it had before the boost.</summary>
    private Dictionary<Customer, (AutoFollowEffect? Effect, float Speed)> _effects = [];

    public bool IsStartBuff;
    private bool _isInit;
    private bool _shut;
    private bool _isFirst = true;

    public StrengthenState StrengthenCurrentState { get; private set; } = StrengthenState.CoolDown;

    public int BoostedCount => _effects.Count;
    public bool IsBoosted(Customer customer) => _effects.ContainsKey(customer);

    private static string FirstKey => Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture) + "StrengthenCustomer";

    /// <summary>The next boost on this map is free (stored per map at once).</summary>
    public bool IsFirst
    {
        get => _isFirst;
        internal set
        {
            _isFirst = value;
            Global.Instance.SetBoolCache(FirstKey, value);
        }
    }

    public void Init()
    {
        if (_isInit) RemoveAddCustomerEffect();
        _effects = [];
        _isFirst = Global.Instance.GetBoolCache(FirstKey, true);
        var row = GameEntry.DataTable?.GetDataTable<TBSpecialPlay>()?.GetDataRow(PlayId);
        if (row != null)
        {
            Duration = (int)row.Duration;
            CoolDownTime = (int)row.CoolingTime;
            BtnExitTime = (int)row.TipsDuration;
            _setSpeed = row.CookBuffScale;
            _foodAdd = row.BuffScale;
        }
        IsStartBuff = false;
        _shut = false;
        SetState(StrengthenState.CanClick);
        FlashTime = 5;
        _isInit = true;
    }

    public void SetState(StrengthenState state)
    {
        // A main-screen timer that fires after the map was left must not offer the boost on the next map.
        if (_shut) return;
        StrengthenCurrentState = state;
        GameEvents.StrengerCustomer.Raise(this);
    }

    /// <summary>The free boost is taken when one is due (the boost starts): false when the next boost is not free.</summary>
    public bool TakeFreeBoost()
    {
        if (!IsFirst) return false;
        IsFirst = false;
        EnterBuff();
        return true;
    }

    public void EnterBuff()
    {
        IsStartBuff = true;
        _realSpeed = SpawnerManager.Instance.GetCustomerSpeed();
        SpawnerManager.Instance.StrengthenCustomer();
        SetState(StrengthenState.Using);
        if (_foodShareIn) RevenuePlusModule.Instance.RemoveTemporaryFoodAdditive(_foodAdd);
        RevenuePlusModule.Instance.TemporaryFoodAdditive(_foodAdd);
        _foodShareIn = true;
        PlayFigures.Ran(Global.Instance.CurrentSceneId, PlayId);
        UIFunc.ShowSpecialTipOfWords(200231, 200232);
    }

    public void ExitBuff()
    {
        IsStartBuff = false;
        RemoveAddCustomerEffect();
        SetState(StrengthenState.CoolDown);
        // Only the boost's own share leaves the food factor: a fireworks buff running meanwhile keeps its share.
        RemoveFoodShare();
    }

    private void RemoveFoodShare()
    {
        if (!_foodShareIn) return;
        _foodShareIn = false;
        RevenuePlusModule.Instance.RemoveTemporaryFoodAdditive(_foodAdd);
    }

    /// <summary>Boosts one customer while a boost runs; it keeps the speed it had, to walk at it again afterwards.</summary>
    public void AddCustomerEffect(Customer customer)
    {
        if (!IsStartBuff || _effects.ContainsKey(customer)) return;
        float own = customer.Speed;
        customer.SetSpeed(_realSpeed + _setSpeed);
        var effect = EntityHelper.ShowAutoFollowEffect(SpeedUpEffect, Duration, customer.GetRoot(), null);
        _effects[customer] = (effect, own);
    }

    public void AddCustomerEffect(Role role)
    {
        if (role is Customer customer) AddCustomerEffect(customer);
    }

    public void RemoveCustomerEffect(Role role)
    {
        if (_isInit && role is Customer customer) RemoveCustomerEffect(customer);
    }

    public void RemoveCustomerEffect(Customer customer)
    {
        if (!_effects.Remove(customer, out var entry)) return;
        customer.SetSpeed(entry.Speed);
        if (entry.Effect.IsAlive()) entry.Effect!.Clear();
    }

    /// <summary>Every boosted customer walks at its own speed again; every effect is cleared.</summary>
    public void RemoveAddCustomerEffect()
    {
        foreach (var (customer, entry) in _effects)
        {
            customer.SetSpeed(entry.Speed);
            if (entry.Effect.IsAlive()) entry.Effect!.Clear();
        }
        _effects.Clear();
    }

    public void Shut()
    {
        if (!_isInit) return;
        RemoveAddCustomerEffect();
        IsStartBuff = false;
        RemoveFoodShare();
        StrengthenCurrentState = StrengthenState.CoolDown;
        _shut = true;
        // The main screen drops the button and its timers: the next map entry starts a new cycle.
        GameEvents.StrengerCustomer.Raise(this);
    }

    /// <summary>The map with the boost has been left (until the next <see cref="Init"/>).</summary>
    public bool IsShut => _shut;

    public void Update(float elapse, float realElapse) { }

    public void LoadedScene() { }
}

/// <summary>A speed factor kept for the whole run; nothing reads it.</summary>
public sealed class SpeedUpManager : Singleton<SpeedUpManager>
{
    public float m_multiple;
}
