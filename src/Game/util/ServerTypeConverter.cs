namespace TQ.Utility;

/// <summary>Turns a map cell's client use bits into the server's cell type code.</summary>
public static class ServerTypeConverter
{
    public static readonly int[] ServerUseTypeArray = { 0, 2, 4, 8, 16 };
    public static readonly string[] typeNameArray = { "正常", "空", "阻挡", "安全", "出生" };

    public static readonly Dictionary<int, int> ConvertMap = new()
    {
        [0] = 0, [2] = 1, [4] = 2, [8] = 3, [16] = 4, [24] = 32,
    };

    static readonly System.Text.StringBuilder _names = new();

    /// <summary>The client bits that belong to a known server use type.</summary>
    public static int FilterServerUseType(int clientCode)
    {
        int result = 0;
        foreach (var mask in ServerUseTypeArray)
            if ((clientCode & mask) == mask) result |= mask;
        return result;
    }

    /// <summary>False, with a log line naming the combination, when the server has no code for it.</summary>
    public static bool Convert2ServerType(int clientCode, out int serverCode)
    {
        var filtered = FilterServerUseType(clientCode);
        if (ConvertMap.TryGetValue(filtered, out serverCode)) return true;
        GameLog.LogError("未定义组合类型：" + GetServerCombineNames(filtered));
        return false;
    }

    /// <summary>The names of the use types in the combination, each followed by a tab.</summary>
    public static string GetServerCombineNames(int type)
    {
        _names.Clear();
        for (int i = 1; i < ServerUseTypeArray.Length; i++)
            if ((type & ServerUseTypeArray[i]) != 0) _names.Append(typeNameArray[i]).Append('\t');
        var text = _names.ToString();
        _names.Clear();
        return text;
    }
}
