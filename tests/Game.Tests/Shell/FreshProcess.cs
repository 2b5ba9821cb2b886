using System.Reflection;
using System.Runtime.Loader;

namespace Game.Tests.Shell;

/// <summary>
/// A new process's game inside this one: the engine, the game, the services and these tests loaded again into their
/// own load context, so every static starts as a launch has it, whatever the reset code does or forgets. What a
/// restart leaves behind is measured against a run in here.
/// </summary>
internal sealed class FreshProcess : AssemblyLoadContext
{
    private static readonly string[] Own = ["Engine", "Game", "Services", "Game.Tests"];

    private FreshProcess() : base("fresh process", isCollectible: true) { }

    protected override Assembly? Load(AssemblyName name) =>
        Own.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;

    /// <summary>Runs a static method of these tests (strings in, a captured state out) in a fresh copy of the game.</summary>
    public static SortedDictionary<string, string> Run(Type type, string method, params string[] args)
    {
        var context = new FreshProcess();
        var previous = SynchronizationContext.Current;
        try
        {
            var copy = context.LoadFromAssemblyPath(type.Assembly.Location).GetType(type.FullName!, throwOnError: true)!;
            var m = copy.GetMethod(method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                ?? throw new MissingMethodException(type.FullName, method);
            try { return (SortedDictionary<string, string>)m.Invoke(null, args)!; }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new InvalidOperationException("the fresh process failed: " + e.InnerException, e.InnerException);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            context.Unload();
        }
    }
}
