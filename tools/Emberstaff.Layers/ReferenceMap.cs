/*
 * Finds which namespace folders of a compiled assembly use which others, by joining reflection
 * data with the source paths in its portable PDB. The constructor does the work in a fixed order:
 * ReadFiles fills the two file tables, then Collect walks the types and looks each member's file
 * up in them. Collect passes the types it meets through Expand and FolderOf, and gets those used
 * inside method bodies from BodyReferences, which steps through the IL with the opcode tables
 * built by the static constructor. The sorted result is kept in References, from which Counts and
 * Matrix are computed on request.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Emberstaff.Layers;

/// <summary>One use of a type of the library by a file of the library in another folder.</summary>
public sealed record FolderReference(string FromFolder, string ToFolder, string File, string UsedType);

/// <summary>
/// Reads the compiled library and lists, for every source file, the library's types it refers to: base types,
/// interfaces, fields, properties, signatures, locals and every type, method or field named in a method body's IL
/// (closures and iterators count for the type that wrote them). A folder is the namespace segment after the
/// library's root ("Emberstaff.Shell.Desktop" is the folder Shell). Files come from the portable PDB beside the
/// library.
/// </summary>
public sealed class ReferenceMap
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a member is charged to the type that declares
    /// it and not again to its subclasses.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                            BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// ReadFiles compares this id with the kind of each custom debug record. Records of other kinds
    /// have other layouts, so their blobs must not be read as document numbers.
    /// </summary>
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
    /// <summary>
    /// Keyed by the opcode's low byte. Two tables are needed because the low bytes overlap: 0x01 is
    /// break, while 0xFE 0x01 is ceq.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OneByte = new();
    private static readonly Dictionary<short, OpCode> TwoByte = new();

    private readonly Assembly library;
    private readonly string root;
    /// <summary>
    /// Keyed by the method's metadata token, which is the same number in the PDB and in reflection.
    /// Methods without a document have no entry.
    /// </summary>
    private readonly Dictionary<int, string> methodFiles = new();
    /// <summary>
    /// Keyed by outermost type. ReadFiles leaves an entry for each one, which lets Collect index it
    /// without a check.
    /// </summary>
    private readonly Dictionary<Type, string> typeFiles = new();

    static ReferenceMap()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // The public static fields of OpCodes are all OpCode values, so the cast holds. The
            // mask drops the 0xFE prefix of two-byte codes.
            var code = (OpCode)field.GetValue(null)!;
            if (code.Size == 1)
            {
                OneByte[(short)(code.Value & 0xff)] = code;
            }
            else
            {
                TwoByte[(short)(code.Value & 0xff)] = code;
            }
        }
    }

    public ReferenceMap(Assembly library)
    {
        this.library = library;
        // The assembly name doubles as the root namespace, and FolderOf relies on the two being
        // equal. It must be set before Collect runs.
        root = library.GetName().Name!;
        ReadFiles();
        References = Collect();
    }

    /// <summary>Each distinct (file, used type) pair that crosses folders, sorted.</summary>
    public IReadOnlyList<FolderReference> References { get; }

    /// <summary>
    /// Reflects over the library again on each access, which is why Matrix keeps the list in a
    /// local. Types directly in the root namespace have no folder and drop out; a folder without
    /// references still appears.
    /// </summary>
    public IReadOnlyList<string> Folders =>
        library.GetTypes().Select(FolderOf).Where(f => f.Length > 0).Distinct().Order(StringComparer.Ordinal).ToList();

    /// <summary>References counted by (from folder, to folder).</summary>
    public Dictionary<(string From, string To), int> Counts() =>
        References.GroupBy(r => (r.FromFolder, r.ToFolder)).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>The matrix as text: a row per using folder, a column per used folder.</summary>
    public string Matrix()
    {
        var folders = Folders;
        var counts = Counts();
        // Max throws on an empty list, so the library must have at least one folder. A longest
        // name of 11 letters gives 12 here and a label column of 13; the minimum of 5 leaves room
        // for the heading "uses →".
        var width = Math.Max(folders.Max(f => f.Length), 5) + 1;
        var text = new System.Text.StringBuilder();
        text.Append("uses →".PadRight(width + 1));
        foreach (var to in folders)
        {
            // Names are cut to five letters so that a column of six keeps a space between
            // headings.
            text.Append(Short(to).PadLeft(6));
        }

        text.AppendLine();
        foreach (var from in folders)
        {
            text.Append(from.PadRight(width + 1));
            foreach (var to in folders)
            {
                // The diagonal gets a dot because Collect never records a use within one folder.
                // An empty cell means no reference.
                var cell = from == to ? "·" : counts.TryGetValue((from, to), out var n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
                text.Append(cell.PadLeft(6));
            }

            text.AppendLine();
        }

        text.Append("total cross-folder references: ").Append(References.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)).AppendLine();
        return text.ToString();
    }

    public string FolderOf(Type type)
    {
        var name = Outermost(type).Namespace ?? "";
        // The test includes the dot, so neither the bare root namespace nor one that merely begins
        // with the same letters passes. It looks at the namespace and not the assembly; framework
        // types fail it and get the empty folder, which callers skip.
        if (!name.StartsWith(root + ".", StringComparison.Ordinal))
        {
            return "";
        }

        // For root "Emberstaff" (10 characters) the rest starts at index 11: "Shell.Desktop" has
        // its dot at 5 and is cut to "Shell".
        var rest = name[(root.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    private static string Short(string folder) => folder.Length <= 5 ? folder : folder[..5];

    /// <summary>
    /// Closure classes and iterator state machines are nested types, so climbing to the top leads
    /// back to the type whose source holds them.
    /// </summary>
    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null)
        {
            type = type.DeclaringType;
        }

        return type;
    }

    private void ReadFiles()
    {
        var pdbPath = Path.ChangeExtension(library.Location, ".pdb");
        if (!File.Exists(pdbPath))
        {
            // Without the PDB each reference would carry a placeholder instead of a file, so the
            // constructor fails here.
            throw new FileNotFoundException("The library's portable PDB is needed to name files", pdbPath);
        }

        using var stream = File.OpenRead(pdbPath);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var pdb = provider.GetMetadataReader();
        foreach (var handle in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(handle);
            // A nil document means that the row names no single file, as with abstract methods.
            // Such a method stays out of the table, and Collect uses its type's file instead.
            if (info.Document.IsNil)
            {
                continue;
            }

            var document = pdb.GetString(pdb.GetDocument(info.Document).Name);
            // Debug rows run parallel to method definition rows, so the converted handle yields
            // the token that reflection reports as MetadataToken.
            var definition = handle.ToDefinitionHandle();
            methodFiles[MetadataTokens.GetToken(definition)] = RelativeSource(document);
        }

        // types without method bodies (interfaces, plain enums) have their file in a record of their own
        var declared = new Dictionary<int, string>();
        foreach (var handle in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
            {
                continue;
            }

            var blob = pdb.GetBlobReader(info.Value);
            if (blob.RemainingBytes > 0)
            {
                // The blob is a run of compressed document numbers. The first is taken, so a type
                // listed with several files gets the first of them.
                var document = MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
                declared[MetadataTokens.GetToken(info.Parent)] = RelativeSource(pdb.GetString(pdb.GetDocument(document).Name));
            }
        }

        foreach (var type in library.GetTypes())
        {
            var owner = Outermost(type);
            // GetTypes also returns nested types, so one owner comes up repeatedly; the first
            // visit settles its file.
            if (typeFiles.ContainsKey(owner))
            {
                continue;
            }

            // The file holding the most methods of the type and its nested types wins: with five
            // methods in one part of a partial class and two in another, the first part is chosen.
            // The sort is stable, so a tie goes to the file met first. With no method file at all,
            // the declared record is tried, then the type's name in parentheses, so the entry is
            // never null.
            var file = AllNested(owner).SelectMany(t => t.GetMethods(Everything).Cast<MethodBase>().Concat(t.GetConstructors(Everything)))
                .Select(m => methodFiles.GetValueOrDefault(m.MetadataToken))
                .Where(f => f != null)
                .GroupBy(f => f)
                .OrderByDescending(g => g.Count())
                .Select(g => g.Key)
                .FirstOrDefault();
            typeFiles[owner] = file ?? declared.GetValueOrDefault(owner.MetadataToken) ?? $"({owner.FullName})";
        }
    }

    private static IEnumerable<Type> AllNested(Type type) =>
        new[] { type }.Concat(type.GetNestedTypes(Everything).SelectMany(AllNested));

    /// <summary>The path from the repository's src/ folder on, whatever machine built the library.</summary>
    private static string RelativeSource(string document)
    {
        var path = document.Replace('\\', '/');
        // The last "/src/" counts, so "C:\src\app\src\Shell\A.cs" becomes "src/Shell/A.cs". A path
        // without one is returned whole, with forward slashes.
        var at = path.LastIndexOf("/src/", StringComparison.Ordinal);
        return at < 0 ? path : path[(at + 1)..];
    }

    private List<FolderReference> Collect()
    {
        // Records compare by value, so ten calls from one file to the same type make one entry.
        // The counts are therefore distinct file and type pairs, not call sites.
        var found = new HashSet<FolderReference>();
        foreach (var type in library.GetTypes())
        {
            var from = FolderOf(type);
            if (from.Length == 0)
            {
                continue;
            }

            var typeFile = typeFiles[Outermost(type)];
            // Records one use on behalf of the current type, whose folder it captures. Uses within
            // the folder or outside the library are dropped here, so callers can pass in any type,
            // null included.
            void Use(Type? used, string file)
            {
                foreach (var target in Expand(used))
                {
                    var to = FolderOf(target);
                    if (to.Length > 0 && to != from)
                    {
                        // A nested type is recorded under its outermost type's name, so uses of
                        // both merge into one entry.
                        found.Add(new FolderReference(from, to, file, Outermost(target).FullName!));
                    }
                }
            }

            Use(type.BaseType, typeFile);
            // GetInterfaces includes inherited interfaces, so one implemented by a base class
            // counts for this type as well.
            foreach (var implemented in type.GetInterfaces())
            {
                Use(implemented, typeFile);
            }

            foreach (var field in type.GetFields(Everything))
            {
                Use(field.FieldType, typeFile);
            }

            foreach (var property in type.GetProperties(Everything))
            {
                Use(property.PropertyType, typeFile);
            }

            // GetMethods leaves constructors out, so they are added by hand; field initialisers
            // are compiled into them.
            foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
            {
                // The method's own file comes first, so that the parts of a partial class are
                // charged separately.
                var file = methodFiles.GetValueOrDefault(method.MetadataToken) ?? typeFile;
                if (method is MethodInfo info)
                {
                    Use(info.ReturnType, file);
                }

                foreach (var parameter in method.GetParameters())
                {
                    Use(parameter.ParameterType, file);
                }

                var body = method.GetMethodBody();
                // Abstract and extern methods have no body. Their signatures have already been
                // counted above.
                if (body == null)
                {
                    continue;
                }

                foreach (var local in body.LocalVariables)
                {
                    Use(local.LocalType, file);
                }

                foreach (var used in BodyReferences(method, body))
                {
                    Use(used, file);
                }
            }
        }

        // Ordinal comparison gives the same order under any culture. The used type's name also
        // fixes the target folder, so these three keys leave no ties.
        return found.OrderBy(r => r.FromFolder, StringComparer.Ordinal).ThenBy(r => r.File, StringComparer.Ordinal)
            .ThenBy(r => r.UsedType, StringComparer.Ordinal).ToList();
    }

    /// <summary>The type and its element and generic argument types.</summary>
    private static IEnumerable<Type> Expand(Type? type)
    {
        // Interfaces have no base type, hence the null. A type parameter such as T names no
        // concrete type.
        if (type == null || type.IsGenericParameter)
        {
            yield break;
        }

        // Arrays, by-ref types and pointers count as what they hold: Pet[] yields Pet alone.
        if (type.HasElementType)
        {
            foreach (var inner in Expand(type.GetElementType()))
            {
                yield return inner;
            }

            yield break;
        }

        if (type.IsGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                foreach (var inner in Expand(argument))
                {
                    yield return inner;
                }
            }

            // Reducing to the definition gives one name for all constructions; otherwise Box<int>
            // and Box<string> would be two references. Dictionary<string, Pet[]> thus yields
            // String, Pet and Dictionary<,>.
            type = type.GetGenericTypeDefinition();
        }

        yield return type;
    }

    /// <summary>The types named by the tokens of a method body: members by their declaring type.</summary>
    private IEnumerable<Type?> BodyReferences(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il == null)
        {
            yield break;
        }

        var module = method.Module;
        // Tokens inside generic code can refer to type parameters by position, and ResolveMember
        // needs these arrays to give them a meaning.
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            OpCode code;
            // 0xFE announces a two-byte opcode, so the second byte is the key and both are
            // skipped. This check must precede the one-byte lookup.
            if (il[at] == 0xfe)
            {
                code = TwoByte[il[at + 1]];
                at += 2;
            }
            else
            {
                code = OneByte[il[at]];
                at += 1;
            }

            // Each case must advance by the exact operand size. One byte too few or too many, and
            // the following operands would be read as opcodes.
            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    foreach (var used in Resolve(module, token, typeArguments, methodArguments))
                    {
                        yield return used;
                    }

                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte offsets: three targets
                    // take 4 + 4 * 3 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                // The remaining operands take four bytes: long branch targets, 32-bit integers and
                // floats, string tokens and signature tokens. None of them is resolved to a type.
                default:
                    at += 4;
                    break;
            }
        }
    }

    private static IEnumerable<Type?> Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        // One lookup serves all four token kinds, since the table number in the token's high byte
        // tells whether it is a type, field or method.
        var member = module.ResolveMember(token, typeArguments, methodArguments);
        switch (member)
        {
            case Type type:
                yield return type;
                break;
            case FieldInfo field:
                // The field's own type counts too, because reading a field brings its type into
                // use even where no token names it. The declaring type may be null, which Expand
                // accepts.
                yield return field.DeclaringType;
                yield return field.FieldType;
                break;
            case MethodInfo method:
                yield return method.DeclaringType;
                yield return method.ReturnType;
                // Generic arguments show up nowhere else in a call such as Get<Pet>(), so they are
                // returned separately. Parameter types of the called method are not.
                foreach (var argument in method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes)
                {
                    yield return argument;
                }

                break;
            case ConstructorInfo constructor:
                yield return constructor.DeclaringType;
                break;
        }
    }
}
