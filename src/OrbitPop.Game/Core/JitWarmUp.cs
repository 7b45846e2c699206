using System.Reflection;
using System.Runtime.CompilerServices;

namespace OrbitPop.Game.Core;

/// <summary>
/// Compiles the game's code on a background thread at start-up, so the first landing, pop and drop
/// of a session do not stall a frame while the just-in-time compiler catches up.
/// </summary>
public static class JitWarmUp
{
    /// <summary>
    /// Runs the static initialisers here, on the calling (game) thread, then compiles on a
    /// background thread. The compiler may run an initialiser while compiling a method that uses
    /// it; with every one already run, none runs off the game's thread.
    /// </summary>
    public static Task Start()
    {
        var types = GameTypes();
        RunStaticInitialisers(types);
        return Task.Run(() => Compile(types));
    }

    /// <summary>The same on the calling thread, finished when it returns (benchmarks warm up so).</summary>
    public static void RunNow()
    {
        var types = GameTypes();
        RunStaticInitialisers(types);
        Compile(types);
    }

    private static void RunStaticInitialisers(List<Type> types)
    {
        foreach (var type in types)
        {
            if (type.TypeInitializer == null) continue;
            try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
            catch (TypeInitializationException) { /* the game meets the same fault, with its own message, when it uses the type */ }
        }
    }

    private static List<Type> GameTypes()
    {
        var assemblies = new[]
        {
            typeof(OrbitPop.Engine.Runtime).Assembly,
            typeof(OrbitPop.Game.Scenes.SceneCatalog).Assembly,
            typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
        };
        var list = new List<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            list.AddRange(types.Where(t => !t.IsGenericTypeDefinition && !t.IsInterface));
        }
        return list;
    }

    private static void Compile(List<Type> types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch { /* some methods cannot be prepared ahead; they compile when first called */ }
            }
        }
    }
}
