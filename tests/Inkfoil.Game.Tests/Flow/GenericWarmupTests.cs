using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Flow;

/// <summary>
/// Generic code over value types has code of its own per instantiation; the warm-up finds what our code calls by
/// reading its IL and compiles it ahead, so the first call compiles nothing.
/// </summary>
public class GenericWarmupTests
{
    private struct Marker { public int Value; }
    private struct Prepared { public int Value; }
    private struct Cold { public int Value; }

    private static readonly Dictionary<int, string> s_names = new() { [1] = "one" };

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Uses()
    {
        var markers = new List<Marker> { new() { Value = 1 } };
        var words = new List<string> { "a" };
        s_names.TryGetValue(1, out var name);
        return markers.Select(m => m.Value).Sum() + words.Count + (name?.Length ?? 0);
    }

    // Grows its list past the first capacity, so Add goes on to AddWithResize, Grow and set_Capacity.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FillPrepared()
    {
        var list = new List<Prepared>();
        for (int i = 0; i < 9; i++) list.Add(new Prepared { Value = i });
        return list.Count;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FillCold()
    {
        var list = new List<Cold>();
        for (int i = 0; i < 9; i++) list.Add(new Cold { Value = i });
        return list.Count;
    }

    private static MethodBase Method(string name) => typeof(GenericWarmupTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static string Name(MethodBase m) => $"{m.DeclaringType}.{m.Name}";

    [Fact]
    public void Finds_the_value_type_instantiations_called_and_what_they_call_but_not_shared_or_open_code()
    {
        var direct = GenericUses.Find(new[] { Method(nameof(Uses)) }, depth: 0).Select(Name).ToList();
        var deep = GenericUses.Find(new[] { Method(nameof(Uses)) }, depth: 3).Select(Name).ToList();
        string marker = typeof(Marker).FullName!;

        Assert.Contains($"System.Collections.Generic.List`1[{marker}].Add", direct);
        Assert.Contains($"System.Collections.Generic.List`1[{marker}]..ctor", direct);
        Assert.Contains("System.Collections.Generic.Dictionary`2[System.Int32,System.String].TryGetValue", direct);
        Assert.Contains(GenericUses.Find(new[] { Method(nameof(Uses)) }, depth: 0),
            m => m is MethodInfo { IsGenericMethod: true, Name: "Select" } s && s.GetGenericArguments()[0] == typeof(Marker));
        // List<string> runs the code shared by every list of references: nothing of its own to compile.
        Assert.DoesNotContain(direct, n => n.StartsWith("System.Collections.Generic.List`1[System.String]", StringComparison.Ordinal));
        // Add's growing is one call further down: found only when followed.
        Assert.DoesNotContain($"System.Collections.Generic.List`1[{marker}].AddWithResize", direct);
        Assert.Contains($"System.Collections.Generic.List`1[{marker}].AddWithResize", deep);
        Assert.All(GenericUses.Find(new[] { Method(nameof(Uses)) }, depth: 3), m => Assert.False(m.ContainsGenericParameters, Name(m)));
        Assert.Equal(deep.Count, deep.Distinct().Count());
    }

    [Fact]
    public void After_the_warm_up_prepared_them_the_first_call_compiles_nothing_while_unprepared_ones_compile()
    {
        // The callers themselves compiled, so only what they call is left to compile on the first call.
        RuntimeHelpers.PrepareMethod(Method(nameof(FillPrepared)).MethodHandle);
        RuntimeHelpers.PrepareMethod(Method(nameof(FillCold)).MethodHandle);
        Assert.True(CodeWarmup.PrepareGenericUses(new[] { Method(nameof(FillPrepared)) }) >= 4);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(9, FillCold());
        long cold = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(9, FillPrepared());
        long prepared = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(cold >= 4, $"a cold list of structs compiled {cold} methods on its first fill (ctor, Add, AddWithResize, Grow, ...)");
        Assert.Equal(0, prepared);
    }
}
