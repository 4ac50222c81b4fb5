/*
 * Reflects over an assembly and decodes its IL to build a graph of which of its namespaces depend
 * on which others. Of is the way in: it walks the types in name order and hands each to Scan,
 * which reports signature types itself and sends method bodies through ScanMethod and UseToken.
 * Every path ends in Use, which unwraps the type, drops what does not count and records the rest.
 * The instance is filled while Of runs; the opcode tables are static and shared by all scans.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Tests.Architecture;

/// <summary>
/// Which engine namespaces each engine namespace uses, read from the compiled assembly: base types
/// and interfaces, field, property, event and method signatures, locals, caught exceptions, and
/// every type, method and field a method body names (its IL tokens). Each edge keeps one
/// place it happens (type, member and used type) so a failure says where to look.
/// </summary>
internal sealed class NamespaceDependencies
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a use is reported against the type that wrote
    /// it and not again for its subclasses.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly Dictionary<short, OpCode> OneByte = [];
    /// <summary>
    /// Keyed by the second byte alone, since the 0xFE prefix has already been consumed when
    /// ScanMethod looks here.
    /// </summary>
    private static readonly Dictionary<short, OpCode> TwoByte = [];

    /// <summary>
    /// Only types of this assembly can be the target of an edge; Use compares against it.
    /// </summary>
    private readonly Assembly _assembly;
    private readonly SortedDictionary<(string From, string To), List<TypeUse>> _edges = [];
    /// <summary>
    /// Uses already recorded, so that a type named many times in one member, or by several
    /// overloads of one name, is listed once.
    /// </summary>
    private readonly HashSet<TypeUse> _seen = [];

    static NamespaceDependencies()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // A two-byte opcode's Value holds prefix and code together: 0xFE01 is stored under
            // 0x01.
            if (op.Size == 1) OneByte[op.Value] = op;
            else TwoByte[(short)(op.Value & 0xFF)] = op;
        }
    }

    private NamespaceDependencies(Assembly assembly) => _assembly = assembly;

    /// <summary>Every namespace that holds a type of the assembly.</summary>
    public SortedSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    /// <summary>Each (user, used) pair of distinct namespaces, with every place the use happens, in a fixed order.</summary>
    public IReadOnlyDictionary<(string From, string To), List<TypeUse>> Edges => _edges;

    public static NamespaceDependencies Of(Assembly assembly)
    {
        var deps = new NamespaceDependencies(assembly);
        // Ordinal name order makes the place lists come out grouped by type in the same sequence
        // whatever order reflection returns.
        foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.Namespace is { } ns) deps.Namespaces.Add(ns);
            deps.Scan(type);
        }

        return deps;
    }

    private void Scan(Type type)
    {
        // A type outside any namespace has no "from" side, so nothing it uses is recorded.
        if (type.Namespace is not { } from) return;
        var where = type;
        if (type.BaseType is { } b) Use(from, b, where, "base type");
        // GetInterfaces also returns interfaces inherited from the base type or from other
        // interfaces, so those count as uses here too.
        foreach (var i in type.GetInterfaces()) Use(from, i, where, "interface");

        foreach (var f in type.GetFields(Declared)) Use(from, f.FieldType, where, f.Name);
        foreach (var p in type.GetProperties(Declared)) Use(from, p.PropertyType, where, p.Name);
        foreach (var e in type.GetEvents(Declared))
        {
            if (e.EventHandlerType is { } h) Use(from, h, where, e.Name);
        }

        // Constructors are separate from GetMethods and have no return type, which is why the
        // return type is reported below and not inside ScanMethod.
        foreach (var c in type.GetConstructors(Declared)) ScanMethod(from, type, c, c.Name);
        foreach (var m in type.GetMethods(Declared))
        {
            Use(from, m.ReturnType, type, m.Name);
            ScanMethod(from, type, m, m.Name);
        }
    }

    private void ScanMethod(string from, Type owner, MethodBase method, string member)
    {
        foreach (var p in method.GetParameters()) Use(from, p.ParameterType, owner, member);
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL; their signature has been reported by now.
        if (body == null) return;
        foreach (var local in body.LocalVariables) Use(from, local.LocalType, owner, member);
        foreach (var clause in body.ExceptionHandlingClauses)
        {
            // The flag is tested first because CatchType applies only to typed catch clauses, not
            // to finally, fault or filter ones.
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause && clause.CatchType is { } c) Use(from, c, owner, member);
        }

        var il = body.GetILAsByteArray();
        if (il == null) return;
        // A token inside generic code may refer to T by position, so resolving it needs the type
        // and method arguments in scope. They are null for non-generic owners and methods.
        var typeArgs = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var pos = 0;
        // Each pass must advance by exactly one instruction. A wrong operand length would make the
        // next operand byte be read as an opcode and garble the rest of the body.
        while (pos < il.Length)
        {
            OpCode op;
            var first = il[pos++];
            if (first == 0xFE) op = TwoByte[il[pos++]];
            else op = OneByte[first];

            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // BitConverter reads in machine byte order while IL is little-endian, so this
                    // relies on a little-endian machine.
                    UseToken(from, method.Module, BitConverter.ToInt32(il, pos), typeArgs, methodArgs, owner, member);
                    pos += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count and then that many 4-byte targets: 3 cases
                    // take 4 + 12 = 16 bytes.
                    pos += 4 + (4 * BitConverter.ToInt32(il, pos));
                    break;
                default:
                    pos += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Operand length in bytes for all but the cases ScanMethod handles itself. The fallback of 4
    /// covers long branches, 32-bit integers, floats, and string and signature tokens.
    /// </summary>
    private static int OperandSize(OperandType t) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private void UseToken(string from, Module module, int token, Type[]? typeArgs, Type[]? methodArgs, Type owner, string member)
    {
        // A called method contributes its declaring type and generic arguments, but not its
        // parameter or return types. A field contributes both its declaring type and its own type.
        switch (module.ResolveMember(token, typeArgs, methodArgs))
        {
            case Type t:
                Use(from, t, owner, member);
                break;
            case FieldInfo f:
                if (f.DeclaringType is { } fd) Use(from, fd, owner, member);
                Use(from, f.FieldType, owner, member);
                break;
            case MethodBase m:
                if (m.DeclaringType is { } md) Use(from, md, owner, member);
                // The check also shields constructors, for which GetGenericArguments is not
                // supported.
                if (m.IsGenericMethod)
                {
                    foreach (var g in m.GetGenericArguments()) Use(from, g, owner, member);
                }

                break;
        }
    }

    private void Use(string from, Type type, Type owner, string member)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        // A bare T names no concrete type, so it makes no edge.
        if (type.IsGenericParameter) return;
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            // Arguments are visited before the assembly check, so List<Foo[]> still reports Foo
            // although List itself is then dropped.
            foreach (var g in type.GetGenericArguments()) Use(from, g, owner, member);
        }

        if (type.Assembly != _assembly || type.Namespace is not { } to || to == from) return;
        // Names are reduced to the outermost type before the duplicate check, so uses from a
        // lambda's closure class count under the class that contains it.
        var use = new TypeUse(NameOf(owner), member, NameOf(type));
        if (!_seen.Add(use)) return;
        if (!_edges.TryGetValue((from, to), out var uses)) _edges[(from, to)] = uses = [];
        uses.Add(use);
    }

    /// <summary>The declared name, for a nested or compiler-generated type its outermost declaring type's (what the source names).</summary>
    private static string NameOf(Type type)
    {
        // The definition gives a name without type arguments, so all constructions of one generic
        // type share an entry.
        if (type.IsGenericType) type = type.GetGenericTypeDefinition();
        while (type.DeclaringType is { } outer) type = outer;
        return type.FullName ?? type.Name;
    }
}

/// <summary>One place an engine type (<see cref="FromType"/>, in <see cref="Member"/>) uses a type of another namespace.</summary>
internal readonly record struct TypeUse(string FromType, string Member, string ToType)
{
    public override string ToString() => FromType + "." + Member + " uses " + ToType;
}
