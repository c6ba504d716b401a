/*
 * Covers what the player does beyond plain work: steering, the mine and its weapon, attribute
 * modifiers, skins, catching thieves and insects, the mood bubble and the guide line. The modes
 * share the carried stack, which is put away on entering one and shown again on leaving, and they
 * borrow their props from SimplePool. Weapon and skin bonuses sit in separate tables, so that each
 * can be taken off by the same modifier objects that were added. A skin change replaces the scene
 * object itself, so whatever hangs on the old model has to be moved or rebuilt.
 */
using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

public sealed partial class Player
{
    // ---- steering and the carried stack's sway ----

    /// <summary>The world's rule for walking: no camera tour, special play or detective cut-scene holds the player.</summary>
    public static bool MayMove() =>
        !CameraManager.Instance.AutoFollow && !GamePlayManager.Instance.IsPlaying && GamePlayManager.Instance.InvestState != InvestagationState.IS_ANIM_PLAY;

    /// <summary>True when the stick moves the body: it exists and no camera tour or special play holds it.</summary>
    public bool CanSteer => _gameObject.IsAlive() && MayMove();

    /// <summary>
    /// Once a frame, from the map's tick: walks the way the engine's on-screen stick points, or
    /// stops when it points nowhere, is hidden or the world holds the player. Paused (the clock
    /// stands still) nothing moves or stops; without a stick nothing steers.
    /// </summary>
    internal void SteerByInput()
    {
        if (!_gameObject.IsAlive()) return;
        var world = _gameObject!.World;
        if (world.Time.DeltaTime <= 0 || world.Input.Stick is not { } stick) return;
        // A stick that is gone counts as the zero direction, which fails the length test first, so
        // its scene object is not touched below.
        var direction = stick.IsAlive() ? stick.Direction : default;
        // The length is compared squared: 1e-10 stands for a stick length of 0.00001.
        if (direction.LengthSquared() >= 1e-10f && stick.SceneObject.ActiveInHierarchy && MayMove())
        {
            Move(direction);
            return;
        }
        if (ChargedManager == null) StopMove();
    }

    /// <summary>
    /// The rotation that the sway is laid over and that the stack returns to when it settles.
    /// </summary>
    private Quaternion _attachRest = Quaternion.Identity;
    private float _swayPhase;
    /// <summary>
    /// Share of the full sway, from 0 at rest to 1. It changes by 4 per second, so fading in or out
    /// takes a quarter of a second.
    /// </summary>
    private float _swayWeight;

    // The stack leans a little with each step while walking and settles back when standing.
    private void SwayStack(float dt)
    {
        if (!_itemAttach.IsAlive() || dt <= 0) return;
        bool swaying = IsMove && _items.Count > 0;
        _swayWeight = Math.Clamp(_swayWeight + (swaying ? dt : -dt) * 4f, 0f, 1f);
        if (_swayWeight <= 0)
        {
            // Starting again from phase 0 means the next walk begins upright, without a jump in
            // the lean.
            _swayPhase = 0;
            if (_itemAttach!.LocalRotation != _attachRest) _itemAttach.LocalRotation = _attachRest;
            return;
        }
        // The phase advances by 1.6 full turns a second.
        _swayPhase += dt * MathF.PI * 2f * 1.6f;
        // In degrees, growing with the load: 4 items give 1.5 + 1.4 = 2.9, and from 10 items on
        // the limit of 5 holds. The weight scales this while the sway fades.
        float amplitude = MathF.Min(5f, 1.5f + 0.35f * _items.Count) * _swayWeight;
        // The lean about Z swings to both sides with the sine. The one about X uses the absolute
        // value, so it keeps one direction and peaks twice per turn, at 0.6 of the amplitude.
        var lean = Rotations.FromEuler(-MathF.Abs(MathF.Sin(_swayPhase)) * amplitude * 0.6f, 0, MathF.Sin(_swayPhase) * amplitude);
        _itemAttach!.LocalRotation = _attachRest * lean;
    }

    // ---- mine ----

    internal void EnterMountainArea()
    {
        // Set before the capture is ended below, because EndCapture reads it to decide whether the
        // stack comes back.
        InMountaArea = true;
        SetActiveAttach(false);
        if (Weapon != null) ShowWeapon();
        else ChangeWeapon(Global.Instance.EquipedWeapon);
        // Entering the mine breaks off a running capture: EndCatch gives back the net volume and
        // EndCapture clears the flags and the net in hand.
        if (_isCapturing)
        {
            EndCatch();
            EndCapture();
        }
        // Has to follow EndCapture, which shows the line's parent again; in the mine it is visible
        // only for the mine guide.
        if (_movelineParent.IsAlive()) _movelineParent!.SceneObject.SetActive(GuideManager.Instance.IsMineGuide);
        GameEvents.EnterMountainArea.Raise(this);
        MountainSystem.Instance.SetAllMountainColiderAndAni(true);
    }

    internal void LeaveMountainArea()
    {
        InMountaArea = false;
        SetActiveAttach(true);
        // The weapon is hidden but kept, so the next entry shows the same one instead of creating
        // another.
        if (Weapon is { IsShow: true }) Weapon.Hide();
        TheSkill?.SetBreak();
        _buffManager.Cleanup();
        SetLineState(true);
        GameEvents.LeaveMountainArea.Raise(this);
        MountainSystem.Instance.SetAllMountainColiderAndAni(false);
    }

    public void ChangeWeapon(int weaponId)
    {
        if (Weapon != null)
        {
            // The old bonuses must come off before AddWeaponAttrs clears the table. Once the
            // modifier objects are lost from it they can't be removed, and the old weapon's values
            // would stay on the player.
            RemoveAttrs(BuffEffectAttributeCalcType.CT_Add, _weaponModifierDic);
            Weapon.Hide();
        }
        TheSkill?.SetBreak();
        Weapon = new Weapon(this, weaponId);
        AddWeaponAttrs();
        TheSkill = null;
        ShowWeapon();
    }

    public void ShowWeapon()
    {
        // A weapon already shown is left alone, so a repeated call doesn't draw another random
        // skill.
        if (Weapon == null || Weapon.IsShow) return;
        TheSkill = Weapon.RandomSkill();
        Weapon.Show();
        var root = GetRoot();
        var bone = root == null ? null : TransformUtility.FindChild(root, "BonePickaxe");
        // The weapon hangs on the pickaxe bone, or on the root when the model has no such bone.
        if (Weapon.WeaponGo != null && (bone ?? root) is { } hold)
        {
            Weapon.WeaponGo.Transform.SetParent(hold, false);
            BindPointUtil.ResetTransform(Weapon.WeaponGo);
        }
    }

    // ---- attributes and buffs ----

    public void InitAttr()
    {
        // The base values come from the row of the current Level; without a table or a row each
        // base is 0.
        var row = GameEntry.DataTable?.GetDataTable<TBCharacterAttributes>()?.GetDataRow(Level);
        attributeContainer ??= new AttributeContainer();
        attributeContainer.AddNumeric(AttributeType.Attr_Atk, row?.ATK ?? 0);
        attributeContainer.AddNumeric(AttributeType.Attr_AtkRange, row?.Ranger ?? 0);
        attributeContainer.AddNumeric(AttributeType.Attr_AtkSpeed, row?.ATKSpeed ?? 0);
        attributeContainer.AddNumeric(AttributeType.Attr_AdsorbRange, row?.Absorb ?? 0);
    }

    public void AddWeaponAttrs()
    {
        if (attributeContainer == null || Weapon?.Row is not { } row) return;
        // Forgets the entries without taking their modifiers off, so a caller replacing a weapon
        // runs RemoveAttrs first.
        _weaponModifierDic.Clear();
        AddModifer(AttributeType.Attr_Atk, row.ATK, BuffEffectAttributeCalcType.CT_Add, _weaponModifierDic);
        AddModifer(AttributeType.Attr_AtkRange, row.Ranger, BuffEffectAttributeCalcType.CT_Add, _weaponModifierDic);
        AddModifer(AttributeType.Attr_AtkSpeed, row.ATKSpeed, BuffEffectAttributeCalcType.CT_Add, _weaponModifierDic);
        AddModifer(AttributeType.Attr_AdsorbRange, row.Absorb, BuffEffectAttributeCalcType.CT_Add, _weaponModifierDic);
    }

    public void AddClothAttrs()
    {
        if (attributeContainer == null) return;
        // Reads the equipped skin and not a parameter, so EquipedSkin must already hold the new
        // skin when ChangeCloth is called.
        int skin = Global.Instance.EquipedSkin;
        if (skin == DefaultCloth) return;
        var row = GameEntry.DataTable?.GetDataTable<TBCloth>()?.GetDataRow(skin);
        _clothModifierDic.Clear();
        if (row == null) return;
        // Skin values go in as percentage modifiers, where the weapon's are flat additions;
        // RemoveAttrs needs the matching type.
        AddModifer(AttributeType.Attr_Atk, row.ATK, BuffEffectAttributeCalcType.CT_Multiple, _clothModifierDic);
        AddModifer(AttributeType.Attr_AtkRange, row.Ranger, BuffEffectAttributeCalcType.CT_Multiple, _clothModifierDic);
        AddModifer(AttributeType.Attr_AtkSpeed, row.ATKSpeed, BuffEffectAttributeCalcType.CT_Multiple, _clothModifierDic);
        AddModifer(AttributeType.Attr_AdsorbRange, row.Absorb, BuffEffectAttributeCalcType.CT_Multiple, _clothModifierDic);
    }

    public void RemoveAttrs(BuffEffectAttributeCalcType calcType, Dictionary<AttributeType, FloatModifier> table)
    {
        // The calcType must be the one the modifiers were added with, since it selects the kind of
        // removal. The table itself is not emptied here; that is left to the callers.
        foreach (var (type, modifier) in table)
        {
            var numeric = GetAttrNumeric(type);
            if (calcType == BuffEffectAttributeCalcType.CT_Add) numeric?.RemoveAddModifier(modifier);
            else numeric?.RemovePctAddModifier(modifier);
        }
    }

    public void AddModifer(AttributeType type, float value, BuffEffectAttributeCalcType calcType, Dictionary<AttributeType, FloatModifier> table)
    {
        // A zero bonus creates no modifier and leaves no entry, so there is nothing to remove for
        // it later.
        if (value == 0) return;
        var numeric = GetAttrNumeric(type);
        if (numeric == null) return;
        var modifier = new FloatModifier(value);
        if (calcType == BuffEffectAttributeCalcType.CT_Add) numeric.AddAddModifier(modifier);
        else numeric.AddPctAddModifier(modifier);
        // Keeps the very object that was added, because removal needs it. There is one slot per
        // type, so a second add of the same type into a table that isn't cleared would lose track
        // of the first.
        table[type] = modifier;
    }

    /// <summary>A level-up: new level row, capacity and speed, new bases; every modifier stays.</summary>
    public void LevelUpChange()
    {
        base.InitData();
        InitAttr();
    }

    public FloatNumeric? GetAttrNumeric(AttributeType type) => attributeContainer?.GetNumeric(type);

    public Buff? AddBuff(int id, bool isAd) => _buffManager.AddBuff(id, this, isAd);

    // ---- skins ----

    public void ChangeCloth(int clothId)
    {
        // Removal reads the table, so it has to come before the clear.
        RemoveAttrs(BuffEffectAttributeCalcType.CT_Multiple, _clothModifierDic);
        _clothModifierDic.Clear();
        AddClothAttrs();
        var row = GameEntry.DataTable?.GetDataTable<TBCloth>()?.GetDataRow(clothId);
        if (row != null) SwitchModel(row.Prefab);
    }

    /// <summary>Swaps the model in place for the skin's: the stack, the camera's target, the controller and the HUD move over.</summary>
    internal void SwitchModel(string prefabName)
    {
        if (prefabName == PrefabName || !_gameObject.IsAlive()) return;
        var pool = SimplePool.Instance.GetPool(prefabName);
        // Checked before anything is detached, so a prefab without a pool leaves the player as it
        // was.
        if (pool == null) return;
        HUDManager.Instance.RemoveHUD(HUD, false);
        SoundVolumeModule.Instance.PlaySound(8, SoundVolumeModule.SceneGroup, false, 0);

        var old = _gameObject!;
        // The pose, the model's turn and the stack's visibility are read now, since the old object
        // goes back to its pool before the new one is set up.
        var position = old.Transform.LocalPosition;
        var rotation = old.Transform.LocalRotation;
        var modelRotation = _modelTransform?.LocalRotation ?? Rotations.FromEuler(0, 180, 0);
        bool stackShown = _itemAttach.IsAlive() && _itemAttach!.SceneObject.ActiveSelf;

        // The goods ride over to the new model: take them off the old attach point first.
        var holder = new SceneObject("CarriedGoods");
        // Local positions by item index, so each item returns to its place in the stack; goods
        // that are gone are skipped in both loops.
        var kept = new Vector3[_items.Count];
        for (int i = 0; i < _items.Count; i++)
        {
            if (!_items[i].go.IsAlive()) continue;
            kept[i] = _items[i].go!.Transform.LocalPosition;
            _items[i].go!.Transform.SetParent(holder.Transform, false);
        }
        if (ResetEffect.IsAlive()) Recycle(ResetEffect!);
        ResetEffect = null;
        // The line is given back separately from the model; the next StartLine spawns another,
        // because the field is then null.
        if (lineRender.IsAlive()) Recycle(lineRender!.SceneObject);
        lineRender = null;
        bool hadWeapon = Weapon is { IsShow: true };
        // ShowWeapon does nothing for a weapon that is still shown, so it is hidden here to be
        // hung on the new model's bone at the end.
        if (hadWeapon) Weapon!.Hide();
        // Taken off the old model so that it isn't recycled with it; PlaceVolume puts it in front
        // of the new one.
        if (_catchGo.IsAlive()) _catchGo!.Transform.SetParent(null, true);
        DestroyAnchors();
        // Without its link the old object no longer leads to this player when the pool hands it
        // out again.
        if (_linkRole.IsAlive()) old.World.Destroy(_linkRole);
        // PrefabName still names the old model here and picks the pool it came from; it must not
        // be updated earlier.
        SimplePool.Instance.GetPool(PrefabName)?.Recycle(old);

        _gameObject = pool.Spawn(true);
        _linkRole = _gameObject.GetComponent<LinkRole>() ?? _gameObject.AddComponent<LinkRole>();
        _linkRole.Owner = this;
        var t = _gameObject.Transform;
        t.SetParent(_scene?.GetWorld() ?? Parent, false);
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = Vector3.One;
        _gameObject.Layer = LayerTools.Player;
        // Remembered before the new model's parts are taken, then played from its start on the new
        // animator, so the player goes on with the same action.
        var action = _currentAction;
        TakeModelParts();
        if (_modelTransform != null) _modelTransform.LocalRotation = modelRotation;
        for (int i = 0; i < _items.Count; i++)
        {
            if (!_items[i].go.IsAlive()) continue;
            var g = _items[i].go!.Transform;
            g.SetParent(_itemAttach, false);
            g.LocalPosition = kept[i];
            g.LocalRotation = Quaternion.Identity;
        }
        // Destroyed only after the live goods have moved to the new attach point, or they would go
        // with it.
        holder.World.Destroy(holder);
        if (_catchGo.IsAlive() && _modelTransform != null) PlaceVolume(_catchGo!);
        if (action.Length > 0 && _animator != null)
        {
            _animator.Play(action, 0, 0);
            _currentAction = action;
        }

        HUDManager.Instance.AddHUD(_gameObject, HUD);
        EntityHelper.ShowAutoFollowEffect(EntityHelper.RoleLevelUpEffect, 2, t, null);
        PrefabName = prefabName;
        LoadResetEffect();
        SetActiveAttach(stackShown);
        MakeAnchors();
        if (hadWeapon) ShowWeapon();
    }

    private void PlaceVolume(SceneObject volume)
    {
        // Used for both the thief net and the insect net: the volume sits 1 unit along the model's
        // Z axis and turns with the model.
        volume.Transform.SetParent(_modelTransform, false);
        volume.Transform.LocalPosition = new Vector3(0, 0.1f, 1);
        volume.Transform.LocalRotation = Quaternion.Identity;
        volume.Transform.LocalScale = Vector3.One;
    }

    // ---- the thief ----

    public void StartCapture()
    {
        _isCapturing = true;
        SetLineState(false);
        BreakOffWork();
        ArmNet();
    }

    /// <summary>The net's catch volume in front of "Model", the stack put away, the capture idle and the net in hand.</summary>
    private void ArmNet()
    {
        // A volume that is still alive is kept, so starting a capture twice doesn't spawn a second
        // one.
        if (!_catchGo.IsAlive() && SimplePool.Instance.GetPool("Catch") is { } pool && _modelTransform != null)
        {
            _catchGo = pool.Spawn(true);
            PlaceVolume(_catchGo);
            (_catchGo.GetComponent<CaptureArea>() ?? _catchGo.AddComponent<CaptureArea>()).Owner = this;
        }
        SetActiveAttach(false);
        PlayAction("Idle", false, 1);
        if (_modelTransform != null) BindPointUtil.ShowNet(_modelTransform);
    }

    internal void CatchThielf(Thielf thief)
    {
        var target = thief.GetRoot();
        if (target != null) _modelTransform?.LookAt(target);
        PlayAction("Capturing", false, 1);
        // Stays set after the thief is caught, until EndCapture clears it.
        _isCatching = true;
        thief.BeCatch();
    }

    public void EndCatch()
    {
        if (!_catchGo.IsAlive())
        {
            _catchGo = null;
            return;
        }
        // The component is removed before the object is pooled, so no owner stays on it; ArmNet
        // adds a fresh one when it next spawns the volume.
        if (_catchGo!.GetComponent<CaptureArea>() is { } area) _catchGo.World.Destroy(area);
        var pool = SimplePool.Instance.GetPool("Catch");
        if (pool != null) pool.Recycle(_catchGo);
        else _catchGo.World.Destroy(_catchGo);
        _catchGo = null;
    }

    public void EndCapture()
    {
        _isCapturing = false;
        // Every end of a capture (the thief caught or gone, the mine entered) ends the catch
        // with it; left set, the player could neither walk nor show its stack again.
        _isCatching = false;
        SetLineState(true);
        if (_modelTransform != null) BindPointUtil.HideNet(_modelTransform);
        // In the mine the stack stays hidden and the idle action isn't forced, since
        // EnterMountainArea has already set up that mode.
        if (!InMountaArea)
        {
            SetActiveAttach(true);
            PlayAction("Idle", false, 1);
        }
    }

    // ---- insects ----

    /// <summary>The player is in insect mode (net or repellent in hand).</summary>
    public bool IsDeinsectizing => _isDeinsectization;

    public void SetDeinsectization()
    {
        _isDeinsectization = true;
        // With the volume already out, a second call only chooses the tool in hand again, for
        // example when HaveInsecticide has changed.
        if (!_catchLocustGo.IsAlive() && SimplePool.Instance.GetPool("CatchLocust") is { } pool && _modelTransform != null)
        {
            SetActiveAttach(false);
            _catchLocustGo = pool.Spawn(true);
            PlaceVolume(_catchLocustGo);
            var area = _catchLocustGo.GetComponent<CaptureGrasshopperArea>() ?? _catchLocustGo.AddComponent<CaptureGrasshopperArea>();
            area.Owner = this;
            area.Enabled = true;
        }
        if (_modelTransform == null) return;
        if (_scene?.CurrentGrasshopperWave?.HaveInsecticide == true) BindPointUtil.ShowRepel(_modelTransform);
        else BindPointUtil.ShowInsect(_modelTransform);
    }

    public void Deinsectization()
    {
        // The same flag as for a thief catch; on this path EndDeinsectization clears it.
        _isCatching = true;
        if (_scene?.CurrentGrasshopperWave?.HaveInsecticide == true)
        {
            PlayAction("Disinsection", false, 1);
            if (_modelTransform != null) BindPointUtil.ShowRepelEffect(_modelTransform);
            SoundVolumeModule.Instance.PlaySound(28, SoundVolumeModule.SceneGroup, false, 0);
        }
        else
        {
            PlayAction("InsectCatching", false, 1);
            SoundVolumeModule.Instance.PlaySound(27, SoundVolumeModule.SceneGroup, false, 0);
        }
    }

    public void EndDeinsectization()
    {
        _isDeinsectization = false;
        _isCatching = false;
        SetActiveAttach(true);
        if (!_catchLocustGo.IsAlive())
        {
            _catchLocustGo = null;
            return;
        }
        // Disabled and not destroyed, unlike the thief net's component; SetDeinsectization finds
        // it on the pooled object and enables it again.
        if (_catchLocustGo!.GetComponent<CaptureGrasshopperArea>() is { } area) area.Enabled = false;
        var pool = SimplePool.Instance.GetPool("CatchLocust");
        if (pool != null) pool.Recycle(_catchLocustGo);
        else _catchLocustGo.World.Destroy(_catchLocustGo);
        _catchLocustGo = null;
    }

    // ---- mood bubble and guide line ----

    public void ShowEmotion(string name)
    {
        var pool = SimplePool.Instance.GetPool(name);
        var root = GetRoot();
        if (pool == null || root == null) return;
        // One bubble at a time: one shown over another would follow the player for good.
        if (_emotionGo.IsAlive())
        {
            if (_emotionGo!.GetComponent<EmotionEntity>() is { } shown) shown.Target = null;
            Recycle(_emotionGo);
        }
        _emotionGo = pool.Spawn(true);
        // The bubble hangs under the effect root, not under the player, so it moves only through
        // the follow target set below.
        _emotionGo.Transform.SetParent(EntityHelper.GetEffectRoot().Transform, false);
        _emotionGo.Transform.LocalRotation = Quaternion.Identity;
        _emotionGo.Transform.LocalScale = Vector3.One;
        _emotionGo.GetComponent<Animator>()?.Play("Biaoqing", 0, 0);
        var follow = _emotionGo.GetComponent<EmotionEntity>() ?? _emotionGo.AddComponent<EmotionEntity>();
        follow.Target = root;
        // Placed at once, so the bubble doesn't start from the position it had when it was last
        // recycled.
        _emotionGo.Transform.Position = root.Position;
    }

    public void HideEmotion(string name)
    {
        if (!_emotionGo.IsAlive())
        {
            _emotionGo = null;
            return;
        }
        if (_emotionGo!.GetComponent<EmotionEntity>() is { } follow) follow.Target = null;
        // The name must match the one given to ShowEmotion, because it selects the pool the bubble
        // returns to. With no pool of that name the bubble is destroyed.
        var pool = SimplePool.Instance.GetPool(name);
        if (pool != null) pool.Recycle(_emotionGo);
        else _emotionGo.World.Destroy(_emotionGo);
        _emotionGo = null;
    }

    public void StartLine(Vector3 end)
    {
        // The line is spawned on first use and kept afterwards, as EndLine only switches it off.
        // Without a pool or a live parent the call does nothing.
        if (!lineRender.IsAlive())
        {
            lineRender = null;
            if (SimplePool.Instance.GetPool("MoveLineRender") is not { } pool || !_movelineParent.IsAlive()) return;
            var go = pool.Spawn(true);
            go.Transform.SetParent(_movelineParent, false);
            lineRender = go.GetComponent<MoveLineRender>() ?? go.AddComponent<MoveLineRender>();
            lineRender.player = this;
        }
        lineRender!.SetMove(true);
        lineRender.Target = end;
    }

    public void EndLine()
    {
        if (lineRender.IsAlive()) lineRender!.SetMove(false);
    }

    public void SetLineState(bool shown)
    {
        // Switches the parent object and not the guide itself, so a started line is still started
        // when the parent is shown again.
        if (_movelineParent.IsAlive()) _movelineParent!.SceneObject.SetActive(shown);
    }
}
