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

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Compile(List<Type> types)
    {
        foreach (var type in types) Prepare(type, instantiation: null);
        // Generic code over the game's value types (List<ContactEvent>, Tweener<float>, ...) has no
        // ahead-of-time copy and compiled on the game's thread at first use: the first aim and
        // shot each cost a 1 ms frame. Its closed types are found where the game names them.
        foreach (var closed in ClosedGenericTypes(types)) Prepare(closed, closed.GetGenericArguments());
    }

    private static void Prepare(Type type, Type[]? instantiation)
    {
        var handles = instantiation?.Select(t => t.TypeHandle).ToArray();
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
            try
            {
                if (handles == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle, handles);
            }
            catch { /* some methods cannot be prepared ahead; they compile when first called */ }
        }
    }

    /// <summary>Closed generic types over a value type that the game's fields, bases, signatures and locals name.</summary>
    private static HashSet<Type> ClosedGenericTypes(List<Type> types)
    {
        var found = new HashSet<Type>();
        void Consider(Type? t)
        {
            while (t != null && (t.IsArray || t.IsByRef || t.IsPointer)) t = t.GetElementType();
            if (t == null || !t.IsConstructedGenericType || t.ContainsGenericParameters) return;
            var args = t.GetGenericArguments();
            if (!args.Any(a => a.IsValueType) || !found.Add(t)) return;
            foreach (var a in args) Consider(a);
            foreach (var nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                // The enumerators that foreach over these collections uses.
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == args.Length)
                {
                    try { Consider(nested.MakeGenericType(args)); }
                    catch (ArgumentException) { }
                }
            }
        }
        foreach (var type in types)
        {
            try
            {
                Consider(type.BaseType);
                foreach (var f in type.GetFields(All)) Consider(f.FieldType);
                foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (m is MethodInfo mi) Consider(mi.ReturnType);
                    foreach (var p in m.GetParameters()) Consider(p.ParameterType);
                    var body = m.GetMethodBody();
                    if (body == null) continue;
                    foreach (var local in body.LocalVariables) Consider(local.LocalType);
                }
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { }
        }
        return found;
    }
}
