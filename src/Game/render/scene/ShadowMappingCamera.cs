using Engine;

namespace TQ.Render.Scene;

/// <summary>Marks a scene's shadow-mapping camera; it has no fields and no behaviour of its own.</summary>
public sealed class ShadowMappingCamera : Script;
