using System.Globalization;
using System.Text;

namespace Platform.HotPatch;

/// <summary>
/// The method numbers of a woven assembly, read from the map file the weaver writes beside it ("Game.dll" →
/// "Game.hotpatch.map"): one line per method, "number slot signature". The number is stable, FNV-1a (64 bits) of
/// the method's full signature, so a patch keeps naming its method across builds; the slot is the method's place
/// in <see cref="PatchTable"/> in this build.
/// </summary>
public sealed class MethodMap
{
    public const string Extension = ".hotpatch.map";

    /// <summary>The name of the map's copy embedded in the woven assembly.</summary>
    public const string Resource = "hotpatch.map";

    readonly Dictionary<ulong, (int slot, string signature)> _byNumber = new();

    public int Count => _byNumber.Count;

    /// <summary>The map file of an assembly file.</summary>
    public static string FileOf(string assemblyPath) =>
        Path.Combine(Path.GetDirectoryName(assemblyPath) ?? "", Path.GetFileNameWithoutExtension(assemblyPath) + Extension);

    /// <summary>The stable number of a full method signature.</summary>
    public static ulong NumberOf(string signature)
    {
        ulong hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(signature))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public static string NumberText(ulong number) => number.ToString("x16", CultureInfo.InvariantCulture);

    public static bool TryParseNumber(string? text, out ulong number) =>
        ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out number) && text!.Length == 16;

    public static string Line(ulong number, int slot, string signature) =>
        NumberText(number) + " " + slot.ToString(CultureInfo.InvariantCulture) + " " + signature;

    /// <summary>Reads a map; a malformed line throws <see cref="FormatException"/> naming it.</summary>
    public static MethodMap Read(string text)
    {
        var map = new MethodMap();
        int lineNumber = 0;
        foreach (var line in text.Split('\n'))
        {
            lineNumber++;
            if (line.Length == 0) continue;
            var parts = line.Split(' ', 3);
            if (parts.Length != 3 || !TryParseNumber(parts[0], out var number)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var slot) || slot >= PatchTable.Capacity)
                throw new FormatException($"line {lineNumber} of the method map is not \"number slot signature\"");
            map._byNumber[number] = (slot, parts[2]);
        }
        return map;
    }

    public bool TryGet(ulong number, out int slot, out string signature)
    {
        if (_byNumber.TryGetValue(number, out var found))
        {
            (slot, signature) = found;
            return true;
        }
        slot = -1;
        signature = "";
        return false;
    }
}
