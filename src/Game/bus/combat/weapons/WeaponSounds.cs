using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;

namespace Game.Bus.Combat.Weapons;

/// <summary>The sound set on a weapon's template: start-fire, appear and hit sounds.</summary>
public class WeaponSoundBaseController : Component, IWeaponSoundBase
{
    public List<SoundPlayCustomModel>? _startFireSounds = new();
    public List<SoundPlayCustomModel>? _appearProjectileSounds = new();
    public List<SoundPlayCustomModel>? _hitedSounds = new();
    /// <summary>The set's own sound list, played by attacks that sound on their own schedule (the evolved blade).</summary>
    public List<SoundPlayCustomModel>? SoundCustomList = new();

    public List<SoundPlayCustomModel>? StartFireSounds { get => _startFireSounds; set => _startFireSounds = value; }
    public List<SoundPlayCustomModel>? AppearProjectileSounds { get => _appearProjectileSounds; set => _appearProjectileSounds = value; }
    public List<SoundPlayCustomModel>? HitedSounds { get => _hitedSounds; set => _hitedSounds = value; }
}

/// <summary>Weapon names and descriptions: the offer cards, the skill icons and every description box read them here.</summary>
public static class WeaponManager
{
    public static string GetWeaponName(string id) => TextFormatting.GetLocalize(DataManager.WeaponDetails?.GetById(id).nameCode ?? "");

    /// <summary>What the weapon does and its first level's numbers: a new weapon's card and every description box.</summary>
    public static string GetWeaponInfor(string id) => GetWeaponLevelInfor(id, 1);

    /// <summary>
    /// The text of a weapon level: at level 1 what the weapon does and its numbers, above it what the level adds over
    /// the one below. When the level's numbers cannot be written, the fallback, or else the level's bare text.
    /// </summary>
    public static string GetWeaponLevelInfor(string id, int level, string? fallback = null)
    {
        var stats = DataManager.WeaponStats.FirstOrDefault(s => s.id == id);
        if (stats.dataLevel is not { Length: > 0 } levels)
        {
            Log.Error($"[Weapon] no level rows for weapon \"{id}\"");
            return fallback ?? "";
        }
        string numbers = TextFormatting.LocalizeStatsConfigDec(stats, level);
        if (numbers == TextFormatting.ErrorLocalize)
            return fallback ?? TextFormatting.GetLocalize(levels[Math.Clamp(level - 1, 0, levels.Length - 1)].description ?? "");
        if (level > 1) return numbers;
        string? what = DataManager.WeaponDetails?.GetById(id).description;
        return string.IsNullOrEmpty(what) ? numbers : TextFormatting.GetLocalize(what) + "\n" + numbers;
    }
}

/// <summary>A sound set with sounds for the moment a projectile reaches the ground.</summary>
public interface IWeaponGroundSound
{
    List<SoundPlayCustomModel>? GroundSounds { get; set; }
}

public interface IWeapon5Sound
{
    List<SoundPlayCustomModel>? ComebackSounds { get; set; }
}

public interface IWeapon6Sound : IWeaponGroundSound;

public interface IWeapon13Sound : IWeaponGroundSound;

/// <summary>Weapon 5's set: the returning boomerang's sounds besides the common ones.</summary>
public class Weapon5SoundController : WeaponSoundBaseController, IWeapon5Sound
{
    public List<SoundPlayCustomModel>? _comebackSounds = new();
    public List<SoundPlayCustomModel>? ComebackSounds { get => _comebackSounds; set => _comebackSounds = value; }
}

/// <summary>Weapon 6's set: the burning ground's sounds.</summary>
public class Weapon6SoundController : WeaponSoundBaseController, IWeapon6Sound
{
    public List<SoundPlayCustomModel>? _groundSounds = new();
    public List<SoundPlayCustomModel>? GroundSounds { get => _groundSounds; set => _groundSounds = value; }
}

/// <summary>Weapon 13's set: the impact's sounds.</summary>
public class Weapon13SoundController : WeaponSoundBaseController, IWeapon13Sound
{
    public List<SoundPlayCustomModel>? _groundSounds = new();
    public List<SoundPlayCustomModel>? GroundSounds { get => _groundSounds; set => _groundSounds = value; }
}
