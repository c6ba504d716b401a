using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;

namespace BrenvoGames;

// The UFO delivery: a UFO flies from "start" to "end" under "UFOPoint", offers a pay spot
// under it, hands the big fish to the player and flies off to "Finish".
public sealed partial class GamePlayManager
{
    public const int BigFishItem = 1009;
    public const string UfoPool = "Ufo";
    public const int UfoWord = 200182;

    private SceneObject? _ufo;
    private TradeArea? _ufoPad;
    private Tween _ufoTween;

    /// <summary>The UFO on its way or waiting, null when none (tests read it).</summary>
    public SceneObject? Ufo => _ufo;

    /// <summary>The UFO's pay spot while it is offered.</summary>
    public TradeArea? UfoPad => _ufoPad;

    /// <summary>Flies a UFO in; with the camera it follows the UFO on its way.</summary>
    internal void StartUFOPlay(bool isOpCamera)
    {
        var root = UFORoot;
        if (!root.IsAlive())
        {
            Log.Error($"map {_scene?.SceneId} has no \"UFOPoint\": no UFO can come");
            return;
        }
        var start = root!.Find("start");
        var end = root.Find("end");
        if (start == null || end == null)
        {
            Log.Error("\"UFOPoint\" lacks its \"start\" or \"end\" marker");
            return;
        }
        if (SimplePool.Instance.GetPool(UfoPool) is not { } pool)
        {
            Log.Error($"no pool \"{UfoPool}\": no UFO can come");
            return;
        }
        // One UFO at a time: a second call while one is on its way starts nothing.
        if (_ufo.IsAlive() && _ufo!.ActiveSelf) return;
        var ufo = pool.Spawn(true);
        _ufo = ufo;
        SetUfoState(ufo, "UFO_Meat_nomal");
        ufo.Transform.SetParent(root, true);
        ufo.Transform.Position = start.Position;
        ufo.Transform.LocalRotation = start.LocalRotation;
        ufo.Transform.LocalScale = start.LocalScale;
        int flight = Game.GetConstInt(ConstId.UfoFlightSeconds) ?? 0;
        _ufoTween = ufo.Transform.TweenMove(end.Position, flight).SetEase(Ease.Linear).OnComplete(() => HasUFO = true);
        if (isOpCamera) _scene?.StartAutoCameraFollowTranform(ufo.Transform.Position, ufo.Transform, null, false, 2f, 0f);
        PlayFigures.Ran(_scene?.SceneId ?? 0, PlayUfo);
        After(flight + 0.2f, LayOutUfoPad);
    }

    private static void SetUfoState(SceneObject ufo, string state) => ufo.GetComponentInChildren<Animator>(true)?.Play(state);

    private void LayOutUfoPad()
    {
        GuideManager.Instance.ShowUfoGuideStep(GuideStep.GS_TAKEUFO);
        var root = UFORoot;
        if (!root.IsAlive() || root!.Find("tradePiont") is not { } point) return;
        if (SimplePool.Instance.GetPool(TradeArea.PoolName) is not { } pool) return;
        var go = pool.Spawn(true);
        go.Transform.SetParent(point, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        var pad = go.GetComponent<TradeArea>() ?? go.AddComponent<TradeArea>();
        var way = Global.Instance.FirstUFO ? GetItemWay.Free : GetItemWay.Video;
        _ufoPad = pad;
        pad.Init(UfoWord, "Icon/" + BigFishItem.ToString(CultureInfo.InvariantCulture), Vector3.One, ADType.UFO, CostType.NONE,
            [new TradeAreaData(way, 1, 1)], _ => HandOverUfo(), true, null, null, true);
    }

    private void HandOverUfo()
    {
        _ufoPad = null;
        if (_ufo.IsAlive()) SetUfoState(_ufo!, "UFO_Meat");
        var item = Item.Spawn(BigFishItem);
        if (item == null)
        {
            Log.Error($"item {BigFishItem} has no row or pool: the UFO has no fish to hand over");
            return;
        }
        After(1f, () => GiveFish(item), delta: true);
    }

    /// <summary>
    /// The fish goes to the player once it is free to take it: a player capturing a thief or
    /// spraying would ignore it, and the flag that holds back the next UFO would never clear.
    /// </summary>
    private void GiveFish(Item item)
    {
        var player = _scene?.GetPlayer();
        if (player != null && (player.IsCapturing() || player.IsDeinsectization()))
        {
            After(0.2f, () => GiveFish(item), delta: true);
            return;
        }
        if (_ufo.IsAlive() && _ufo!.Transform.FindDeep("Meat") is { } meat && item.go.IsAlive()) item.go!.Transform.Position = meat.Position;
        if (player == null)
        {
            Building.Recycle(item.go, item.Prefab);
            return;
        }
        player.Take(item);
        HasUFO = false;
        IsHoldUFO = player.Items.Contains(item);
        if (_ufo.IsAlive())
        {
            var ufo = _ufo!;
            SetUfoState(ufo, "UFO_Meat_nomal");
            var finish = UFORoot.IsAlive() ? UFORoot!.Find("Finish") : null;
            _ufoTween = ufo.Transform.TweenMove(finish?.Position ?? ufo.Transform.Position, 5f).OnComplete(() =>
            {
                if (_ufo == ufo) _ufo = null;
                SimplePool.Instance.GetPool(UfoPool)?.Recycle(ufo);
            });
        }
        Global.Instance.FirstUFO = false;
        GuideManager.Instance.ShowUfoGuideStep(GuideStep.GS_PUTUFO);
    }

    /// <summary>A map left during a delivery loses that UFO; its object goes back to the pool before the map goes.</summary>
    private void StopUfo()
    {
        if (_ufoTween.IsActive) _ufoTween.Kill();
        if (_ufo.IsAlive()) SimplePool.Instance.GetPool(UfoPool)?.Recycle(_ufo);
        _ufo = null;
        _ufoPad = null;
        HasUFO = false;
    }
}
