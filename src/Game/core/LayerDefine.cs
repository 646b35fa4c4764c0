namespace TQ.Const;

/// <summary>The physics and render layers the program tells apart by number.</summary>
public static class LayerDefine
{
    /// <summary>The main player's own model and effects.</summary>
    public const int LAYER_MAIN_PLAYER = 20;
    /// <summary>The other players' models and effects.</summary>
    public const int LAYER_PLAYER = 21;
}
