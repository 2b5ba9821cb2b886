using Game.Bus.Battle;
using Game.Bus.Config;

namespace Game.Bus.Combat.Passives;

/// <summary>Makes passives from their ids through the closed registry and gives their names and descriptions.</summary>
public static class PassiveManager
{
    // The fixed set of passive classes: the card passives (no 14, 19, 20 or 30) and the heroes' own.
    private static readonly (string Name, Func<PassiveBaseController> Make)[] s_classes =
    [
        ("Passive1", () => new Passive1()), ("Passive2", () => new Passive2()), ("Passive3", () => new Passive3()),
        ("Passive4", () => new Passive4()), ("Passive5", () => new Passive5()), ("Passive6", () => new Passive6()),
        ("Passive7", () => new Passive7()), ("Passive8", () => new Passive8()), ("Passive9", () => new Passive9()),
        ("Passive10", () => new Passive10()), ("Passive11", () => new Passive11()), ("Passive12", () => new Passive12()),
        ("Passive13", () => new Passive13()), ("Passive15", () => new Passive15()), ("Passive16", () => new Passive16()),
        ("Passive17", () => new Passive17()), ("Passive18", () => new Passive18()), ("Passive21", () => new Passive21()),
        ("Passive22", () => new Passive22()), ("Passive23", () => new Passive23()), ("Passive24", () => new Passive24()),
        ("Passive25", () => new Passive25()), ("Passive26", () => new Passive26()), ("Passive27", () => new Passive27()),
        ("Passive28", () => new Passive28()), ("Passive29", () => new Passive29()), ("Passive31", () => new Passive31()),
        ("Passive32", () => new Passive32()), ("Passive33", () => new Passive33()),
        ("PassiveHero1", () => new PassiveHero1()), ("PassiveHero2", () => new PassiveHero2()), ("PassiveHero3", () => new PassiveHero3()),
        ("PassiveHero4", () => new PassiveHero4()), ("PassiveHero5", () => new PassiveHero5()), ("PassiveHero6", () => new PassiveHero6()),
        ("PassiveHero7", () => new PassiveHero7()), ("PassiveHero8", () => new PassiveHero8()), ("PassiveHero9", () => new PassiveHero9()),
        ("PassiveHero10", () => new PassiveHero10()), ("PassiveHero11", () => new PassiveHero11()), ("PassiveHero12", () => new PassiveHero12()),
    ];

    /// <summary>The class names registered for passives.</summary>
    public static IEnumerable<string> ClassNames => s_classes.Select(c => c.Name);

    internal static void RegisterAll(ClassRegistry<IPassiveBase> registry)
    {
        foreach (var (name, make) in s_classes) registry.Register(name, (_, _) => make());
    }

    /// <summary>A new, uninitialised passive of the class the id names; none (reported) when no class has that name.</summary>
    public static IPassiveBase? CreatePassiveClass(string id) => ClassRegistries.Passives.Create(id);

    public static string GetPassiveName(string id) => TextFormatting.GetLocalize(DataManager.PassiveDetails?.GetById(id).name ?? "");

    /// <summary>The description of a passive at level 1.</summary>
    public static string GetPassiveInfor(string id) => GetPassiveInfor(id, 1);

    /// <summary>The description of a passive at a level (kept within its levels), its numbers filled in.</summary>
    public static string GetPassiveInfor(string id, int level)
    {
        string text = TextFormatting.GetLocalize(DataManager.PassiveDetails?.GetById(id).description ?? "");
        if (CreatePassiveClass(id) is not { } passive) return text;
        int max = DataManager.PassiveData.FirstOrDefault(d => d.id == id).dataLevel?.Length ?? 1;
        passive.InitData(id, Math.Clamp(level, 1, Math.Max(1, max)), false);
        return TextFormatting.FormatString(text, passive.MainParams ?? []);
    }
}
