/*
 * Checks that a label bound to a text key by Localizes shows the current language, and changes
 * with it only when IsHotReload is set. The test imports a one-row table, creates the label from a
 * registered template, switches the language and emits the change event.
 */
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Game.Plugins;

namespace Game.Tests.Config;

public class LocalizesTests : ConfigFixture
{
    [Theory]
    [InlineData(true, "xin chao")]
    [InlineData(false, "hello")]
    public void A_bound_label_follows_a_language_change_only_when_hot_reloading(bool hotReload, string afterChange)
    {
        var table = new Localizations();
        table.ImportData(CSVReaderManager.SplitCsvGrid("Key,Vietnamese,English\r\n#greet,xin chao,hello\r\n"));
        DataManager.Localization = table;
        PlayerData.SettingsData.Language = EnumBase.Languages.English;

        TemplateRegistry.Register("Tests/LocalizedLabel", () =>
        {
            var go = GameObject.CreateUI("label");
            go.AddComponent<Label>();
            var bind = go.AddComponent<Localizes>();
            bind.LangKey = "#greet";
            bind.IsHotReload = hotReload;
            return go;
        });
        var live = EngineObject.Instantiate(Resources.Load<GameObject>("Tests/LocalizedLabel")!);
        var label = live.GetComponent<Label>()!;
        Assert.Equal("hello", label.text);

        PlayerData.SettingsData.Language = EnumBase.Languages.Vietnamese;
        // Setting the language alone is not enough: bound labels learn of it through this event.
        EventBus.Emit(Localizes.LanguageChangedEvent);
        Assert.Equal(afterChange, label.text);

        EngineObject.Destroy(live);
        Host.Step();
        EventBus.Emit(Localizes.LanguageChangedEvent); // a destroyed binding is no longer called
        // The settings are static and the fixture's Dispose leaves them alone, so the test puts
        // fresh ones back itself.
        PlayerData.SettingsData = new PlayerSettingsData();
    }
}
