using Engine;

namespace TQ.SceneLoad;

/// <summary>The colours of the scene loader's debug views.</summary>
public static class ColorConst
{
    public static readonly Color32 mindcolor = new(0, 66, 255, 255);
    public static readonly Color32 maxdcolor = new(133, 165, 255, 255);
    public static readonly Color32 objcolor = new(0, 210, 255, 255);
    public static readonly Color32 hitcolor = new(255, 216, 0, 255);
}
