using System.Runtime;
using System.Runtime.CompilerServices;
using OrbitPop.Game.Bubble;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Setup;

public class JitWarmUpTests
{
    // The map's cells: a List of a struct while read, then an array seen as IReadOnlyList.
    private static readonly List<Type> MapTypes = [typeof(LevelMap), typeof(LevelMapReader)];

    [Fact]
    public void After_the_generic_warm_up_a_struct_list_and_an_array_seen_as_a_list_compile_nothing_at_first_use()
    {
        JitWarmUp.CompileGenericCode(MapTypes);
        // Compiled here, outside the count; it calls (never inlines) what the warm-up should have compiled.
        RuntimeHelpers.PrepareMethod(typeof(JitWarmUpTests).GetMethod(nameof(UseCells), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int used = UseCells();
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(4, used);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void After_the_generic_warm_up_the_games_own_generic_code_over_a_class_compiles_nothing_at_first_use()
    {
        JitWarmUp.CompileGenericCode([typeof(SharedGenericUser)]);
        RuntimeHelpers.PrepareMethod(typeof(SharedGenericUser).GetMethod(nameof(SharedGenericUser.Use))!.MethodHandle);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int used = SharedGenericUser.Use();
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(3, used);
        Assert.Equal(0, compiled);
    }

    // A generic method and a generic class of the game's over a class share one body, which the
    // first landing compiled (a copy of a set of polygons) until the warm-up did.
    private static class SharedGenericUser
    {
        [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.NoOptimization)]
        public static int Use() => CopyOf(new[] { "a", "b" }).Count + new Holder<string>("c").Count();

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static HashSet<T> CopyOf<T>(IEnumerable<T> items) => new(items);
    }

    private sealed class Holder<T>(T item) where T : class
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Count() => item is null ? 0 : 1;
    }

    // List's Add, Count, indexer and Clear are virtual (its interfaces'): they were the ones left to
    // the first caller. The array's list methods live in the library, reached only through the interface.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.NoOptimization)]
    private static int UseCells()
    {
        var cells = new List<LevelMapCell>();
        cells.Add(default);
        cells.Add(default);
        int n = cells.Count;
        _ = cells[1];
        cells.Clear();
#pragma warning disable CA1859 // the interface is the point
        IReadOnlyList<LevelMapCell> seen = new LevelMapCell[2];
#pragma warning restore CA1859
        foreach (var cell in seen) n++;
        _ = seen[0];
        return n - seen.Count + 2;
    }
}
