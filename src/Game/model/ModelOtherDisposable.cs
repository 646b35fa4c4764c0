using Framework;

namespace TQ.FwGame;

/// <summary>The load request that keeps an extra material alive; disposing it lets the material go.</summary>
public sealed class ModelOtherDisposable : IDisposable
{
    public BaseRequest? request;

    public ModelOtherDisposable(BaseRequest? request) => this.request = request;

    public void Dispose()
    {
        request?.Dispose();
        request = null;
    }
}
