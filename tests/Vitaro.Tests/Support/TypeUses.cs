using System.Reflection;
using System.Reflection.Emit;

namespace Vitaro.Tests.Support;

/// <summary>
/// The types a type uses, read by reflection: its base type and interfaces, fields, properties,
/// events, method signatures and locals, and every type, method and field the IL of its method
/// bodies refers to (calls, field access, casts, allocations, delegates). Nested types (closures,
/// iterators, async state machines) count for the type that declares them.
/// </summary>
public static class TypeUses
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic |
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly OpCode[] oneByte = new OpCode[0x100];
    private static readonly OpCode[] twoByte = new OpCode[0x100];

    static TypeUses()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (v < 0x100) oneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) twoByte[v & 0xff] = op;
        }
    }

    /// <summary>The outermost declaring type: the one a closure or state machine belongs to.</summary>
    public static Type Owner(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Every type <paramref name="type"/> (without its nested types) uses.</summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            while (t.HasElementType) t = t.GetElementType()!;
            if (t.IsGenericParameter) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            var il = body.GetILAsByteArray();
            if (il != null) ReadBody(m, il, Add);
        }
        found.Remove(type);
        return found;
    }

    /// <summary>Follows each token operand of <paramref name="il"/> to the type it names.</summary>
    private static void ReadBody(MethodBase method, byte[] il, Action<Type?> add)
    {
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            OpCode op = il[pos] == 0xfe ? twoByte[il[++pos]] : oneByte[il[pos]];
            pos++;
            int token = op.OperandType is OperandType.InlineMethod or OperandType.InlineField or
                OperandType.InlineType or OperandType.InlineTok ? BitConverter.ToInt32(il, pos) : 0;
            if (token != 0)
            {
                // An unreadable token is a fault in this reader, not something to skip quietly.
                var member = module.ResolveMember(token, typeArgs, methodArgs);
                switch (member)
                {
                    case Type t: add(t); break;
                    case FieldInfo f: add(f.DeclaringType); add(f.FieldType); break;
                    case MethodBase mb:
                        add(mb.DeclaringType);
                        if (mb is MethodInfo target)
                        {
                            add(target.ReturnType);
                            if (target.IsGenericMethod) foreach (var a in target.GetGenericArguments()) add(a);
                        }
                        foreach (var p in mb.GetParameters()) add(p.ParameterType);
                        break;
                }
            }
            pos += OperandSize(op, il, pos);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int pos) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
        _ => 4,
    };
}
