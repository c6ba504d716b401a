/*
 * Plays one weapon attack as a timeline whose tracks each fire once when the timer reaches their
 * start time. The constructor copies the tracks from the skill row, Play rewinds the timer and
 * re-arms them, and Update must then be called repeatedly to advance it. Update asks Due about
 * each track and passes those that fire to sound, player action, effect, hit, shake, vibration or
 * weapon animation. IsPlaying tells whether a run is still going, and SetBreak cuts one short.
 */
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// One attack of the player's weapon: a timeline from a skill row whose tracks play sounds,
/// animations and effects, shake the camera, vibrate, animate the weapon and deal the hit at
/// their start times. The timeline runs at attack speed / 2.2.
/// </summary>
public sealed class Skill
{
    /// <summary>
    /// The attack speed at which timeline seconds equal game seconds: 2.2 gives Speed 1, 4.4 gives
    /// Speed 2.
    /// </summary>
    public const float BaseAttackSpeed = 2.2f;

    private readonly Player _owner;
    private readonly List<AudioTrack> _audioTracks = [];
    private readonly List<ActionTrack> _actionTracks = [];
    private readonly List<EffectTrack> _effectTracks = [];
    private readonly List<TriggerTrack> _triggerTracks = [];
    private WeaponDeformation? _deformation;
    private Vibration? _vibration;
    private ShakeScreen? _shakeScreen;
    private float _timer;
    private bool _isEnd;

    public int SkillId { get; }
    public float Duration { get; }
    public float Speed { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>The timeline position (read by tests).</summary>
    public float Timer => _timer;

    public Skill(Player owner, int skillId)
    {
        _owner = owner;
        SkillId = skillId;
        // Without a row the track lists stay empty and Duration stays 0, so a played skill fires
        // nothing and ends.
        var row = GameEntry.DataTable?.GetDataTable<TBSkill>()?.GetDataRow(skillId);
        if (row == null) Log.Error($"skill {skillId} has no Skill row");
        else
        {
            // Copies are needed because IsDirty is written during play; sharing the row's tracks
            // would let one skill's firing suppress another's.
            foreach (var t in row.AudioTrackValues) _audioTracks.Add(t.Copy<AudioTrack>());
            foreach (var t in row.ActionTrackValues) _actionTracks.Add(t.Copy<ActionTrack>());
            foreach (var t in row.EffectTrackValues) _effectTracks.Add(t.Copy<EffectTrack>());
            foreach (var t in row.TriggerTrackValues) _triggerTracks.Add(t.Copy<TriggerTrack>());
            _deformation = row.WeaponDeformationValue?.Copy<WeaponDeformation>();
            _vibration = row.VibrationValue?.Copy<Vibration>();
            _shakeScreen = row.ShakeScreenValue?.Copy<ShakeScreen>();
            Duration = row.Duration;
        }
        Speed = CurrentSpeed();
    }

    /// <summary>
    /// A missing attribute counts as the base speed, giving 1.
    /// </summary>
    private float CurrentSpeed() => (_owner.GetAttrNumeric(AttributeType.Attr_AtkSpeed)?.Value ?? BaseAttackSpeed) / BaseAttackSpeed;

    public void Play()
    {
        IsPlaying = true;
        _isEnd = false;
        _timer = 0;
        // Speed is fixed here for the whole run, so a later change of attack speed moves the timer
        // only from the next Play.
        Speed = CurrentSpeed();
        foreach (var t in _audioTracks) t.IsDirty = false;
        foreach (var t in _actionTracks) t.IsDirty = false;
        foreach (var t in _effectTracks) t.IsDirty = false;
        foreach (var t in _triggerTracks) t.IsDirty = false;
        if (_shakeScreen != null) _shakeScreen.IsDirty = false;
        if (_vibration != null) _vibration.IsDirty = false;
        if (_deformation != null) _deformation.IsDirty = false;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!IsPlaying) return;
        // The end is noticed one update after the timer reaches Duration, so IsPlaying is still
        // true after the update that fires the last tracks.
        if (_isEnd)
        {
            IsPlaying = false;
            return;
        }
        _timer += Speed * elapseSeconds;
        foreach (var t in _audioTracks)
            if (Due(t) && !t.IsStop) SoundVolumeModule.Instance.PlaySound(t.SoundId, SoundVolumeModule.SceneGroup, t.IsLoop, 0);
        foreach (var t in _actionTracks)
            if (Due(t)) _owner.PlayAction(t.ActionName, true, _owner.GetAttrNumeric(AttributeType.Attr_AtkSpeed)?.GetPctValue() ?? 1f);
        foreach (var t in _effectTracks)
            if (Due(t)) ShowEffect(t);
        foreach (var t in _triggerTracks)
            if (Due(t)) Hit();
        if (_shakeScreen != null && Due(_shakeScreen))
        {
            if (_owner.InStrengthState) ShakeCameraTool.Instance?.StrongShake();
            else ShakeCameraTool.Instance?.WeakShake();
        }
        if (_vibration != null && Due(_vibration)) VibrateManager.Instance.Vibration(_vibration.VibrationId);
        if (_deformation != null && Due(_deformation)) Deform(_deformation);
        _isEnd = _timer >= Duration;
    }

    /// <summary>
    /// Tracks not yet fired are dropped, since Update returns at once until the next Play.
    /// </summary>
    public void SetBreak()
    {
        _isEnd = true;
        IsPlaying = false;
        _timer = Duration;
    }

    /// <summary>
    /// Tests and marks in one step, so call it once per track and update. Comparing with "at or
    /// past" lets a long frame still fire tracks it jumped over: at Speed 2 a start of 0.5 fires
    /// after 0.25 seconds.
    /// </summary>
    private bool Due(SkillTrack track)
    {
        if (track.IsDirty || track.StartTime > _timer) return false;
        track.IsDirty = true;
        return true;
    }

    private void Hit()
    {
        // Only for skills without a shake track; the others shake from Update, at their own start
        // time.
        if (_shakeScreen == null && _owner.InStrengthState) ShakeCameraTool.Instance?.WeakShake();
        // Damage drops the fraction: 12.9 hits for 12.
        int damage = (int)MathF.Truncate(_owner.GetAttrNumeric(AttributeType.Attr_Atk)?.Value ?? 0);
        foreach (var stone in _owner.Targets)
            stone.OnHit(_owner, damage);
    }

    private void ShowEffect(EffectTrack track)
    {
        var root = _owner.GetRoot();
        var effect = EntityHelper.ShowSimpleEffect(track.EffectName, 0, null, Speed);
        if (effect == null || root == null) return;
        // An unknown bind point falls back to the player's root. The pose is copied once here.
        var bone = TransformUtility.FindChild(root, track.BindPoint) ?? root;
        effect.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
        foreach (var animator in effect.GetComponentsInChildren<Animator>(true))
        {
            animator.Speed = Speed;
            animator.Play("Skill_Anim", 0, 0);
        }
    }

    /// <summary>
    /// Does nothing when the root, the named node or its animator is missing.
    /// </summary>
    private void Deform(WeaponDeformation track)
    {
        var root = _owner.GetRoot();
        var node = root == null ? null : TransformUtility.FindChild(root, track.AnimNodeName);
        var animator = node?.SceneObject.GetComponent<Animator>();
        if (animator == null) return;
        animator.Speed = Speed;
        animator.Play(track.StateName, 0, 0);
    }
}
