using System.Reflection;
using System.Runtime.CompilerServices;

namespace OrbitPop.Desktop;

/// <summary>
/// Compiles the game's code on a background thread at start-up, so the first landing, pop and drop
/// of a session do not stall a frame while the just-in-time compiler catches up.
/// </summary>
public static class JitWarmUp
{
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        var assemblies = new[]
        {
            typeof(OrbitPop.Engine.Runtime).Assembly,
            typeof(OrbitPop.Game.Scenes.SceneCatalog).Assembly,
            typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
        };
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                // Types with static initialisers are left alone: their initialiser must run on the
                // game's thread, at the moment the game first uses them. The compiler's lambda
                // holders only create themselves, so they are safe.
                bool lambdaHolder = type.Name.StartsWith('<');
                if (type.IsGenericTypeDefinition || type.IsInterface || (type.TypeInitializer != null && !lambdaHolder)) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch { /* some methods cannot be prepared ahead; they compile when first called */ }
                }
            }
        }
    }
}
