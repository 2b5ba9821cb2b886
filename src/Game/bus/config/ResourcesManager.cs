using Engine;
using Game.Dto;

namespace Game.Bus.Config;

/// <summary>Resource folders and loading by path. Paths are a folder text followed directly by a name.</summary>
public static class ResourcesManager
{
    public static readonly string DefaultDataPath = "DefaultData/Collection/";
    public static readonly string RelicDataPath = "DefaultData/Collection/Relic/";
    public static readonly string SkillUpgradePath = "DefaultData/Collection/SkillUpgrade/";
    public static readonly string PetPath = "DefaultData/Collection/Pets/";
    public static readonly string WeaponDataStats = "DefaultData/Collection/WeaponsStats/";
    public static readonly string PassiveData = "DefaultData/Collection/Passives/";
    public static readonly string StageConfig = "DefaultData/Collection/StageConfigs/";
    public static readonly string StageSkillRate = "DefaultData/Collection/StageConfigs/StageSkillRate/";
    public static readonly string LabCardData = "DefaultData/Collection/LabCards/";
    public static readonly string BoosterItems = "DefaultData/Collection/BoosterItems/";
    public static readonly string PackagesPath = "DefaultData/Collection/Packages/";
    public static readonly string LabCardIcon = "Images/LabCardIcons/";
    public static readonly string MusicPath = "BackgroundMusic/";
    public static readonly string MapThumbnail = "Images/MapThumbnail/";
    public static readonly string MoneyTypeImgPath = "Images/Money/";
    public static readonly string FeatureImgPath = "Images/Features/";
    public static readonly string PetImgPath = "Images/Pets/";
    public static readonly string StatsIconsImgPath = "Images/StatsIcons/";
    public static readonly string BossIconImagePath = "Images/Enemies/";
    public static readonly string ItemIconImagePath = "Images/Items/";
    public static readonly string ItemRelicImagePath = "Images/Items/Relic/";
    public static readonly string ItemRarityImagePath = "Images/Items/RarityBorder/";
    public static readonly string PassiveImagePath = "Images/Passives/";
    public static readonly string WeaponImagePath = "Images/Weapons/";

    /// <summary>
    /// The asset of the requested kind at the path, or null. Table classes are read from their data asset;
    /// anything else (sprites, clips, templates, text) goes to the engine's resource store. Nothing is cached.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(DataAsset).IsAssignableFrom(typeof(T)))
            return TableAssetReader.Read(path, typeof(T), out _) as T;
        return Resources.Load<T>(path);
    }

    public static T? Load<T>(string folder, string name) where T : class => Load<T>(folder + name);

    /// <summary>The object template at the path.</summary>
    public static GameObject? Load(string path) => Resources.Load<GameObject>(path);

    public static GameObject? Load(string folder, string name) => Load(folder + name);

    public static Task<GameObject?> LoadAsync(string path) => Task.FromResult(Load(path));
}
