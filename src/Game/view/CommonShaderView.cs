using TQ.Core;

namespace TQ.FwGame;

/// <summary>The model root's material effects (transparency, dissolve) over the renderers registered with it.</summary>
public class CommonShaderView : UIPage
{
    public long entityId { get; private set; }
    public bool needRegister { get; private set; }

    /// <summary>Stores the id and whether the renderers are registered with the render manager.</summary>
    public void InitShaderView(long entityId, bool needRegister)
    {
        this.entityId = entityId;
        this.needRegister = needRegister;
    }
}
