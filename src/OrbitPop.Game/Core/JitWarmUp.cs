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
    /// Lists the game's types and compiles on a background thread, once the game's thread has run
    /// their static initialisers (<see cref="RunInitialisers"/>, a slice each frame, or all at once in
    /// <see cref="WaitUntilCompiled"/>). The compiler may run an initialiser while compiling a method
    /// that uses it; with every one already run, none runs off the game's thread. Nothing here holds
    /// up the first frame: listing and running them there cost it 40-60 ms.
    /// </summary>
    /// <param name="alsoRun">The host's own first calls to make off the game's thread, after the compile (its report's memory reading, say).</param>
    public static Task Start(Action? alsoRun = null)
    {
        Compiled.Reset();
        Initialised.Reset();
        Listed.Reset();
        return Task.Factory.StartNew(() =>
        {
            try
            {
                var types = GameTypes();
                lock (Pending)
                {
                    Pending.Clear();
                    foreach (var type in types) if (type.TypeInitializer != null) Pending.Enqueue(type);
                }
                Listed.Set();
                Initialised.Wait();
                Compile(types);
                try { alsoRun?.Invoke(); }
                catch (Exception e) when (e is not OutOfMemoryException) { /* its first call on the game's thread is slower, that is all */ }
            }
            finally { Compiled.Set(); }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    // Set unless a started warm-up is still compiling.
    private static readonly ManualResetEventSlim Compiled = new(initialState: true);
    // Set once a started warm-up's types are listed, and once their initialisers have run.
    private static readonly ManualResetEventSlim Listed = new(initialState: true);
    private static readonly ManualResetEventSlim Initialised = new(initialState: true);
    private static readonly Queue<Type> Pending = new();

    /// <summary>
    /// On the game's thread: runs the static initialisers a started warm-up waits for, for about
    /// <paramref name="budget"/>; true once none is left (or no warm-up waits).
    /// </summary>
    public static bool RunInitialisers(TimeSpan budget)
    {
        if (Initialised.IsSet) return true;
        if (!Listed.IsSet) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (Pending)
        {
            while (Pending.Count > 0)
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start) > budget) return false;
                RunStaticInitialiser(Pending.Dequeue());
            }
        }
        Initialised.Set();
        return true;
    }

    /// <summary>
    /// Waits (at most <paramref name="limit"/>) until a <see cref="Start"/>ed warm-up has finished,
    /// about half a second after start-up, running the initialisers it still waits for here: a level
    /// built before then compiles and binds that code itself, in its set-up frame (and the warm-up's
    /// own work and collections run beside it). The start screen waits here before it opens a level;
    /// without a warm-up it returns at once.
    /// </summary>
    public static void WaitUntilCompiled(TimeSpan limit)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!Listed.Wait(limit)) return;
        RunInitialisers(TimeSpan.MaxValue);
        var left = limit - System.Diagnostics.Stopwatch.GetElapsedTime(start);
        if (left > TimeSpan.Zero) Compiled.Wait(left);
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
            if (type.TypeInitializer != null) RunStaticInitialiser(type);
    }

    private static void RunStaticInitialiser(Type type)
    {
        try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
        catch (TypeInitializationException) { /* the game meets the same fault, with its own message, when it uses the type */ }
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
        foreach (var assembly in assemblies) list.AddRange(LoadableTypes(assembly).Where(t => !t.IsGenericTypeDefinition && !t.IsInterface));
        return list;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Compile(List<Type> types)
    {
        CompileGenericCode(types);
        // The rest has an ahead-of-time copy in a Release build, bound here to its first caller's
        // entry point (a level's set-up did 170 of those itself); in a plain build it compiles here.
        foreach (var type in types) Prepare(type, instantiation: null);
    }

    /// <summary>
    /// Generic code over value types (List&lt;ContactEvent&gt;, Tweener&lt;float&gt;, Aether's broad phase
    /// over its proxy struct, ...) has no ahead-of-time copy and compiled on the game's thread at
    /// first use: the first aim and shot each cost a 1 ms frame. Its closed types are found where
    /// <paramref name="types"/> name them; the rest is run (<see cref="Exercise"/>).
    /// </summary>
    internal static void CompileGenericCode(List<Type> types)
    {
        var closedTypes = ClosedGenericTypes(types);
        var assemblies = types.Select(t => t.Assembly).ToHashSet();
        var calls = new CallSites(closedTypes, assemblies);
        foreach (var type in types) calls.ScanMethodsOf(type);
        // Generic code of the game's own calls the library too, in calls that need no type argument.
        foreach (var type in assemblies.SelectMany(LoadableTypes).Where(t => t.IsGenericTypeDefinition && !t.IsInterface)) calls.ScanMethodsOf(type);
        foreach (var closed in closedTypes.ToArray()) Prepare(closed, closed.GetGenericArguments());
        calls.PrepareMethods();
        Exercise(closedTypes, calls.GenericMethods);
        calls.PrepareLibraryMethods();
        ExerciseCollections(calls.Collections);
    }

    private static bool OverValueType(Type t) => t.IsConstructedGenericType && !t.ContainsGenericParameters && t.GetGenericArguments().Any(a => a.IsValueType);

    /// <summary>
    /// What the code calls: the generic methods and types over a value type that method bodies name
    /// (OrderBy over a float key, List of a struct that only a local holds, Aether's broad phase
    /// over its proxy struct), followed two calls deep into the library code they reach.
    /// </summary>
    private sealed class CallSites(HashSet<Type> closedTypes, HashSet<Assembly> game)
    {
        private const int Depth = 2;
        private readonly HashSet<MethodBase> _scanned = new();
        private readonly List<MethodInfo> _genericMethods = new();
        private readonly HashSet<MethodBase> _libraryMethods = new();
        private readonly HashSet<Type> _collections = new();

        public IReadOnlyList<MethodInfo> GenericMethods => _genericMethods;

        /// <summary>The library's collections the code makes or calls, over any element type.</summary>
        public IReadOnlyCollection<Type> Collections => _collections;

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
            foreach (var callee in Callees(method, withFunctionPointers: true))
            {
                if (depth == Depth) NoteLibraryCall(callee);
                // The game's own generic code over a class has one shared body, compiled (or bound) at its first call too.
                bool ours = game.Contains(callee.Module.Assembly);
                bool onOurClosedType = ours && callee.DeclaringType is { IsConstructedGenericType: true } ourType && !OverValueType(ourType);
                bool onClosedType = onOurClosedType || (callee.DeclaringType is { } owner && OverValueType(owner));
                bool closedMethod = callee is MethodInfo { IsGenericMethod: true } mi && (ours || mi.GetGenericArguments().Any(a => a.IsValueType));
                if (!onClosedType && !closedMethod) continue;
                if (onOurClosedType) closedTypes.Add(callee.DeclaringType!);
                else if (onClosedType) AddClosed(closedTypes, callee.DeclaringType);
                if (closedMethod) _genericMethods.Add((MethodInfo)callee);
                if (depth > 0) Scan(callee, depth - 1);
            }
        }

        /// <summary>
        /// A library method the game calls is bound to its ahead-of-time code at its first call (a
        /// level's set-up bound a hundred so); so is each library method that one calls in turn.
        /// </summary>
        private void NoteLibraryCall(MethodBase callee)
        {
            if (callee.DeclaringType is not { } owner || game.Contains(owner.Assembly)) return;
            if (owner.IsConstructedGenericType && IsCollection(owner.GetGenericTypeDefinition())) _collections.Add(owner);
            if (callee.IsAbstract || (callee is MethodInfo { IsGenericMethod: true } m && m.GetGenericArguments().Any(a => a.IsValueType))) return;
            if (!_libraryMethods.Add(callee)) return;
            ScanLibrary(callee, LibraryDepth);
        }

        private const int LibraryDepth = 2;

        private void ScanLibrary(MethodBase method, int depth)
        {
            if (depth == 0) return;
            foreach (var callee in Callees(method, withFunctionPointers: false))
            {
                if (callee.IsAbstract) continue;
                if (callee is MethodInfo { IsGenericMethod: true } m && m.GetGenericArguments().Any(a => a.IsValueType)) continue;
                if (_libraryMethods.Add(callee)) ScanLibrary(callee, depth - 1);
            }
        }

        /// <summary>
        /// The closed methods a method's IL calls or constructs with (call, callvirt, newobj), and
        /// with <paramref name="withFunctionPointers"/> those it takes the address of (ldftn,
        /// ldvirtftn); what cannot be read or resolved is skipped.
        /// </summary>
        private static IEnumerable<MethodBase> Callees(MethodBase method, bool withFunctionPointers)
        {
            byte[]? il;
            try { il = method.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { yield break; }
            if (il == null) yield break;
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            for (int i = 0; i + 4 < il.Length; i++)
            {
                // ldftn / ldvirtftn are two-byte opcodes before their method token.
                bool callLike = il[i] is 0x28 or 0x6F or 0x73
                    || (withFunctionPointers && il[i] == 0xFE && i + 5 < il.Length && il[i + 1] is 0x06 or 0x07 && ++i > 0);
                if (!callLike) continue;
                int token = BitConverter.ToInt32(il, i + 1);
                if ((token >> 24) is not (0x06 or 0x0A or 0x2B)) continue;
                MethodBase? callee;
                try { callee = method.Module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException) { continue; }
                if (callee != null && !callee.ContainsGenericParameters) yield return callee;
            }
        }

        public void PrepareLibraryMethods()
        {
            foreach (var m in _libraryMethods)
            {
                var args = (m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes)
                    .Concat(m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes).Select(t => t.TypeHandle).ToArray();
                try { PrepareOne(m.MethodHandle, args.Length == 0 ? null : args); }
                catch { /* bound when first called instead */ }
            }
        }

        public void PrepareMethods()
        {
            foreach (var m in _genericMethods)
            {
                var args = (m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes)
                    .Concat(m.GetGenericArguments()).Select(t => t.TypeHandle).ToArray();
                try { PrepareOne(m.MethodHandle, args); }
                catch { /* compiled when first called instead */ }
            }
        }
    }

    private static void Prepare(Type type, Type[]? instantiation)
    {
        var handles = instantiation?.Select(t => t.TypeHandle).ToArray();
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            // Field accessors have no body of their own: the runtime writes one at the first call.
            if (method.GetMethodBody() == null && !method.IsDefined(typeof(UnsafeAccessorAttribute), inherit: false)) continue;
            try { PrepareOne(method.MethodHandle, handles); }
            catch { /* some methods cannot be prepared ahead; they compile when first called */ }
        }
    }

    /// <summary>
    /// PrepareMethod alone silently skips a virtual method (List's Add, Count, indexer and Clear, the
    /// interface methods of Aether's broad phase) until something has asked for its entry point, and
    /// the game's thread then compiled it at first use; asking for the entry point first makes it work.
    /// </summary>
    private static void PrepareOne(RuntimeMethodHandle method, RuntimeTypeHandle[]? instantiation)
    {
        _ = method.GetFunctionPointer();
        if (instantiation == null) RuntimeHelpers.PrepareMethod(method);
        else RuntimeHelpers.PrepareMethod(method, instantiation);
    }

    /// <summary>Adds a closed generic type over a value type, its arguments, and the enumerators nested in it.</summary>
    private static void AddClosed(HashSet<Type> found, Type? t)
    {
        while (t != null && (t.IsArray || t.IsByRef || t.IsPointer)) t = t.GetElementType();
        if (t == null || !t.IsConstructedGenericType || t.ContainsGenericParameters) return;
        var args = t.GetGenericArguments();
        if (!args.Any(a => a.IsValueType) || !found.Add(t)) return;
        foreach (var a in args) AddClosed(found, a);
        foreach (var nested in t.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The enumerators that foreach over these collections uses.
            if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == args.Length)
            {
                try { AddClosed(found, nested.MakeGenericType(args)); }
                catch (ArgumentException) { }
            }
        }
    }

    /// <summary>
    /// Runs the code that no name in the game leads to, so it compiles here: Aether's broad phase,
    /// pair sort and solver in a small world of its own; the library's classes behind an interface
    /// over a value type (an array seen as a list of structs and its enumerator); the sorter that
    /// OrderBy over a value-type key makes when first enumerated.
    /// </summary>
    private static void Exercise(HashSet<Type> closedTypes, IReadOnlyList<MethodInfo> genericMethods)
    {
        try { OrbitPop.Engine.AetherWarmUp.Run(); }
        catch (Exception e) when (e is not OutOfMemoryException) { /* compiled when first used instead */ }

        var sequenceOf = new HashSet<Type>();
        foreach (var t in closedTypes)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(IEnumerable<>) || def == typeof(IReadOnlyList<>) || def == typeof(IList<>) || def == typeof(IReadOnlyCollection<>)
                || def == typeof(ICollection<>) || def == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>))
            {
                var element = t.GetGenericArguments()[0];
                if (element.IsValueType && !element.IsByRefLike) sequenceOf.Add(element);
            }
        }
        foreach (var element in sequenceOf) Invoke(nameof(ArrayAsSequence), element);

        foreach (var m in genericMethods)
        {
            // The empty array of a struct is made by a static initialiser the compiler writes at its first use.
            if (m.DeclaringType == typeof(Array) && m.Name == nameof(Array.Empty) && m.GetParameters().Length == 0)
            {
                try { m.Invoke(null, null); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
                continue;
            }
            if (m.DeclaringType != typeof(Enumerable) || m.Name is not (nameof(Enumerable.OrderBy) or nameof(Enumerable.OrderByDescending))) continue;
            var args = m.GetGenericArguments();
            // Reference elements share the sorter's code, but each element type has sorter types of its own to load.
            if (!args[0].IsByRefLike && !args[1].IsByRefLike) Invoke(nameof(SortedBy), args[0], args[1]);
        }
    }

    private static bool IsCollection(Type definition) =>
        definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Dictionary<,>);

    /// <summary>
    /// Loads what a collection makes only when used: its entry arrays, the element's equality
    /// comparer and the sorter (types the runtime loaded on the game's thread at the first landing).
    /// </summary>
    private static void ExerciseCollections(IReadOnlyCollection<Type> collections)
    {
        foreach (var type in collections)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (args.Any(a => a.IsByRefLike || a.IsPointer)) continue;
            if (def == typeof(List<>)) Invoke(nameof(UseList), args);
            else if (def == typeof(HashSet<>)) Invoke(nameof(UseSet), args);
            else if (def == typeof(Dictionary<,>)) Invoke(nameof(UseDictionary), args);
        }
    }

    // Default elements only: null for a class, which every one of these holds.
    private static int UseList<T>()
    {
        var list = new List<T>(2) { default!, default! };
        list.Sort(static (_, _) => 0);
        int n = list.IndexOf(default!) + (list.Contains(default!) ? 1 : 0) + (list.Remove(default!) ? 1 : 0);
        list.RemoveAt(0);
        list.AddRange(Array.Empty<T>());
        return n + list.ToArray().Length;
    }

    private static int UseSet<T>()
    {
        var set = new HashSet<T>(2) { default! };
        int n = set.Contains(default!) ? 1 : 0;
        foreach (var item in new HashSet<T>(set)) n++;
        n += set.Remove(default!) ? 1 : 0;
        set.Clear();
        return n;
    }

    private static int UseDictionary<TKey, TValue>() where TKey : notnull
    {
        var dictionary = new Dictionary<TKey, TValue>(2);
        int n = EqualityComparer<TKey>.Default.GetHashCode() & 1;
        if (typeof(TKey).IsValueType)
        {
            dictionary[default!] = default!;
            n += dictionary.TryGetValue(default!, out _) ? 1 : 0;
            foreach (var pair in dictionary) n++;
            n += dictionary.Remove(default!) ? 1 : 0;
        }
        dictionary.Clear();
        return n;
    }

    private static void Invoke(string name, params Type[] typeArgs)
    {
        try { typeof(JitWarmUp).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(typeArgs).Invoke(null, null); }
        catch (Exception e) when (e is not OutOfMemoryException) { /* compiled when first used instead */ }
    }

#pragma warning disable CA1859 // the interface calls are the point: they reach the array's own list code
    private static int ArrayAsSequence<T>()
    {
        IReadOnlyList<T> items = new T[2];
        int n = items.Count;
        foreach (var item in items) n += item is null ? 0 : 1;
        _ = items[0];
        var list = (IList<T>)items;
        return n + list.Count + list.IndexOf(list[1]);
    }
#pragma warning restore CA1859

    private static int SortedBy<TElement, TKey>()
    {
        // Enough elements for the sorter's vectorised start.
        var items = new TElement[40];
        int n = items.OrderBy(_ => default(TKey)!).ToList().Count;
        return n + items.OrderByDescending(_ => default(TKey)!).ToArray().Length;
    }

    /// <summary>Closed generic types over a value type that the game's fields, bases, signatures and locals name.</summary>
    private static HashSet<Type> ClosedGenericTypes(List<Type> types)
    {
        var found = new HashSet<Type>();
        void Consider(Type? t) => AddClosed(found, t);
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
