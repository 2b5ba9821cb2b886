using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Bus.Shell;

namespace Game.Tests.Shell;

/// <summary>
/// The shell's hooks as the game installs them, captured when the tests load. A fixture restores them first, so a
/// fake left behind by an earlier test (whichever order the runner picks) cannot leak into it.
/// </summary>
internal static class PristineHooks
{
    private static readonly (FieldInfo Field, object? Value)[] s_shell = Capture(typeof(ShellHooks));

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void CaptureOnLoad() => _ = s_shell.Length;

    public static void Restore()
    {
        foreach (var (field, value) in s_shell) field.SetValue(null, value);
    }

    private static (FieldInfo, object?)[] Capture(Type holder) =>
        holder.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .Select(f => (f, f.GetValue(null)))
            .ToArray();
}
