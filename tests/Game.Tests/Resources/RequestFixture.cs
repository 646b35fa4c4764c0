using Game.Tests.Core;
using TQ.Mgr;

namespace Game.Tests.Resources;

/// <summary>The framework fixture with the asynchronous request manager registered on the persistent object.</summary>
public abstract class RequestFixture : FrameworkFixture
{
    protected readonly AsyncRequestManager Manager;

    protected RequestFixture()
    {
        App.AddManager(typeof(AsyncRequestManager), null);
        Manager = App.GetManager<AsyncRequestManager>()!;
    }
}

/// <summary>A request whose completion the test decides; counts its start and update steps.</summary>
public class ProbeRequest : AsyncRequest
{
    public bool finished;
    public int starts;
    public int updates;
    public Exception? throwOnUpdate;
    public Action? onUpdate;

    public override bool isDone => finished;

    protected override void OnStart() => starts++;

    protected override void OnUpdate()
    {
        updates++;
        onUpdate?.Invoke();
        if (throwOnUpdate is not null) throw throwOnUpdate;
    }
}

/// <summary>A bundle request that stays loading until the test finishes it; it holds itself again when it starts, as a real one does.</summary>
public class ProbeBundleRequest : BundleRequest
{
    public bool finished;
    public int updates;

    public ProbeBundleRequest() : base("probe.bundle") { }

    public override bool isDone => finished;

    protected override void OnStart() => Start();

    protected override void OnUpdate() => updates++;
}
