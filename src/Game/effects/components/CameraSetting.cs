using TQ.Render.Pipeline;

/// <summary>A camera's post-processing as scenes name it; it behaves exactly as <see cref="CameraPostProcess"/>.</summary>
public class CameraSetting : CameraPostProcess;
