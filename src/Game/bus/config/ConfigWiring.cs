namespace Game.Bus.Config;

/// <summary>The configuration's part of the composition root: the tables load at start-up, so only a reset.</summary>
public static class ConfigWiring
{
    /// <summary>Every table, the settings row, the stat limits, the start-up report and what was made of the texts unloaded, as before a launch.</summary>
    public static void Reset()
    {
        DataManager.ClearAll();
        GameSettings.Clear();
        Game.Core.StatConfigs.Reset();
        ConfigValidation.Reset();
        Game.Dto.Localizations.ForgetGiven();
        LanguageFonts.Reset();
    }
}
