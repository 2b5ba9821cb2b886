using System.Numerics;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>One sound of a sound set: a clip played once, at once or after a delay of game time.</summary>
public sealed class SoundPlayCustomModel
{
    /// <summary>Resource path of the clip ("Sounds/..."); resolved on first play.</summary>
    public string? ClipPath;
    public AudioClip? Clip;
    public float DelayStart;

    public SoundPlayCustomModel() { }

    public SoundPlayCustomModel(string clipPath, float delayStart = 0f)
    {
        ClipPath = clipPath;
        DelayStart = delayStart;
    }

    public AudioClip? ResolveClip() => Clip ??= ClipPath is null ? null : Resources.Load<AudioClip>(ClipPath);
}

/// <summary>The sound lists a weapon and its attack objects play at fixed moments.</summary>
public interface IWeaponSoundBase
{
    List<SoundPlayCustomModel>? StartFireSounds { get; set; }
    List<SoundPlayCustomModel>? AppearProjectileSounds { get; set; }
    List<SoundPlayCustomModel>? HitedSounds { get; set; }
}

/// <summary>What weapons and skills call on a pooled attack object while configuring and showing it.</summary>
public interface IAttackData
{
    AttackModel AttackData { get; set; }
    bool DisableBlock { get; set; }
    void SetAttackData(AttackModel? model);
    void SetAttackData(RPGStatCollection? stats, ICharacterBase? source);
    void SetDataLevel(int level, Dictionary<EnumBase.MechanicTypes, float[]>? values);
    void UpdateAttackData();
    void SetSoundController(IWeaponSoundBase? controller);
    Action? OnDisableAction { get; set; }
    void ModifyData(Dictionary<EnumBase.MechanicTypes, float[]> data, bool isReplace);
    void UpdateAngle(float spread, int index, int count);
    void RotateToTarget(Vector3 from, Vector3 to);
    void SetTargetPos(Vector3 pos);
    void SetScale(float value);
    void SetActive(bool isActive);
    void AddEffect(EnumBase.EffectTypes effect, float[] values);
    void GetStats();
    float GetMoveSpeed();
    Transform GetTransform();
    void SetMoveSpeed(float value);
}
