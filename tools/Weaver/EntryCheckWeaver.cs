using System.Text;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;
using Platform.HotPatch;

namespace Weaver;

/// <summary>
/// Gives every method of an assembly its number and entry check. The check, inserted before the first instruction:
/// <c>if (PatchTable.active[slot]) return (T)PatchTable.Invoke(slot, typeof(T), this, new object[] { args });</c>.
/// Slots follow the methods' full signatures in ordinal order; the map (number, slot, signature per line) is embedded
/// as a resource and written beside the assembly. Left unwoven, and listed as such nowhere: constructors, abstract
/// and extern methods, generic methods and members of generic types, compiler-generated types (closures, state
/// machines: their public kick-off methods are woven), and signatures with by-reference, pointer or by-ref-like
/// types, which cannot be boxed into the argument array. A woven assembly carries a marker type and is not woven twice.
/// </summary>
public static class EntryCheckWeaver
{
    public const string MarkerType = "<HotPatch>Woven";
    public const string MapResource = MethodMap.Resource;

    public readonly record struct Result(bool alreadyWoven, int woven, int skipped);

    public static Result WeaveFile(string path, IEnumerable<string> referenceFolders)
    {
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        foreach (var folder in referenceFolders.Distinct()) if (Directory.Exists(folder)) resolver.AddSearchDirectory(folder);
        var pdb = Path.ChangeExtension(path, ".pdb");
        bool symbols = File.Exists(pdb);
        Result result;
        using (var module = ModuleDefinition.ReadModule(path, new ReaderParameters { InMemory = true, ReadSymbols = symbols, AssemblyResolver = resolver }))
        {
            result = Weave(module, out var map);
            if (result.alreadyWoven) return result;
            module.Write(path, new WriterParameters { WriteSymbols = symbols });
            File.WriteAllText(MethodMap.FileOf(path), map);
        }
        return result;
    }

    /// <summary>Weaves the module in memory; <paramref name="map"/> is the map text.</summary>
    public static Result Weave(ModuleDefinition module, out string map)
    {
        map = "";
        if (module.GetType(MarkerType) is not null) return new Result(true, 0, 0);
        var platform = module.AssemblyReferences.FirstOrDefault(r => r.Name == "Platform")
            ?? throw new WeaverException($"{module.Name} does not reference the Platform assembly that holds the patch table");
        var refs = new References(module, platform);

        var candidates = new List<MethodDefinition>();
        int skipped = 0;
        foreach (var type in module.GetTypes())
            foreach (var method in type.Methods)
                if (Eligible(method)) candidates.Add(method);
                else skipped++;
        candidates.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        if (candidates.Count > PatchTable.Capacity)
            throw new WeaverException($"{candidates.Count} methods exceed the patch table's {PatchTable.Capacity} slots");

        var seen = new Dictionary<ulong, string>();
        var text = new StringBuilder();
        for (int slot = 0; slot < candidates.Count; slot++)
        {
            var method = candidates[slot];
            var signature = method.FullName;
            var number = MethodMap.NumberOf(signature);
            if (!seen.TryAdd(number, signature))
                throw new WeaverException($"\"{signature}\" and \"{seen[number]}\" have the same method number");
            InsertCheck(method, slot, refs);
            text.Append(MethodMap.Line(number, slot, signature)).Append('\n');
        }
        map = text.ToString();
        module.Types.Add(new TypeDefinition("", MarkerType, TypeAttributes.NotPublic | TypeAttributes.Abstract | TypeAttributes.Sealed, module.TypeSystem.Object));
        module.Resources.Add(new EmbeddedResource(MapResource, ManifestResourceAttributes.Public, Encoding.UTF8.GetBytes(map)));
        return new Result(false, candidates.Count, skipped);
    }

    static bool Eligible(MethodDefinition method)
    {
        if (!method.HasBody || method.IsConstructor || method.IsAbstract || method.IsPInvokeImpl || method.IsRuntime) return false;
        if (method.HasGenericParameters) return false;
        for (var type = method.DeclaringType; type is not null; type = type.DeclaringType)
        {
            if (type.HasGenericParameters || type.Name == "<Module>" || IsCompilerGenerated(type)) return false;
        }
        if (method.DeclaringType.IsValueType && IsByRefLike(method.DeclaringType)) return false;
        if (!Boxable(method.ReturnType, allowVoid: true)) return false;
        foreach (var p in method.Parameters) if (!Boxable(p.ParameterType, allowVoid: false)) return false;
        return true;
    }

    static bool IsCompilerGenerated(TypeDefinition type) =>
        type.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.CompilerGeneratedAttribute");

    static bool Boxable(TypeReference type, bool allowVoid)
    {
        if (type.MetadataType == MetadataType.Void) return allowVoid;
        if (type.IsByReference || type.IsPointer || type.IsFunctionPointer || type.IsPinned || type.IsGenericParameter) return false;
        if (type is RequiredModifierType or OptionalModifierType) return false;
        if (type.MetadataType == MetadataType.TypedByReference) return false;
        if (!type.IsValueType || type.IsPrimitive) return true;
        try
        {
            var definition = type.Resolve();
            return definition is not null && !IsByRefLike(definition);
        }
        catch (AssemblyResolutionException)
        {
            return false;
        }
    }

    static bool IsByRefLike(TypeDefinition type) =>
        type.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.IsByRefLikeAttribute");

    sealed class References(ModuleDefinition module, AssemblyNameReference platform)
    {
        public readonly FieldReference active = MakeActive(module, platform);
        public readonly MethodReference invoke = MakeInvoke(module, platform, "Invoke", withResult: true);
        public readonly MethodReference invokeVoid = MakeInvoke(module, platform, "InvokeVoid", withResult: false);
        public readonly ModuleDefinition module = module;

        static TypeReference Table(ModuleDefinition module, AssemblyNameReference platform) =>
            new("Platform.HotPatch", "PatchTable", module, platform);

        static FieldReference MakeActive(ModuleDefinition module, AssemblyNameReference platform) =>
            new("active", new ArrayType(module.TypeSystem.Boolean), Table(module, platform));

        static MethodReference MakeInvoke(ModuleDefinition module, AssemblyNameReference platform, string name, bool withResult)
        {
            var method = new MethodReference(name, withResult ? module.TypeSystem.Object : module.TypeSystem.Void, Table(module, platform)) { HasThis = false };
            method.Parameters.Add(new ParameterDefinition(module.TypeSystem.Int32));
            if (withResult)
                method.Parameters.Add(new ParameterDefinition(new TypeReference("System", "RuntimeTypeHandle", module, module.TypeSystem.CoreLibrary, valueType: true)));
            method.Parameters.Add(new ParameterDefinition(module.TypeSystem.Object));
            method.Parameters.Add(new ParameterDefinition(new ArrayType(module.TypeSystem.Object)));
            return method;
        }
    }

    static void InsertCheck(MethodDefinition method, int slot, References refs)
    {
        var body = method.Body;
        body.SimplifyMacros();
        var il = body.GetILProcessor();
        var first = body.Instructions[0];
        var code = new List<Instruction>
        {
            il.Create(OpCodes.Ldsfld, refs.active),
            il.Create(OpCodes.Ldc_I4, slot),
            il.Create(OpCodes.Ldelem_U1),
            il.Create(OpCodes.Brfalse, first),
            il.Create(OpCodes.Ldc_I4, slot),
        };
        bool hasResult = method.ReturnType.MetadataType != MetadataType.Void;
        if (hasResult) code.Add(il.Create(OpCodes.Ldtoken, method.ReturnType));
        if (!method.HasThis) code.Add(il.Create(OpCodes.Ldnull));
        else
        {
            code.Add(il.Create(OpCodes.Ldarg_0));
            if (method.DeclaringType.IsValueType)
            {
                code.Add(il.Create(OpCodes.Ldobj, method.DeclaringType));
                code.Add(il.Create(OpCodes.Box, method.DeclaringType));
            }
        }
        code.Add(il.Create(OpCodes.Ldc_I4, method.Parameters.Count));
        code.Add(il.Create(OpCodes.Newarr, refs.module.TypeSystem.Object));
        for (int i = 0; i < method.Parameters.Count; i++)
        {
            var p = method.Parameters[i];
            code.Add(il.Create(OpCodes.Dup));
            code.Add(il.Create(OpCodes.Ldc_I4, i));
            code.Add(il.Create(OpCodes.Ldarg, p));
            if (p.ParameterType.IsValueType) code.Add(il.Create(OpCodes.Box, p.ParameterType));
            code.Add(il.Create(OpCodes.Stelem_Ref));
        }
        code.Add(il.Create(OpCodes.Call, hasResult ? refs.invoke : refs.invokeVoid));
        if (hasResult)
        {
            var type = method.ReturnType;
            if (type.IsValueType) code.Add(il.Create(OpCodes.Unbox_Any, type));
            else if (type.MetadataType != MetadataType.Object) code.Add(il.Create(OpCodes.Castclass, type));
        }
        code.Add(il.Create(OpCodes.Ret));
        foreach (var instruction in code) il.InsertBefore(first, instruction);
        body.OptimizeMacros();
    }
}
