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

    public List<SoundPlayCustomModel>? StartFireSounds { get => _startFireSounds; set => _startFireSounds = value; }
    public List<SoundPlayCustomModel>? AppearProjectileSounds { get => _appearProjectileSounds; set => _appearProjectileSounds = value; }
    public List<SoundPlayCustomModel>? HitedSounds { get => _hitedSounds; set => _hitedSounds = value; }
}

/// <summary>Weapon names and short descriptions for screens outside the battle.</summary>
public static class WeaponManager
{
    public static string GetWeaponName(string id) => TextFormatting.GetLocalize(DataManager.WeaponDetails?.GetById(id).nameCode ?? "");

    /// <summary>The first level's text; a weapon without a level table is a configuration error.</summary>
    public static string GetWeaponInfor(string id)
    {
        var stats = DataManager.WeaponStats.FirstOrDefault(s => s.id == id);
        if (stats.dataLevel is not { Length: > 0 })
        {
            Log.Error($"[Weapon] no level rows for weapon \"{id}\"");
            return "";
        }
        return TextFormatting.GetLocalize(stats.dataLevel[0].description ?? "");
    }
}
