using Game.Dto;

namespace Game.Bus.Config;

/// <summary>The game settings record: loaded on first read, then kept for the life of the process.</summary>
public static class GameSettings
{
    private static GameSettingDataCollection? _gameSettings;

    public static GameSettingDataCollection? Settings
    {
        get { if (_gameSettings == null) LoadEnemySkills(); return _gameSettings; }
        set => _gameSettings = value;
    }

    /// <summary>A copy of the settings row (arrays shared). The record is required: a missing asset is an error.</summary>
    public static GameSettingModel Data =>
        (Settings ?? throw new InvalidOperationException($"Game settings asset '{ResourcesManager.DefaultDataPath}GameSettings' is missing")).dataGroups;

    /// <summary>Why the settings record could not be loaded ("missing", "asset of class X", a JSON error); none once it loaded.</summary>
    public static string? LoadProblem { get; private set; }

    /// <summary>Loads the settings record (the name is the one callers know it by).</summary>
    public static void LoadEnemySkills()
    {
        _gameSettings = TableAssetReader.Read(ResourcesManager.DefaultDataPath + "GameSettings", typeof(GameSettingDataCollection), out string? problem) as GameSettingDataCollection;
        LoadProblem = _gameSettings is null ? problem ?? "unreadable" : null;
    }

    internal static void Clear()
    {
        _gameSettings = null;
        LoadProblem = null;
    }
}
