/*
 * Turns a compiled assembly into a directed graph between named groups of types, and answers
 * questions about its edges. Of opens the assembly's file, asks a Walker which type definitions
 * each type names, maps both ends to groups through the caller's function and records the edge
 * with Add. The Walker sends metadata handles through Entity and signatures through a Collector,
 * and both write into one set that is emptied for each type walked. The queries read the edges
 * present at that moment, so uses added by hand, as SourceUses does, have to go in before asking.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Timberhex.Tests.Shared;

/// <summary>
/// Which group of an assembly's types uses which other group, read from the compiled assembly: base types and
/// interfaces, field, property, event and method signatures, locals, generic constraints and arguments, and
/// every type, method and field the method bodies name. Closures, iterators and async state machines count for
/// the type that declares them. Constants and <c>nameof</c> are compiled away, so they are not seen.
/// </summary>
internal sealed class TypeUseGraph
{
    /// <summary>
    /// Using group, then used group, then the reasons for that edge. A group becomes an outer key
    /// when it first uses another, so one that is merely used appears just as an inner key.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, SortedSet<string>>> _uses = new(StringComparer.Ordinal);

    public TypeUseGraph() { }

    /// <summary>Groups that <paramref name="from"/> uses, each with the type-to-type uses behind it.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> UsesOf(string from) =>
        _uses.TryGetValue(from, out var to) ? to : new Dictionary<string, SortedSet<string>>();

    /// <summary>
    /// Sees direct edges alone: with A -&gt; B and B -&gt; C, Uses("A", "C") is false.
    /// </summary>
    public bool Uses(string from, string to) => UsesOf(from).ContainsKey(to);

    /// <summary>
    /// Groups with at least one outgoing use, in a fixed order so that reports come out the same
    /// each run. A group without one can be in no pair or cycle, so the searches starting here miss
    /// nothing.
    /// </summary>
    public IEnumerable<string> Groups => _uses.Keys.Order(StringComparer.Ordinal);

    /// <summary>Notes that <paramref name="from"/> uses <paramref name="to"/>, for the reason given.</summary>
    public void Add(string from, string to, string why)
    {
        // Uses inside a group are dropped, so the graph has no edge from a group to itself. Cycles
        // relies on this when it ignores components of one member.
        if (from == to) return;
        // Both levels are created on first use, and the set keeps a repeated reason once.
        if (!_uses.TryGetValue(from, out var targets)) _uses[from] = targets = new(StringComparer.Ordinal);
        if (!targets.TryGetValue(to, out var reasons)) targets[to] = reasons = new(StringComparer.Ordinal);
        reasons.Add(why);
    }

    /// <summary>Pairs of groups that each use the other, leaving out the groups in <paramref name="shared"/>.</summary>
    public IReadOnlyList<(string A, string B)> MutualPairs(IReadOnlySet<string> shared)
    {
        var pairs = new List<(string, string)>();
        foreach (var a in Groups)
        {
            // Leaving a group out here and in the inner loop drops the pairs it would be on either
            // side of. The inner ordinal comparison then keeps one direction: A and B using each
            // other give (A, B) when seen from A and nothing when seen from B.
            if (shared.Contains(a)) continue;
            foreach (var b in UsesOf(a).Keys.Order(StringComparer.Ordinal))
                if (!shared.Contains(b) && string.CompareOrdinal(a, b) < 0 && Uses(b, a)) pairs.Add((a, b));
        }
        return pairs;
    }

    /// <summary>
    /// The groups that reach themselves again through the groups they use (each such set once, its members in
    /// order); none when the uses all run one way.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        // Tarjan's strongly connected components, written out with a stack of its own.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        // The lowest index known to be reachable from a group among those still on the stack. It
        // starts as the group's own index and can only fall.
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        // Mirrors the content of stack, so that asking whether a group is still open needs no
        // search. The two must change together.
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var cycles = new List<IReadOnlyList<string>>();
        foreach (var start in Groups)
        {
            if (index.ContainsKey(start)) continue;
            // The path from start to the current group, each step with its enumerator paused at
            // the next use. It takes the place of recursion, so a long chain of uses cannot
            // exhaust the call stack.
            var walk = new Stack<(string Group, IEnumerator<string> Next)>();
            Enter(start);
            while (walk.Count > 0)
            {
                // Peek copies the pair, but Next is a reference, so MoveNext advances the same
                // enumerator that stays on the walk.
                var (group, next) = walk.Peek();
                if (next.MoveNext())
                {
                    var to = next.Current;
                    // A new group goes on top of the walk and is finished before this one resumes.
                    // A group seen before lowers the value only while it is on the stack; one that
                    // has left belongs to a closed component and cannot lead back here.
                    if (!index.TryGetValue(to, out var seen)) Enter(to);
                    else if (onStack.Contains(to)) low[group] = Math.Min(low[group], seen);
                    continue;
                }
                walk.Pop();
                // What the finished group could reach, its user can reach too, so the low value
                // passes up the walk before the group is judged.
                if (walk.Count > 0) low[walk.Peek().Group] = Math.Min(low[walk.Peek().Group], low[group]);
                // Equal values mean the group reaches nothing older, so it and all above it on the
                // stack form one component. Say A uses B, and B uses A and C: A, B and C get 0, 1
                // and 2. B meets A and drops to 0, C closes alone, B is left open since 0 is not
                // 1, and A then pops B and A as one cycle.
                if (low[group] != index[group]) continue;
                var members = new List<string>();
                string member;
                do
                {
                    member = stack.Pop();
                    onStack.Remove(member);
                    members.Add(member);
                } while (member != group);
                if (members.Count > 1) cycles.Add([.. members.Order(StringComparer.Ordinal)]);
            }

            void Enter(string group)
            {
                // Count is read before the group is inserted, so indexes run 0, 1, 2 in order of
                // discovery.
                index[group] = low[group] = index.Count;
                stack.Push(group);
                onStack.Add(group);
                // A group that uses nothing gets an empty enumerator and is closed on the next
                // round.
                walk.Push((group, UsesOf(group).Keys.Order(StringComparer.Ordinal).GetEnumerator()));
            }
        }
        return cycles;
    }

    /// <summary>
    /// Builds the graph of <paramref name="assembly"/>. <paramref name="groupOf"/> names the group of a type from
    /// its namespace and its nesting (outermost first), or null to leave the type out.
    /// </summary>
    public static TypeUseGraph Of(Assembly assembly, Func<string, IReadOnlyList<string>, string?> groupOf)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        // The reader works on memory that pe owns, so all walking must end before this method
        // returns. The graph keeps strings alone and can outlive both.
        var md = pe.GetMetadataReader();
        var graph = new TypeUseGraph();
        var walker = new Walker(md, pe, groupOf);
        foreach (var handle in md.TypeDefinitions)
        {
            var from = walker.GroupOf(handle);
            // A type without a group is left out as a user here, and as a used type below.
            if (from is null) continue;
            foreach (var used in walker.TypesUsedBy(handle))
            {
                var to = walker.GroupOf(used);
                // The reason names the outermost types, so a closure's use reads as one by the
                // class around it, while the group is still chosen from the full nesting.
                if (to is not null) graph.Add(from, to, $"{walker.NameOf(walker.Outermost(handle))} -> {walker.NameOf(walker.Outermost(used))}");
            }
        }
        return graph;
    }

    /// <summary>Every type definition of the assembly that one type definition names, anywhere.</summary>
    private sealed class Walker(MetadataReader md, PEReader pe, Func<string, IReadOnlyList<string>, string?> groupOf)
    {
        /// <summary>
        /// Operand kind by opcode value, which lets Method step over an instruction it has no
        /// interest in.
        /// </summary>
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        /// <summary>
        /// Shared by all calls on this walker, so two types cannot be walked at the same time.
        /// </summary>
        private readonly Collector _collector = new();

        public TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
        {
            while (md.GetTypeDefinition(handle).GetDeclaringType() is { IsNil: false } outer) handle = outer;
            return handle;
        }

        public string NameOf(TypeDefinitionHandle handle) => md.GetString(md.GetTypeDefinition(handle).Name);

        public string? GroupOf(TypeDefinitionHandle handle)
        {
            var nesting = new List<string>();
            for (var h = handle; !h.IsNil; h = md.GetTypeDefinition(h).GetDeclaringType())
                nesting.Insert(0, md.GetString(md.GetTypeDefinition(h).Name));
            // A nested type's metadata row carries no namespace, so it is taken from the outermost
            // type.
            var ns = md.GetString(md.GetTypeDefinition(Outermost(handle)).Namespace);
            return groupOf(ns, nesting);
        }

        public HashSet<TypeDefinitionHandle> TypesUsedBy(TypeDefinitionHandle handle)
        {
            // Without this, the uses of the type walked before would be counted for this one.
            _collector.Found.Clear();
            var type = md.GetTypeDefinition(handle);
            // An interface has no base type; Entity passes over the nil handle.
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
            Constraints(type.GetGenericParameters());
            Attributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The decoded result is ignored: decoding is done for what the collector notes on
                // the way.
                field.DecodeSignature(_collector, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties()) md.GetPropertyDefinition(p).DecodeSignature(_collector, null);
            foreach (var e in type.GetEvents()) Entity(md.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods()) Method(md.GetMethodDefinition(m));
            // A copy, since the next call empties the collector's set.
            return [.. _collector.Found];
        }

        private void Method(MethodDefinition method)
        {
            method.DecodeSignature(_collector, null);
            Constraints(method.GetGenericParameters());
            Attributes(method.GetCustomAttributes());
            // Zero means there is no IL to read, as for an abstract or extern method.
            if (method.RelativeVirtualAddress == 0) return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_collector, null);
            // A finally region has a nil catch type, which Entity skips.
            foreach (var region in body.ExceptionRegions) Entity(region.CatchType);
            var il = body.GetILReader();
            // Instructions have to be read one after another, as operand bytes can look like
            // opcodes. One wrong operand size would throw off the rest of the body.
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE starts a two-byte opcode. FE 01 becomes 0xFE01, or -511 as a short, the
                // same signed value OpCodes gives for ceq.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // An opcode without an operand matches no case, and the loop goes straight on to
                // the next.
                switch (Operands[code])
                {
                    case OperandType.InlineMethod:
                    case OperandType.InlineField:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                        // A four-byte metadata token, whose table decides which case of Entity
                        // handles it.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSig:
                        var sig = (StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32());
                        md.GetStandaloneSignature(sig).DecodeMethodSignature(_collector, null);
                        break;
                    case OperandType.InlineSwitch:
                        var count = il.ReadInt32();
                        // The operand is a count and that many four-byte targets: for three
                        // targets, 4 bytes are read and 12 skipped.
                        il.Offset += 4 * count;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    // From here on operands name no type, so the offset just moves by their size.
                    case OperandType.InlineBrTarget:
                    case OperandType.InlineI:
                    case OperandType.InlineString:
                    case OperandType.ShortInlineR:
                        il.Offset += 4;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                }
            }
        }

        private void Constraints(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                    Entity(md.GetGenericParameterConstraint(c).Type);
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes) Entity(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Resolves a handle to the definitions behind it, calling itself for a member's parent or
        /// a generic method. Kinds without a case, such as a reference to a type in another
        /// assembly, add nothing.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    _collector.Found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type, such as a list or array of one of the assembly's types;
                    // decoding reaches the type inside.
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(_collector, null);
                    break;
                case HandleKind.MethodDefinition:
                    // A call counts for the type declaring the method. The method's parameter
                    // types are counted for that declaring type when it is walked.
                    _collector.Found.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    _collector.Found.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    // Method and field signatures are encoded differently, so the kind has to be
                    // checked before decoding.
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(_collector, null);
                    else member.DecodeFieldSignature(_collector, null);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // For a call such as M<T>() this notes the type declaring M, and the signature
                    // below yields the type arguments.
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(_collector, null);
                    break;
            }
        }
    }

    /// <summary>Decodes signatures only to note the assembly's own types they name.</summary>
    private sealed class Collector : ISignatureTypeProvider<bool, object?>
    {
        public HashSet<TypeDefinitionHandle> Found { get; } = [];

        /// <summary>
        /// The interface wants a value for each type, but the bool carries no meaning; adding to
        /// Found is what counts.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Found.Add(handle);
        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => false;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
        /// <summary>
        /// By the time a composite type is reported, its parts have been decoded and noted, so this
        /// and the similar methods have nothing to add.
        /// </summary>
        public bool GetSZArrayType(bool elementType) => false;
        public bool GetArrayType(bool elementType, ArrayShape shape) => false;
        public bool GetByReferenceType(bool elementType) => false;
        public bool GetPointerType(bool elementType) => false;
        public bool GetPinnedType(bool elementType) => false;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;
        /// <summary>
        /// A type parameter names no definition, which is why callers can pass null as the generic
        /// context.
        /// </summary>
        public bool GetGenericMethodParameter(object? genericContext, int index) => false;
        public bool GetGenericTypeParameter(object? genericContext, int index) => false;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;
    }
}
