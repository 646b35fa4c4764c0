using Engine;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>
/// A skin effect that follows a model's skinned renderer (a glow or crackle drawn over the body). The model loaders
/// re-bind it to the renderer of the part named by <see cref="shape"/> (body 1, head 2, hand 3, leg 4, foot 5)
/// whenever that part is loaded again, and wake its object.
/// </summary>
public sealed class Xifengci_Lei : Script
{
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public int shape = 1;
}
