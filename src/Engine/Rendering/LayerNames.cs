namespace Engine.Rendering;

/// <summary>
/// The project's layer names: the engine's built-in ones ("Default" 0, "TransparentFX" 1, "Ignore Raycast" 2,
/// "Water" 4, "UI" 5) and those a game sets. <see cref="NameToLayer"/> gives -1 for a name no layer has.
/// </summary>
public static class LayerNames
{
    static readonly string[] Names = new string[32];

    static LayerNames()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public static void Set(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is not 0 to 31");
        lock (Names) Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        lock (Names)
            for (int i = 0; i < Names.Length; i++)
                if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
