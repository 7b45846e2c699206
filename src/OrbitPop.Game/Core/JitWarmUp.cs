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
        GenericCodeCompiled.Reset();
        return Task.Run(() => Compile(types));
    }

    // Set unless a started warm-up is still at the generic code.
    private static readonly ManualResetEventSlim GenericCodeCompiled = new(initialState: true);

    /// <summary>
    /// Waits (at most <paramref name="limit"/>) until a <see cref="Start"/>ed warm-up has compiled the
    /// generic code that has no ahead-of-time copy, about half a second after start-up: a level built
    /// before then compiles that code itself, 10 ms of its set-up frame. The start screen waits here
    /// before it opens a level; without a warm-up it returns at once.
    /// </summary>
    public static void WaitForGenericCode(TimeSpan limit) => GenericCodeCompiled.Wait(limit);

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
        // Generic code over the game's value types (List<ContactEvent>, Tweener<float>, ...) has no
        // ahead-of-time copy and compiled on the game's thread at first use: the first aim and
        // shot each cost a 1 ms frame. Its closed types are found where the game names them.
        try
        {
            var closedTypes = ClosedGenericTypes(types);
            var calls = new CallSites(closedTypes);
            foreach (var type in types) calls.ScanMethodsOf(type);
            foreach (var closed in closedTypes) Prepare(closed, closed.GetGenericArguments());
            calls.PrepareMethods();
        }
        finally { GenericCodeCompiled.Set(); }
        // The rest has an ahead-of-time copy in a Release build; in a plain build it compiles here.
        foreach (var type in types) Prepare(type, instantiation: null);
    }

    private static bool OverValueType(Type t) => t.IsConstructedGenericType && !t.ContainsGenericParameters && t.GetGenericArguments().Any(a => a.IsValueType);

    /// <summary>
    /// What the code calls: the generic methods and types over a value type that method bodies name
    /// (OrderBy over a float key, List of a struct that only a local holds, Aether's broad phase
    /// over its proxy struct), followed two calls deep into the library code they reach.
    /// </summary>
    private sealed class CallSites(HashSet<Type> closedTypes)
    {
        private const int Depth = 2;
        private readonly HashSet<MethodBase> _scanned = new();
        private readonly List<MethodInfo> _genericMethods = new();

        public void ScanMethodsOf(Type type)
        {
            try
            {
                foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All))) Scan(m, Depth);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { }
        }

        private void Scan(MethodBase method, int depth)
        {
            if (!_scanned.Add(method)) return;
            byte[]? il;
            try { il = method.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
            if (il == null) return;
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            for (int i = 0; i + 4 < il.Length; i++)
            {
                // call, callvirt, newobj, and ldftn / ldvirtftn (two-byte opcodes) before a method token.
                bool callLike = il[i] is 0x28 or 0x6F or 0x73 || (il[i] == 0xFE && i + 5 < il.Length && il[i + 1] is 0x06 or 0x07 && ++i > 0);
                if (!callLike) continue;
                int token = BitConverter.ToInt32(il, i + 1);
                if ((token >> 24) is not (0x06 or 0x0A or 0x2B)) continue;
                MethodBase? callee;
                try { callee = method.Module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException) { continue; }
                if (callee == null || callee.ContainsGenericParameters) continue;
                bool onClosedType = callee.DeclaringType is { } owner && OverValueType(owner);
                bool closedMethod = callee is MethodInfo { IsGenericMethod: true } mi && mi.GetGenericArguments().Any(a => a.IsValueType);
                if (!onClosedType && !closedMethod) continue;
                if (onClosedType) closedTypes.Add(callee.DeclaringType!);
                if (closedMethod) _genericMethods.Add((MethodInfo)callee);
                if (depth > 0) Scan(callee, depth - 1);
            }
        }

        public void PrepareMethods()
        {
            foreach (var m in _genericMethods)
            {
                var args = (m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes)
                    .Concat(m.GetGenericArguments()).Select(t => t.TypeHandle).ToArray();
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle, args); }
                catch { /* compiled when first called instead */ }
            }
        }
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
