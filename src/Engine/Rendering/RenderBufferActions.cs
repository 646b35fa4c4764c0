namespace Engine.Rendering;

/// <summary>What a bound target's buffer holds when drawing into it starts: what was there, a clear, or anything.</summary>
public enum RenderBufferLoadAction { Load = 0, Clear = 1, DontCare = 2 }

/// <summary>Whether a bound target's buffer keeps what was drawn once drawing into it ends.</summary>
public enum RenderBufferStoreAction { Store = 0, Resolve = 1, StoreAndResolve = 2, DontCare = 3 }
