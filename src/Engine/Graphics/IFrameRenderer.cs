namespace Engine.Graphics;

/// <summary>Draws every camera of a frame; the program's render pipeline replaces the built-in one.</summary>
public interface IFrameRenderer
{
    void Render(IGraphicsDevice device, List<Camera> cameras);
}

/// <summary>The renderer until a pipeline is installed: each camera clears its viewport.</summary>
public sealed class ClearingRenderer : IFrameRenderer
{
    public void Render(IGraphicsDevice device, List<Camera> cameras)
    {
        foreach (var camera in cameras)
        {
            if (camera.clearFlags == CameraClearFlags.Nothing) continue;
            bool colour = camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
            device.Clear(camera.backgroundColor, camera.PixelRect(device.Width, device.Height), colour, true);
        }
    }
}
