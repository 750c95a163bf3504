using System.Reflection;
using System.Reflection.Emit;

namespace Inkfoil.Game;

/// <summary>
/// Finds the generic methods over value types that code calls (<c>List&lt;HapticEvent&gt;.Add</c>,
/// <c>Enumerable.Skip&lt;PowerUpTypes&gt;</c>), and what those call in turn, by reading the callers' IL. Each such
/// instantiation has code of its own, which is compiled on its first call unless it is prepared ahead: preparing the
/// callers, or shipping them precompiled, leaves these out.
/// </summary>
public static class GenericUses
{
    private static readonly OpCode?[] s_oneByte = new OpCode?[256];
    private static readonly OpCode?[] s_twoByte = new OpCode?[256];

    static GenericUses()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) s_oneByte[v] = op;
            else s_twoByte[v & 0xff] = op;
        }
    }

    /// <summary>
    /// The closed instantiations with a value type among their type arguments that <paramref name="callers"/> call
    /// (and their types' static constructors), then those they call, up to <paramref name="depth"/> calls further.
    /// Each appears once, callers' order kept.
    /// </summary>
    public static List<MethodBase> Find(IEnumerable<MethodBase> callers, int depth)
    {
        var found = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var frontier = callers.ToList();
        for (int level = 0; level <= depth && frontier.Count > 0; level++)
        {
            var next = new List<MethodBase>();
            foreach (var caller in frontier)
                foreach (var callee in Callees(caller))
                    if (OverValueTypes(callee) && seen.Add(callee))
                    {
                        found.Add(callee);
                        next.Add(callee);
                        // A generic type's static constructor runs before its first use, called from no IL.
                        if (callee.DeclaringType?.TypeInitializer is { } init && seen.Add(init))
                        {
                            found.Add(init);
                            next.Add(init);
                        }
                    }
            frontier = next;
        }
        return found;
    }

    /// <summary>Closed, with code of its own: some type argument of the method or of its type is a value type.</summary>
    public static bool OverValueTypes(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        var type = m.DeclaringType;
        if (type is { IsGenericType: true } && type.GetGenericArguments().Any(static t => t.IsValueType)) return true;
        return m is MethodInfo { IsGenericMethod: true } && m.GetGenericArguments().Any(static t => t.IsValueType);
    }

    /// <summary>The methods <paramref name="m"/>'s IL calls, constructs with or takes the address of.</summary>
    public static IEnumerable<MethodBase> Callees(MethodBase m)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { il = null; }
        if (il == null) yield break;
        var typeArgs = m.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = m is MethodInfo { IsGenericMethod: true } ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode? read = il[i] == 0xFE && i + 1 < il.Length ? s_twoByte[il[i + 1]] : s_oneByte[il[i]];
            if (read is not OpCode op) yield break; // not IL we can read on from here
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, i);
                MethodBase? callee = null;
                try { callee = m.Module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or NotSupportedException)
                {
                    // Left out: a callee that cannot be named here is met at run time as before.
                }
                if (callee != null) yield return callee;
            }
            i += OperandSize(op, il, i);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
