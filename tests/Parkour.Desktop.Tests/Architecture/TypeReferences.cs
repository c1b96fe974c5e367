/*
 * Works out by reflection which types a type depends on, for the folder and layering checks built
 * on it. Of reads the declarations and hands each method body to ScanCode, which walks the raw IL
 * one instruction at a time and passes member tokens to AddMember. One result set is passed down
 * through the calls, and types enter it through Add, which first reduces them to plain
 * definitions.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Parkour.Desktop.Tests.Architecture;

/// <summary>
/// The types one type uses: in its declarations (base, interfaces, fields, properties, events, signatures, locals)
/// and in its code (every type, field and method token of its method bodies), generic arguments included.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a use is charged to
    /// the class that wrote it.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Opcodes keyed by their signed 16-bit value. Two-byte opcodes come out negative: ceq, 0xFE01,
    /// is stored under -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_OpCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static HashSet<Type> Of(Type a_Type)
    {
        var found = new HashSet<Type>();
        Add(found, a_Type.BaseType);
        foreach (Type i in a_Type.GetInterfaces()) Add(found, i);
        foreach (FieldInfo f in a_Type.GetFields(Declared)) Add(found, f.FieldType);
        foreach (PropertyInfo p in a_Type.GetProperties(Declared)) Add(found, p.PropertyType);
        foreach (EventInfo e in a_Type.GetEvents(Declared)) Add(found, e.EventHandlerType);
        foreach (MethodBase m in a_Type.GetMethods(Declared).Cast<MethodBase>().Concat(a_Type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(found, mi.ReturnType);
            foreach (ParameterInfo p in m.GetParameters()) Add(found, p.ParameterType);
            // Abstract and extern methods have no IL body; their signature types are already
            // recorded by now.
            MethodBody? body = m.GetMethodBody();
            if (body == null) continue;
            foreach (LocalVariableInfo l in body.LocalVariables) Add(found, l.LocalType);
            ScanCode(found, m, body.GetILAsByteArray() ?? []);
        }
        found.Remove(a_Type);
        return found;
    }

    private static void ScanCode(HashSet<Type> a_Found, MethodBase a_Method, byte[] a_Code)
    {
        // Tokens in generic code may mention the type's or method's own parameters, and resolving
        // those needs these arguments as context.
        Type[]? typeArgs = a_Method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = a_Method.IsGenericMethod ? a_Method.GetGenericArguments() : null;
        int at = 0;
        while (at < a_Code.Length)
        {
            short value = a_Code[at++];
            // 0xFE marks a two-byte opcode: FE 01 becomes (short)0xFE01, the key the table uses.
            if (value == 0xFE) value = (short)(0xFE00 | a_Code[at++]);
            OpCode op = s_OpCodes[value];
            // Each case must advance by the exact operand size; one wrong step would make operand
            // bytes read as opcodes from there on.
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    AddMember(a_Found, a_Method.Module, BitConverter.ToInt32(a_Code, at), typeArgs, methodArgs);
                    at += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: at += 8; break;
                // A switch holds a 4-byte count, then one 4-byte target each: three targets take 4
                // + 12 = 16 bytes.
                case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(a_Code, at); break;
                default: at += 4; break;
            }
        }
    }

    private static void AddMember(HashSet<Type> a_Found, Module a_Module, int a_Token, Type[]? a_TypeArgs, Type[]? a_MethodArgs)
    {
        MemberInfo? member;
        try { member = a_Module.ResolveMember(a_Token, a_TypeArgs, a_MethodArgs); }
        catch (ArgumentException) { return; }
        switch (member)
        {
            case Type t: Add(a_Found, t); break;
            case FieldInfo f: Add(a_Found, f.DeclaringType); Add(a_Found, f.FieldType); break;
            // A call counts the method's declaring type and its own generic arguments, not its
            // parameter or return types.
            case MethodBase m:
                Add(a_Found, m.DeclaringType);
                if (m is MethodInfo { IsGenericMethod: true } g)
                    foreach (Type arg in g.GetGenericArguments()) Add(a_Found, arg);
                break;
        }
    }

    private static void Add(HashSet<Type> a_Found, Type? a_Type)
    {
        if (a_Type == null) return;
        while (a_Type.HasElementType) a_Type = a_Type.GetElementType()!;
        if (a_Type.IsGenericParameter) return;
        // Splits a constructed type, so Dictionary<string, Foo[]> adds string, Foo and
        // Dictionary<,>. Storing the definition lets different constructions count as one type.
        if (a_Type.IsGenericType && !a_Type.IsGenericTypeDefinition)
        {
            foreach (Type arg in a_Type.GetGenericArguments()) Add(a_Found, arg);
            a_Type = a_Type.GetGenericTypeDefinition();
        }
        a_Found.Add(a_Type);
    }
}
